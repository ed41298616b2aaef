using Veloria.Platform;

namespace Veloria.Desktop;

/// <summary>
/// The run's log before and after its log file opens. A start that may yet hand over to the running window
/// must not rotate that window's log, so the file opens only once this start is the one window: until then
/// every line shows on the console as always and is kept; <see cref="Attach"/> writes the kept lines into the
/// file, and from then on each line goes to both.
/// </summary>
public sealed class BufferedLog(ILog console) : ILog
{
    readonly List<(bool Error, string Line)> kept = [];
    readonly Lock gate = new();
    ILog? file;

    public void Info(string line)
    {
        console.Info(line);
        lock (gate)
        {
            if (file != null) file.Info(line);
            else kept.Add((false, line));
        }
    }

    public void Error(string line)
    {
        console.Error(line);
        lock (gate)
        {
            if (file != null) file.Error(line);
            else kept.Add((true, line));
        }
    }

    /// <summary>Writes the kept lines into <paramref name="log"/>, in their order, and every later line too.</summary>
    public void Attach(ILog log)
    {
        lock (gate)
        {
            foreach (var (error, line) in kept)
                if (error) log.Error(line);
                else log.Info(line);
            kept.Clear();
            file = log;
        }
    }
}
