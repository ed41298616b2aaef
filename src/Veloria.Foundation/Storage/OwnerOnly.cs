namespace Veloria.Storage;

/// <summary>
/// Folders and files the app makes are its user's alone (folders 0700, files 0600), whatever the umask: a
/// umask of 000 would otherwise leave presets, preferences and logs writable by every account on the machine.
/// The mode is given at creation, so there is no moment at which the file is open to others.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Makes the folder and any missing parents, private to the user; an existing folder keeps its mode.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        // The runtime gives the mode to the last folder only; each missing parent is made here, outermost first.
        var missing = new Stack<string>();
        for (var folder = Path.GetFullPath(path); !Directory.Exists(folder); folder = Path.GetDirectoryName(folder)!)
        {
            missing.Push(folder);
            if (Path.GetDirectoryName(folder) == null) break;
        }
        foreach (var folder in missing) Directory.CreateDirectory(folder, FolderMode);
    }

    /// <summary>A new file only the user can read and write, opened for writing; fails when the name is taken.</summary>
    public static FileStream CreateNew(string path) => Create(path, System.IO.FileMode.CreateNew);

    /// <summary>A file only the user can read and write, emptied when it exists.</summary>
    public static FileStream Create(string path, System.IO.FileMode mode = System.IO.FileMode.Create)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return new FileStream(path, options);
    }

    /// <summary>Makes a file that another program created (an encoder's output) the user's alone.</summary>
    public static void Restrict(string path)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, FileMode);
    }
}
