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
    // Background threads (the preferences writer) log too, so readers get a snapshot.
    readonly List<string> lines = [];
    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return [.. lines]; }
    }
    public IEnumerable<string> Errors => Lines.Where(l => l.StartsWith(ILog.ErrorMark, StringComparison.Ordinal)).Select(l => l[ILog.ErrorMark.Length..]);
    public void Info(string line)
    {
        lock (lines) lines.Add(line);
    }
    public void Error(string line)
    {
        lock (lines) lines.Add(ILog.ErrorMark + line);
    }
    public bool Contains(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
}
