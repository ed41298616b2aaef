using Veloria.Platform;

namespace Veloria.Desktop;

/// <summary>Sends every line to several logs: the console for whoever watches, the file for whoever asks later.</summary>
public sealed class TeeLog(params ILog[] logs) : ILog
{
    public void Info(string line)
    {
        foreach (var log in logs) log.Info(line);
    }

    public void Error(string line)
    {
        foreach (var log in logs) log.Error(line);
    }
}
