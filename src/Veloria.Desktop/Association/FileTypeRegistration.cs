using System.Diagnostics;
using Veloria.Desktop.Identity;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Desktop.Association;

/// <summary>
/// Registers the program with the desktop for the current user, in the XDG data folder ($XDG_DATA_HOME, by
/// default ~/.local/share): its desktop entry (named for the app id, with its icon, opening ".veloria" files),
/// the MIME type application/x-veloria, and the icons of both at the hicolor theme's sizes. install.sh runs the
/// same registration for an installed bundle, so the entry is written in one place only.
/// </summary>
public static class FileTypeRegistration
{
    public const string MimeType = "application/x-veloria";
    public const string DesktopFileName = AppIdentity.Id + ".desktop";
    public const string MimeFileName = AppIdentity.Id + ".xml";

    // Names of earlier versions, removed so the desktop does not list the app twice.
    static readonly string[] OldDesktopFiles = ["veloria.desktop"];
    static readonly string[] OldMimeFiles = ["veloria.xml"];

    /// <summary>Where the icons ship: beside the program, in the theme's own layout.</summary>
    public static string ShippedIcons => Path.Combine(AppContext.BaseDirectory, "icons");

    public static string DataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    public static string DesktopFile(string dataHome) => Path.Combine(dataHome, "applications", DesktopFileName);
    public static string MimeFile(string dataHome) => Path.Combine(dataHome, "mime", "packages", MimeFileName);

    /// <summary>The icon files, relative to the icons folder ("hicolor/48x48/apps/….png"), that ship with the program.</summary>
    public static IReadOnlyList<string> IconFiles(string shippedIcons) =>
        Directory.Exists(shippedIcons)
            ? Directory.GetFiles(shippedIcons, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(shippedIcons, f)).Order(StringComparer.Ordinal).ToList()
            : [];

    /// <summary>Writes the MIME type, the icons and the desktop entry that starts <paramref name="command"/> with the file.</summary>
    public static void Install(string dataHome, IReadOnlyList<string> command, string shippedIcons, ILog log)
    {
        // Checked before anything is written, so a path the entry cannot carry leaves nothing half installed.
        var entry = DesktopEntry(command);
        RemoveOld(dataHome, log);
        AtomicFile.WriteAllText(MimeFile(dataHome), MimeInfo);
        var icons = IconFiles(shippedIcons);
        foreach (var icon in icons)
        {
            var target = Path.Combine(dataHome, "icons", icon);
            OwnerOnly.CreateFolder(Path.GetDirectoryName(target)!);
            AtomicFile.WriteAllBytes(target, File.ReadAllBytes(Path.Combine(shippedIcons, icon)));
        }
        if (icons.Count == 0) log.Error("No icons ship beside the program in " + shippedIcons + ": the desktop shows a generic one");
        AtomicFile.WriteAllText(DesktopFile(dataHome), entry);
        log.Info("Installed " + DesktopFile(dataHome) + ", " + MimeFile(dataHome) + " and " + icons.Count + " icons");
        RefreshCaches(dataHome, log);
    }

    public static void Remove(string dataHome, string shippedIcons, ILog log)
    {
        RemoveOld(dataHome, log);
        var files = new List<string> { DesktopFile(dataHome), MimeFile(dataHome) };
        files.AddRange(IconFiles(shippedIcons).Select(icon => Path.Combine(dataHome, "icons", icon)));
        foreach (var file in files.Where(File.Exists))
        {
            File.Delete(file);
            log.Info("Removed " + file);
        }
        RefreshCaches(dataHome, log);
    }

    static void RemoveOld(string dataHome, ILog log)
    {
        var old = OldDesktopFiles.Select(f => Path.Combine(dataHome, "applications", f))
            .Concat(OldMimeFiles.Select(f => Path.Combine(dataHome, "mime", "packages", f)));
        foreach (var file in old.Where(File.Exists))
        {
            File.Delete(file);
            log.Info("Removed the earlier " + file);
        }
    }

    public const string MimeInfo = """
        <?xml version="1.0" encoding="UTF-8"?>
        <mime-info xmlns="http://www.freedesktop.org/standards/shared-mime-info">
          <mime-type type="application/x-veloria">
            <comment>Veloria preset</comment>
            <icon name="application-x-veloria"/>
            <glob pattern="*.veloria"/>
          </mime-type>
        </mime-info>

        """;

    public static string DesktopEntry(IReadOnlyList<string> command) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Name=" + AppIdentity.Name + "\n" +
        "GenericName=Fluid painting\n" +
        "Comment=Paint with a living fluid\n" +
        "Icon=" + AppIdentity.Id + "\n" +
        "Exec=" + DesktopEntryExec.Line(command) + " %f\n" +
        "MimeType=" + MimeType + ";\n" +
        "Terminal=false\n" +
        "StartupNotify=true\n" +
        "StartupWMClass=" + AppIdentity.Id + "\n" +
        "Categories=Graphics;2DGraphics;\n" +
        "Keywords=fluid;paint;art;wallpaper;visualizer;\n";

    // The desktop reads the MIME database and the entry cache; without the tools the files still work after a new login.
    static void RefreshCaches(string dataHome, ILog log)
    {
        Run("update-mime-database", Path.Combine(dataHome, "mime"), log);
        Run("update-desktop-database", Path.Combine(dataHome, "applications"), log);
        // Icon themes look again when their folder changes.
        var hicolor = Path.Combine(dataHome, "icons", "hicolor");
        if (Directory.Exists(hicolor)) Directory.SetLastWriteTimeUtc(hicolor, DateTime.UtcNow);
    }

    static void Run(string tool, string folder, ILog log)
    {
        if (!Directory.Exists(folder)) return;
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(folder);
        try
        {
            using var process = Process.Start(info)!;
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) log.Error(tool + " failed: " + errors.Result.Trim());
        }
        catch (System.ComponentModel.Win32Exception)
        {
            log.Info(tool + " is not installed; the desktop picks the change up at the next login");
        }
    }
}
