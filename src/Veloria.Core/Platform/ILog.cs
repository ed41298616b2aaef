namespace Veloria.Platform;

/// <summary>The platform log: plain text lines, normal or error, nothing finer.</summary>
public interface ILog
{
    void Info(string line);
    void Error(string line);
}

/// <summary>Keeps every line; used by tests and by headless runs that inspect what was logged.</summary>
public sealed class MemoryLog : ILog
{
    readonly List<string> lines = [];
    public IReadOnlyList<string> Lines => lines;
    public IEnumerable<string> Errors => lines.Where(l => l.StartsWith("ERROR ", StringComparison.Ordinal)).Select(l => l[6..]);
    public void Info(string line) => lines.Add(line);
    public void Error(string line) => lines.Add("ERROR " + line);
    public bool Contains(string text) => lines.Any(l => l.Contains(text, StringComparison.Ordinal));
}
