using System.Diagnostics;
using System.Text;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Desktop.Association;

/// <summary>
/// Registers ".veloria" files with the desktop for the current user: a MIME type and a desktop entry that
/// opens them with this program, in the XDG data folder ($XDG_DATA_HOME, by default ~/.local/share).
/// </summary>
public static class FileTypeRegistration
{
    public const string MimeType = "application/x-veloria";
    public const string DesktopFileName = "veloria.desktop";
    public const string MimeFileName = "veloria.xml";

    public static string DataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    public static string DesktopFile(string dataHome) => Path.Combine(dataHome, "applications", DesktopFileName);
    public static string MimeFile(string dataHome) => Path.Combine(dataHome, "mime", "packages", MimeFileName);

    /// <summary>Writes the MIME type and the desktop entry that starts <paramref name="command"/> with the file.</summary>
    public static void Install(string dataHome, IReadOnlyList<string> command, ILog log)
    {
        AtomicFile.WriteAllText(MimeFile(dataHome), """
            <?xml version="1.0" encoding="UTF-8"?>
            <mime-info xmlns="http://www.freedesktop.org/standards/shared-mime-info">
              <mime-type type="application/x-veloria">
                <comment>Veloria preset</comment>
                <glob pattern="*.veloria"/>
              </mime-type>
            </mime-info>

            """);
        AtomicFile.WriteAllText(DesktopFile(dataHome), DesktopEntry(command));
        log.Info("Installed " + DesktopFile(dataHome) + " and " + MimeFile(dataHome));
        RefreshCaches(dataHome, log);
    }

    public static void Remove(string dataHome, ILog log)
    {
        foreach (var file in new[] { DesktopFile(dataHome), MimeFile(dataHome) })
        {
            if (!File.Exists(file)) continue;
            File.Delete(file);
            log.Info("Removed " + file);
        }
        RefreshCaches(dataHome, log);
    }

    public static string DesktopEntry(IReadOnlyList<string> command) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Name=Veloria\n" +
        "Comment=Paint with a living fluid\n" +
        "Exec=" + string.Join(" ", command.Select(ExecArgument)) + " %f\n" +
        "MimeType=" + MimeType + ";\n" +
        "Terminal=false\n" +
        "Categories=Graphics;\n";

    /// <summary>
    /// One argument of an Exec line, quoted as desktop entries want: inside double quotes, backslash escapes
    /// '"', '`', '$' and '\', then the whole value's backslashes are escaped once more as for any entry value;
    /// '%' doubles, so no path is taken for a field code.
    /// </summary>
    public static string ExecArgument(string argument)
    {
        if (argument.Any(c => char.IsControl(c))) throw new ArgumentException("A program path with control characters can't go into a desktop entry", nameof(argument));
        var quoted = new StringBuilder("\"");
        foreach (var c in argument)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c == '%' ? "%%" : c.ToString());
        }
        quoted.Append('"');
        return quoted.ToString().Replace("\\", "\\\\", StringComparison.Ordinal);
    }

    // The desktop reads the MIME database and the entry cache; without the tools the files still work after a new login.
    static void RefreshCaches(string dataHome, ILog log)
    {
        Run("update-mime-database", Path.Combine(dataHome, "mime"), log);
        Run("update-desktop-database", Path.Combine(dataHome, "applications"), log);
    }

    static void Run(string tool, string folder, ILog log)
    {
        if (!Directory.Exists(folder)) return;
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(folder);
        try
        {
            using var process = Process.Start(info)!;
            process.StandardOutput.ReadToEnd();
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) log.Error(tool + " failed: " + errors.Trim());
        }
        catch (System.ComponentModel.Win32Exception)
        {
            log.Info(tool + " is not installed; the desktop picks the change up at the next login");
        }
    }

    /// <summary>How the desktop should start this program: the program file itself, or the runtime with the program's library.</summary>
    public static IReadOnlyList<string> ThisProgram()
    {
        var process = Environment.ProcessPath ?? "dotnet";
        var library = typeof(FileTypeRegistration).Assembly.Location;
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? [process, library] : [process];
    }
}
