using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Settings;

/// <summary>
/// The preset files in the persistent data folder: the preset's name plus ".json", UTF-8 without a
/// byte-order mark, each written whole and renamed into place so a failed write never replaces a good file.
/// Names come from old documents, imported files and user input, so a name that would leave the data
/// folder or that some desktop file system rejects is refused instead of being used as a path.
/// </summary>
public sealed class PresetFiles(IStorageFolders folders, ILog log)
{
    public const string Extension = ".json";

    /// <summary>Far above any preset (the whole default document is some 20 KB); a larger file is refused unread.</summary>
    public const long MaxFileBytes = 4L << 20;

    // The characters Windows rejects, refused everywhere so a data folder stays usable when it is copied
    // between systems.
    static readonly char[] RefusedCharacters = ['<', '>', ':', '"', '/', '\\', '|', '?', '*'];

    static readonly HashSet<string> ReservedDeviceNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    // The app's own files beside the presets: a preset of one of these names would overwrite the file or be
    // overwritten by it. Compared without case, as the file systems of some desktops compare names.
    static readonly HashSet<string> AppFileNames = new(StringComparer.OrdinalIgnoreCase)
    {
        SettingsNames.BackupPreset, SettingsNames.DebugCopy,
    };

    public string Folder => folders.PersistentDataPath;

    /// <summary>True when the name is one of the app's own files in the data folder, which no preset may use.</summary>
    public static bool IsAppFileName(string? name) => name != null
        // Kept copies of unreadable settings take this name followed by their time.
        && (AppFileNames.Contains(name) || name.StartsWith(SettingsNames.BrokenDocumentStem, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The check for every name a person or a file hands in as a preset's name (saved, loaded, deleted, exported,
    /// imported): usable as a file name and not one of the app's own files.
    /// </summary>
    public static bool IsPresetName(string? name) => IsUsableName(name) && !IsAppFileName(name);

    /// <summary>True when the name can serve as a file name inside the data folder on every desktop system.</summary>
    public static bool IsUsableName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.IndexOfAny(RefusedCharacters) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        if (name.Any(char.IsControl)) return false;
        if (name.EndsWith(' ') || name.EndsWith('.')) return false;
        return !ReservedDeviceNames.Contains(name);
    }

    /// <summary>The file of the preset, or null (logged) when the name is refused.</summary>
    public string? PathOf(string? name)
    {
        if (IsUsableName(name))
        {
            var folder = Path.GetFullPath(Folder);
            var path = Path.GetFullPath(Path.Combine(folder, name + Extension));
            // Checked again on the resolved path: the file must sit directly in the data folder.
            if (string.Equals(Path.GetDirectoryName(path), Path.TrimEndingDirectorySeparator(folder), StringComparison.Ordinal))
                return path;
        }
        log.Error("Preset name refused as a file name: \"" + name + "\"");
        return null;
    }

    /// <summary>Writes the text as the preset's file, replacing an older one. False (logged) when the name is refused or the write fails.</summary>
    public bool Save(string? name, string content)
    {
        var path = PathOf(name);
        if (path == null) return false;
        try
        {
            AtomicFile.WriteAllText(path, content);
            log.Info("Save to" + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error("Preset file could not be written: " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The preset file's text, or the empty text when it doesn't exist or can't be read.</summary>
    public string Load(string? name)
    {
        var path = PathOf(name);
        if (path == null) return "";
        log.Info("Load " + path);
        if (!File.Exists(path))
        {
            log.Error("File not found");
            return "";
        }
        try
        {
            return RegularFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Preset file could not be read: " + path + ": " + e.Message);
            return "";
        }
    }

    /// <summary>Deletes the preset file; false when it didn't exist, the name is refused or the file can't be deleted.</summary>
    public bool Delete(string? name)
    {
        var path = PathOf(name);
        if (path == null) return false;
        log.Info("Delete " + path);
        if (!File.Exists(path)) return false;
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Preset file could not be deleted: " + path + ": " + e.Message);
            return false;
        }
    }
}
