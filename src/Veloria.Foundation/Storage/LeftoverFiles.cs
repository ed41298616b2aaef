namespace Veloria.Storage;

/// <summary>
/// Removes what writes of a killed run left in a folder: files named as the app names its files in the making
/// (<see cref="TempNames"/>), regular files only, and only once they have rested a while, so a write of another
/// run of the app on the same folders (a scripted run beside the window, say) is never taken from under it.
/// </summary>
public static class LeftoverFiles
{
    /// <summary>Longer than any write takes; a recording's file changes every moment while it is written.</summary>
    public static readonly TimeSpan Rest = TimeSpan.FromMinutes(1);

    /// <summary>How a line about leftovers that could not be removed (or saved) begins; such lines are errors.</summary>
    public const string FailedPrefix = "Leftover files of interrupted writes could not be removed: ";

    /// <summary>Removes the leftovers directly in <paramref name="folder"/>; the names removed, and what could not be.</summary>
    public static (List<string> Removed, List<string> Failed) Remove(string folder, DateTime nowUtc)
    {
        var removed = new List<string>();
        var failed = new List<string>();
        if (!Directory.Exists(folder)) return (removed, failed);
        IEnumerable<FileInfo> files;
        try { files = new DirectoryInfo(folder).EnumerateFiles().ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed.Add(folder + ": " + e.Message);
            return (removed, failed);
        }
        foreach (var file in files)
        {
            if (!TempNames.IsTemporary(file.Name) || file.LinkTarget != null || nowUtc - file.LastWriteTimeUtc < Rest) continue;
            try
            {
                file.Delete();
                removed.Add(file.Name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed.Add(file.Name + ": " + e.Message);
            }
        }
        return (removed, failed);
    }
}
