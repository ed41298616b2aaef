namespace Veloria.Platform;

/// <summary>
/// The platform log: plain text lines, normal or error, nothing finer. An error is something that went wrong
/// or was refused, which whoever runs the program should hear of; everything else (what was done, what was
/// found) is normal and is kept for whoever reads the log later.
/// </summary>
public interface ILog
{
    /// <summary>How an error line starts wherever lines of both kinds are written together.</summary>
    const string ErrorMark = "ERROR ";

    void Info(string line);
    void Error(string line);
}

/// <summary>Keeps every line; used by tests and by headless runs that inspect what was logged.</summary>
public sealed class MemoryLog : ILog
{
    readonly List<string> lines = [];
    public IReadOnlyList<string> Lines => lines;
    public IEnumerable<string> Errors => lines.Where(l => l.StartsWith(ILog.ErrorMark, StringComparison.Ordinal)).Select(l => l[ILog.ErrorMark.Length..]);
    public void Info(string line) => lines.Add(line);
    public void Error(string line) => lines.Add(ILog.ErrorMark + line);
    public bool Contains(string text) => lines.Any(l => l.Contains(text, StringComparison.Ordinal));
}
