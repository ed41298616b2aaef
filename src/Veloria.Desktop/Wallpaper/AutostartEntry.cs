/*
 * Turns a wallpaper command into a login entry: Install renders it through Text and writes it to
 * FilePath, which Exists and Remove also use, so all three must be given the same folder.
 */
using Veloria.Storage;

namespace Veloria.Desktop.Wallpaper;

/// <summary>
/// The XDG autostart entry that brings the wallpaper back at login: a desktop entry in the user's autostart
/// folder ($XDG_CONFIG_HOME/autostart, by default ~/.config/autostart), written whole and replaced.
/// </summary>
public sealed class AutostartEntry(string folder)
{
    public const string FileName = "veloria-wallpaper.desktop";

    public string FilePath => Path.Combine(folder, FileName);

    public static string DefaultFolder()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // A relative value counts as unset, since it would resolve against the working directory.
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "autostart");
    }

    public bool Exists => File.Exists(FilePath);

    public void Install(string appName, WallpaperCommand command)
    {
        OwnerOnly.CreateFolder(folder);
        // Text runs before the write, so a command that cannot go into an Exec line throws and
        // leaves an earlier entry untouched.
        AtomicFile.WriteAllText(FilePath, Text(appName, command));
    }

    public void Remove()
    {
        if (File.Exists(FilePath)) File.Delete(FilePath);
    }

    /// <summary>
    /// The last empty item ends the file with a newline.
    /// </summary>
    public static string Text(string appName, WallpaperCommand command) => string.Join('\n',
        "[Desktop Entry]",
        "Type=Application",
        "Name=" + OneLine(appName) + " wallpaper",
        "Comment=The living fluid of " + OneLine(appName) + " behind the desktop",
        "Exec=" + command.DesktopEntryExec(),
        "Terminal=false",
        "NoDisplay=true",
        "X-GNOME-Autostart-enabled=true",
        "");

    /// <summary>
    /// A line break in the name would start a new key; "\r\n" becomes two spaces.
    /// </summary>
    static string OneLine(string text) => text.Replace("\\", "\\\\").Replace("\n", " ").Replace("\r", " ");
}
