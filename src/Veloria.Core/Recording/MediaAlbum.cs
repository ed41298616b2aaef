using Veloria.Storage;

namespace Veloria.Recording;

/// <summary>
/// A folder of the person's pictures or videos that the app saves into. Nothing is ever overwritten: a name
/// that is taken becomes "Name (2)", "Name (3)" and so on.
/// </summary>
public sealed class MediaAlbum(string folder)
{
    public string Folder { get; } = folder;

    /// <summary>The folder exists (it is made when missing) and a file can be created in it: the permission to save here.</summary>
    public bool IsWritable()
    {
        try
        {
            OwnerOnly.CreateFolder(Folder);
            var probe = Path.Combine(Folder, TempNames.Probe());
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The path for <paramref name="fileName"/> in the folder, or the first of "Name (2).ext", "Name (3).ext"… that is free.</summary>
    public string FreePath(string fileName)
    {
        var path = Path.Combine(Folder, fileName);
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var extension = Path.GetExtension(fileName);
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(Folder, $"{stem} ({n}){extension}");
        return path;
    }

    /// <summary>Writes the bytes under a free name, whole or not at all; returns the path.</summary>
    public string Save(byte[] bytes, string fileName)
    {
        var path = FreePath(fileName);
        AtomicFile.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Moves a finished file of the same disk into the folder under a free name; returns the new path.</summary>
    public string MoveIn(string finishedFile, string fileName)
    {
        OwnerOnly.CreateFolder(Folder);
        var path = FreePath(fileName);
        // The encoder made the file under the umask; what the app keeps is the user's alone.
        OwnerOnly.Restrict(finishedFile);
        // Without overwrite the move fails instead of replacing a file that appeared since the name was chosen.
        File.Move(finishedFile, path, overwrite: false);
        return path;
    }
}
