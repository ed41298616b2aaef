/*
 * Checks the command that starts the program as a wallpaper and the autostart entry that carries
 * it. The command turns its arguments into the Exec line of a desktop entry, quoting each one or
 * throwing when a character cannot be written. The entry writes that line to a file in a folder
 * and removes it again, while the bridge combines entry and process and turns a refusal into a
 * message. All files go to a temporary folder.
 */
using Veloria.Desktop.Wallpaper;

namespace Veloria.Desktop.Tests.Wallpaper;

public sealed class WallpaperCommandTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-autostart-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Pairs of a raw argument and its form in the file. A single backslash becomes two by quoting
    /// and four by the string rule, which the C# literal for C:\Apps spells as eight.
    /// </summary>
    public static TheoryData<string, string> Quoting => new()
    {
        { "/usr/bin/dotnet", "\"/usr/bin/dotnet\"" },
        { "/home/a b/Veloria.dll", "\"/home/a b/Veloria.dll\"" },
        // Inside quotes ", `, $ and \ take a backslash, and the string rule doubles every backslash once more.
        { "/x/$(rm -rf ~)/`id`/\"q\"", "\"/x/\\\\$(rm -rf ~)/\\\\`id\\\\`/\\\\\"q\\\\\"\"" },
        { "C:\\Apps", "\"C:\\\\\\\\Apps\"" },
        // A per cent sign would be read as a field code.
        { "/100%/v", "\"/100%%/v\"" },
        // A tab is a control character, which a value holds only as its escape.
        { "/home/a\tb/Veloria", "\"/home/a\\tb/Veloria\"" },
    };

    [Theory]
    [MemberData(nameof(Quoting))]
    public void Every_argument_of_the_exec_line_is_quoted_so_no_character_changes_the_command(string argument, string exec)
    {
        // Without a home there is no env prefix, so the line consists of the one quoted argument.
        var command = new WallpaperCommand([argument], Home: null);
        Assert.Equal(exec, command.DesktopEntryExec());
    }

    /// <summary>
    /// A raw line break would end the Exec line and turn the rest into a key of its own, as the
    /// first case tries.
    /// </summary>
    [Theory]
    [InlineData("/a\nExec=evil")]
    [InlineData("/a\rb")]
    [InlineData("/a\u001bb")]
    [InlineData("/a\u007fb")]
    [InlineData("/a\u2028b")]
    public void A_character_no_desktop_entry_can_carry_is_refused_rather_than_written(string path)
    {
        var command = new WallpaperCommand([path], Home: null);
        // Creating the command succeeds; the refusal comes only when the line is built.
        Assert.Throws<Identity.DesktopEntryException>(command.DesktopEntryExec);
    }

    [Fact]
    public void A_refused_entry_stops_the_wallpaper_start_and_says_why()
    {
        var log = new Veloria.Platform.MemoryLog();
        var pidFile = Path.Combine(folder, "wallpaper.pid");
        // The line break sits in the home, which becomes part of the Exec line just as the
        // arguments do.
        var bridge = new DesktopDeviceBridge(false, new AutostartEntry(Path.Combine(folder, "autostart")), new WallpaperProcess(pidFile, log),
            () => new WallpaperCommand(["/bin/sleep", "30", WallpaperCommand.WallpaperOption], Home: "/home/u\nX-Evil=1"), log);

        var refused = bridge.SetWallpaper("Veloria");

        Assert.NotNull(refused);
        Assert.Contains("can't start at login", refused);
        // Neither a pid file nor an entry may remain: a refused entry leaves no wallpaper running
        // and nothing to start at login.
        Assert.False(File.Exists(pidFile));
        Assert.False(File.Exists(Path.Combine(folder, "autostart", AutostartEntry.FileName)));
    }

    [Fact]
    public void The_entry_starts_this_program_with_wallpaper_and_the_shared_home_and_goes_again()
    {
        var entry = new AutostartEntry(Path.Combine(folder, "autostart"));
        var command = new WallpaperCommand(["/opt/dotnet/dotnet", "/opt/veloria/Veloria.dll", WallpaperCommand.WallpaperOption], Home: "/home/u/.veloria");

        entry.Install("Veloria", command);

        var lines = File.ReadAllLines(entry.FilePath);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Type=Application", lines);
        // The home travels as a variable set through env, ahead of the program and its arguments.
        Assert.Contains("Exec=\"env\" \"VELORIA_HOME=/home/u/.veloria\" \"/opt/dotnet/dotnet\" \"/opt/veloria/Veloria.dll\" \"--wallpaper\"", lines);
        entry.Remove();
        Assert.False(entry.Exists);
        // Removing an entry that is already gone must not throw.
        entry.Remove();
    }

    [Fact]
    public void The_command_of_this_program_runs_it_with_wallpaper()
    {
        var command = WallpaperCommand.ForThisProgram(home: null);
        // The option comes last, after whatever is needed to launch the program; the first
        // argument must be an existing file.
        Assert.Equal(WallpaperCommand.WallpaperOption, command.Arguments[^1]);
        Assert.True(File.Exists(command.Arguments[0]));
    }
}
