using Veloria.Platform;

namespace Veloria.Tests.Storage;

/// <summary>A log that the preferences writer's thread and the test may use at the same time.</summary>
sealed class LockedLog : ILog
{
    readonly Lock gate = new();
    readonly List<string> lines = [];

    public void Info(string line)
    {
        lock (gate) lines.Add(line);
    }

    public void Error(string line)
    {
        lock (gate) lines.Add(ILog.ErrorMark + line);
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return [.. lines]; }
    }

    public IReadOnlyList<string> Errors => [.. Lines.Where(l => l.StartsWith(ILog.ErrorMark, StringComparison.Ordinal)).Select(l => l[ILog.ErrorMark.Length..])];
}
