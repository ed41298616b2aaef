using Veloria.Engine;
using Veloria.Recording;
using Veloria.Storage;

namespace Veloria.Services;

/// <summary>
/// At start, removes the files in the making that a killed run left wherever the app writes: the data and cache
/// folders, the videos folder (a recording's hidden file) and the screenshots' album. The folders are read on a
/// worker, as a videos folder may be large or slow; the log lines follow on the main thread. The wallpaper writes
/// nothing and runs beside the window, so it leaves them alone.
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
        var now = DateTime.UtcNow;
        sweep = Task.Run(() => folders.SelectMany(folder => Lines(folder, now)).ToList());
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
                if (line.StartsWith(FailedPrefix, StringComparison.Ordinal)) Log.Error(line);
                else Log.Info(line);
        else Log.Error(FailedPrefix + done.Exception?.GetBaseException().Message);
    }

    const string FailedPrefix = "Leftover files of interrupted writes could not be removed: ";

    static IEnumerable<string> Lines(string folder, DateTime now)
    {
        var (removed, failed) = LeftoverFiles.Remove(folder, now);
        if (removed.Count > 0)
            yield return "Removed " + removed.Count + " leftover " + (removed.Count == 1 ? "file" : "files") + " of interrupted writes from " + folder + ": "
                + string.Join(", ", removed.Take(10)) + (removed.Count > 10 ? ", …" : "");
        if (failed.Count > 0) yield return FailedPrefix + string.Join("; ", failed.Take(10));
    }
}
