using System.Globalization;

namespace Veloria.Storage;

/// <summary>
/// Copies of stored data that could not be used, kept beside it so the user can still recover it by hand.
/// Every copy is named by the time it was made and never replaces another: a second unreadable start must
/// not destroy what the first one kept.
/// </summary>
public static class KeptCopies
{
    /// <summary>Writes <paramref name="text"/> as "<paramref name="stem"/>-time<paramref name="extension"/>" in <paramref name="folder"/>; returns its path.</summary>
    public static string WriteText(string folder, string stem, string extension, string text)
    {
        var staged = Staged(folder, stem);
        AtomicFile.WriteAllText(staged, text);
        return PlaceStaged(staged, n => Path.Combine(folder, stem + "-" + Stamp(n) + extension));
    }

    /// <summary>Moves the file at <paramref name="path"/> to "path.broken-time"; returns the new path.</summary>
    public static string MoveAside(string path) =>
        Place(n => BrokenName(path, n), target => File.Move(path, target, overwrite: false));

    /// <summary>Keeps a copy of the file at <paramref name="path"/> as "path.broken-time"; the file itself stays.</summary>
    public static string CopyAside(string path, long maxBytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var staged = Staged(folder, Path.GetFileName(path));
        AtomicFile.Copy(path, staged, maxBytes);
        return PlaceStaged(staged, n => BrokenName(path, n));
    }

    static string BrokenName(string path, int n) => path + ".broken-" + Stamp(n);

    // Written whole under a hidden name first, so a crash never leaves a half copy under the kept name.
    static string Staged(string folder, string stem) =>
        Path.Combine(folder, TempNames.For(stem, TempNames.Keep));

    static string PlaceStaged(string staged, Func<int, string> name)
    {
        try
        {
            return Place(name, target => File.Move(staged, target, overwrite: false));
        }
        catch
        {
            File.Delete(staged);
            throw;
        }
    }

    // The time names the copy; a copy made within the same second as another gets a counter after it.
    static string Place(Func<int, string> name, Action<string> moveTo)
    {
        for (var n = 1; ; n++)
        {
            var target = name(n);
            if (File.Exists(target)) continue;
            try
            {
                moveTo(target);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Another writer took this name between the check and the move: try the next.
            }
        }
    }

    static string Stamp(int n)
    {
        var time = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        return n == 1 ? time : time + "-" + n.ToString(CultureInfo.InvariantCulture);
    }
}
