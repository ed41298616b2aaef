using Veloria.Engine;
using Veloria.Storage;

namespace Veloria.Presets;

/// <summary>What the person is told about a file offered through the save dialog.</summary>
/// <param name="Show">Shows a notice where the person sees it.</param>
/// <param name="Missing">The file to offer does not exist.</param>
/// <param name="Failed">It could not be offered or copied.</param>
/// <param name="Written">It was copied; given the name it was saved under.</param>
public sealed record FileOfferNotices(Action<(string Title, string Text)> Show, (string Title, string Text) Missing,
    (string Title, string Text) Failed, Func<string, (string Title, string Text)> Written);

/// <summary>Offers a file the app wrote through the save dialog, and copies it where the person chose.</summary>
public static class FileOffer
{
    /// <summary>The files offered are the app's own (an exchange file, the backup): far smaller than this.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <param name="failureLine">The log line of a failure, followed by what went wrong.</param>
    public static void Offer(EngineHost host, string source, string suggestedName, string title, string failureLine, FileOfferNotices notices)
    {
        var platform = host.Platform ?? throw new InvalidOperationException("The scene has no platform services");
        var log = platform.Log;
        if (!File.Exists(source))
        {
            log.Error(failureLine + ": " + source + " does not exist");
            notices.Show(notices.Missing);
            return;
        }
        if (platform.Media is not { } media)
        {
            log.Error(failureLine + ": this platform has no save dialog");
            notices.Show(notices.Failed);
            return;
        }
        media.SaveFileAs(title, suggestedName, "", chosen =>
        {
            if (chosen == null) return;
            try
            {
                AtomicFile.Copy(source, chosen, MaxFileBytes);
                log.Info("File written to" + chosen);
                notices.Show(notices.Written(Path.GetFileName(chosen)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                log.Error(failureLine + ": " + e);
                notices.Show(notices.Failed);
            }
        });
    }
}
