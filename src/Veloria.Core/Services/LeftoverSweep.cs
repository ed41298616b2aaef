using Veloria.Engine;
using Veloria.Recording;
using Veloria.Storage;

namespace Veloria.Services;

/// <summary>
/// At start, removes the files in the making that a killed run left wherever the app writes: the data and cache
/// folders, the videos folder (a recording's hidden file, saved instead when its encoder finished it) and the
/// screenshots' album. The folders are read on a worker, as a videos folder may be large or slow; the log lines
/// follow on the main thread. The wallpaper writes nothing and runs beside the window, so it leaves them alone.
/// </summary>
public sealed class LeftoverSweep : Component
{
    Task<List<string>>? sweep;

    /// <summary>The folders the app writes into; the screenshots' album, not the person's whole pictures folder.</summary>
    public IReadOnlyList<string> Folders()
    {
        var folders = new List<string> { Platform.Folders.PersistentDataPath, Platform.Folders.CachePath };
        if (Platform.MediaFolders is { } media)
        {
            folders.Add(media.Videos);
            folders.Add(Path.Combine(media.Pictures, Screenshots.Album));
        }
        return folders;
    }

    protected internal override void Awake()
    {
        if (Platform.Device.IsRunningAsWallpaper)
        {
            Enabled = false;
            return;
        }
        var folders = Folders();
        var videos = Platform.MediaFolders?.Videos;
        var now = DateTime.UtcNow;
        // Finished recordings are saved before the sweep would take their hidden files.
        sweep = Task.Run(() => (videos != null ? LeftRecordings.SaveFinished(videos, now) : [])
            .Concat(folders.SelectMany(folder => Lines(folder, now))).ToList());
    }

    /// <summary>True once the folders have been swept and the lines logged.</summary>
    public bool Done => sweep == null;

    protected internal override void Update()
    {
        if (sweep is not { IsCompleted: true } done) return;
        sweep = null;
        Enabled = false;
        if (done.IsCompletedSuccessfully)
            foreach (var line in done.Result)
                if (line.StartsWith(LeftoverFiles.FailedPrefix, StringComparison.Ordinal)) Log.Error(line);
                else Log.Info(line);
        else Log.Error(LeftoverFiles.FailedPrefix + done.Exception?.GetBaseException().Message);
    }

    static IEnumerable<string> Lines(string folder, DateTime now)
    {
        var (removed, failed) = LeftoverFiles.Remove(folder, now);
        if (removed.Count > 0)
            yield return "Removed " + removed.Count + " leftover " + (removed.Count == 1 ? "file" : "files") + " of interrupted writes from " + folder + ": "
                + string.Join(", ", removed.Take(10)) + (removed.Count > 10 ? ", …" : "");
        if (failed.Count > 0) yield return LeftoverFiles.FailedPrefix + string.Join("; ", failed.Take(10));
    }
}
