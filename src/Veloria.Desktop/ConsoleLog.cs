using Veloria.Platform;

namespace Veloria.Desktop;

/// <summary>Log lines on standard output; errors on standard error, so a script sees them apart from progress.</summary>
public sealed class ConsoleLog(TextWriter output, TextWriter errors) : ILog
{
    readonly Lock gate = new();

    public void Info(string line)
    {
        lock (gate) output.WriteLine(line);
    }

    public void Error(string line)
    {
        lock (gate) errors.WriteLine("ERROR " + line);
    }
}
