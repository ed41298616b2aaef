using Veloria.Platform;

namespace Veloria.Desktop;

/// <summary>
/// The log as the person at the console sees it: errors on standard error, always; normal lines on standard
/// output only when asked for (--verbose), since everyday lines like "Create new RT's" read like trouble to
/// someone who does not know them. The log file keeps both either way.
/// </summary>
public sealed class ConsoleLog(TextWriter output, TextWriter errors, bool verbose) : ILog
{
    readonly Lock gate = new();

    public void Info(string line)
    {
        if (!verbose) return;
        lock (gate) output.WriteLine(line);
    }

    public void Error(string line)
    {
        lock (gate) errors.WriteLine(ILog.ErrorMark + line);
    }
}
