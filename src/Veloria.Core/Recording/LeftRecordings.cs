using Veloria.Storage;

namespace Veloria.Recording;

/// <summary>
/// Recordings that a killed run left in the videos folder under their hidden name. When the app dies, ffmpeg
/// sees its input end and finishes the file as at a stop, so the video is whole and only its rename is missing:
/// such a file is saved under its own name, as the stop would have done. One that is not a finished MP4 (ffmpeg
/// was killed too) stays for the leftover sweep to remove. Only files resting for a while, as the sweep takes them,
/// so a recording that another run of the app is making is never touched.
/// </summary>
public static class LeftRecordings
{
    /// <summary>Saves the finished ones; a line for each one saved, and for each that could not be.</summary>
    public static List<string> SaveFinished(string videos, DateTime nowUtc)
    {
        var lines = new List<string>();
        if (!Directory.Exists(videos)) return lines;
        var album = new MediaAlbum(videos);
        foreach (var file in new DirectoryInfo(videos).EnumerateFiles("*." + TempNames.Recording).ToList())
        {
            var name = TempNames.TargetOf(file.Name);
            if (name == null || !name.StartsWith(Recorder.FilePrefix, StringComparison.Ordinal) || file.LinkTarget != null
                || nowUtc - file.LastWriteTimeUtc < LeftoverFiles.Rest || !IsFinished(file.FullName)) continue;
            try
            {
                lines.Add("Saved a recording that an interrupted run left (its encoder had finished it): " + album.MoveIn(file.FullName, name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lines.Add(LeftoverFiles.FailedPrefix + file.Name + ": " + e.Message);
            }
        }
        return lines;
    }

    static bool IsFinished(string path)
    {
        try
        {
            using var stream = RegularFile.OpenRead(path, long.MaxValue);
            return Mp4Boxes.IsFinished(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
