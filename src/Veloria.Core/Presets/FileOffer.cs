using Veloria.Engine;
using Veloria.Storage;

namespace Veloria.Presets;

/// <summary>Offers a file the app wrote through the save dialog, and copies it where the person chose.</summary>
public static class FileOffer
{
    /// <summary>The files offered are the app's own (an exchange file, the backup): far smaller than this.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <param name="failureLine">The log line of a failure, followed by what went wrong.</param>
    public static void Offer(EngineHost host, string source, string suggestedName, string title, string failureLine)
    {
        var platform = host.Platform ?? throw new InvalidOperationException("The scene has no platform services");
        var log = platform.Log;
        if (platform.Media is not { } media)
        {
            log.Error(failureLine + ": this platform has no save dialog");
            PresetNotices.Show(host, PresetNotices.ExportFailed);
            return;
        }
        if (!File.Exists(source))
        {
            log.Error(failureLine + ": " + source + " does not exist");
            PresetNotices.Show(host, PresetNotices.ExportFailed);
            return;
        }
        media.SaveFileAs(title, suggestedName, "", chosen =>
        {
            if (chosen == null) return;
            try
            {
                AtomicFile.Copy(source, chosen, MaxFileBytes);
                log.Info("File written to" + chosen);
                PresetNotices.Show(host, PresetNotices.Exported(Path.GetFileName(chosen)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                log.Error(failureLine + ": " + e);
                PresetNotices.Show(host, PresetNotices.ExportFailed);
            }
        });
    }
}
