/*
 * Builds a release archive from a published bundle, unpacks it, and drives the installer and the
 * installed launcher as child processes through the Run helper. The order of the steps matters:
 * manifest, icons and launcher can only be checked between install and uninstall, and the closing
 * emptiness checks cover what the launcher runs did as well. Prefix, home and unpacked archive
 * share one temporary folder, which Dispose deletes. Checks that rely on an external tool are
 * skipped where that tool is not on the PATH.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Veloria.Desktop.Identity;

namespace Veloria.Desktop.Tests.Install;

/// <summary>
/// The release archive unpacked and its install.sh run into a temporary prefix, as a person installs it: every
/// file it puts down checked with the desktop's own tools, the installed launcher run, then --uninstall leaving
/// nothing behind. test.sh publishes the bundle once per run (VELORIA_TEST_BUNDLE); without it the test
/// publishes one itself.
/// </summary>
public sealed class InstallTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and disposes it afterwards, so this folder
    /// belongs to one test run alone.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("veloria-install-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static string Repository
    {
        get
        {
            // Walks up from the test binaries until a folder holds both install.sh and src.
            // Requiring both keeps a folder with only an install.sh, such as an unpacked release,
            // from passing as the repository.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "install.sh")) && Directory.Exists(Path.Combine(dir.FullName, "src"))) return dir.FullName;
            throw new InvalidOperationException("install.sh not found above " + AppContext.BaseDirectory);
        }
    }

    string Bundle()
    {
        // A shared bundle counts only if it holds the Veloria program; an unset, empty or stale
        // path falls through to publishing into the test's own folder, which takes longer but
        // needs no setup.
        var shared = Environment.GetEnvironmentVariable("VELORIA_TEST_BUNDLE");
        if (!string.IsNullOrEmpty(shared) && File.Exists(Path.Combine(shared, "Veloria"))) return shared;
        var own = Path.Combine(folder, "bundle");
        var publish = Run(Path.Combine(Repository, "scripts", "publish-bundle.sh"), [own]);
        Assert.True(publish.ExitCode == 0, publish.Output);
        return own;
    }

    [Fact]
    public void The_release_archive_installs_checks_out_starts_and_uninstalls_leaving_nothing_behind()
    {
        var prefix = Directory.CreateDirectory(Path.Combine(folder, "prefix")).FullName;
        var home = Directory.CreateDirectory(Path.Combine(folder, "home")).FullName;
        var release = Run(Path.Combine(Repository, "scripts", "make-release.sh"), [Path.Combine(folder, "out")], new() { ["VELORIA_BUNDLE"] = Bundle() });
        Assert.True(release.ExitCode == 0, release.Output);
        // The output folder is new, so exactly one file may be in it; a stray extra would fail
        // here before its name is compared.
        var archive = Assert.Single(Directory.GetFiles(Path.Combine(folder, "out")));
        Assert.Equal($"veloria-{AppIdentity.Version}-linux-x64.tar.gz", Path.GetFileName(archive));
        Assert.Equal(0, Run("tar", ["-C", folder, "-xzf", archive]).ExitCode);
        var installer = Path.Combine(folder, $"veloria-{AppIdentity.Version}-linux-x64", "install.sh");
        var environment = new Dictionary<string, string> { ["HOME"] = home };

        var install = Run(installer, ["--prefix", prefix], environment);

        Assert.True(install.ExitCode == 0, install.Output);
        var manifest = File.ReadAllLines(Path.Combine(prefix, "share", "veloria", "installed-files"));
        // A manifest line such as "f bin/veloria" names a path relative to the prefix after its
        // two-character mark. File.Exists follows symbolic links and reports false when the target
        // is missing, so a link is also accepted by its LinkTarget.
        foreach (var line in manifest.Where(l => l.StartsWith("f ", StringComparison.Ordinal)))
            Assert.True(File.Exists(Path.Combine(prefix, line[2..])) || new FileInfo(Path.Combine(prefix, line[2..])).LinkTarget != null, "missing " + line);
        var launcher = Path.Combine(prefix, "bin", "veloria");
        var entryFile = Path.Combine(prefix, "share", "applications", AppIdentity.Id + ".desktop");
        var entry = File.ReadAllLines(entryFile);
        Assert.Contains("Exec=\"" + launcher + "\" %f", entry);
        Assert.Contains("Icon=" + AppIdentity.Id, entry);
        Assert.Contains("StartupWMClass=" + AppIdentity.Id, entry);
        ToolAccepts("desktop-file-validate", entryFile);
        ToolAccepts("appstreamcli", "validate", "--no-net", Path.Combine(prefix, "share", "metainfo", AppIdentity.Id + ".metainfo.xml"));
        foreach (var (kind, name) in new[] { ("apps", AppIdentity.Id), ("mimetypes", AppIdentity.FileIcon) })
        {
            // The folder name only claims a size, so the size is read from the PNG header:
            // 48x48/apps must hold a picture of 48 by 48 pixels.
            foreach (var size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
                Assert.Equal((size, size), PngSize(Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", kind, name + ".png")));
            Assert.StartsWith("<svg", File.ReadAllText(Path.Combine(prefix, "share", "icons", "hicolor", "scalable", kind, name + ".svg")));
        }
        Assert.True(File.Exists(Path.Combine(prefix, "share", "doc", "veloria", "LICENSE")));
        Assert.True(File.Exists(Path.Combine(prefix, "share", "doc", "veloria", "THIRD-PARTY-NOTICES.md")));
        var preset = Path.Combine(folder, "Sunset.veloria");
        // The preset is left empty so that its type can come only from its name, not from its
        // content.
        File.WriteAllText(preset, "");
        if (Exists("xdg-mime"))
        {
            // The data home points into the prefix, so the query sees the MIME type just installed
            // there, and the generic desktop name keeps xdg-mime from asking a particular
            // desktop's own tool.
            var type = Run("xdg-mime", ["query", "filetype", preset], new() { ["XDG_DATA_HOME"] = Path.Combine(prefix, "share"), ["XDG_CURRENT_DESKTOP"] = "X-Generic" });
            Assert.Equal("application/x-veloria", type.Output.Trim());
        }

        // The installed program, without the SDK's runtime: its version, a few frames and a picture.
        var version = Run(launcher, ["--version"], environment);
        Assert.Equal(AppIdentity.VersionLine, version.Output.Trim());
        var shot = Path.Combine(folder, "installed.png");
        var drag = Path.Combine(folder, "drag.json");
        File.WriteAllText(drag, """
            [{"t": 0.05, "type": "down", "id": -1, "x": 60, "y": 90},
             {"t": 0.2, "type": "move", "id": -1, "x": 260, "y": 90},
             {"t": 0.3, "type": "up", "id": -1}]
            """);
        // Thirty frames of 0.016666 s cover about 0.5 s, so the drag, which ends at 0.3 s, is over
        // before the picture is taken. Both home variables point away from the folder that must
        // stay empty.
        var run = Run(launcher, ["--headless", "--no-intro", "--frames", "30", "--fixed-dt", "0.016666", "--size", "320x180", "--input", drag, "--screenshot", shot],
            new() { ["VELORIA_HOME"] = Path.Combine(folder, "veloria-home"), ["HOME"] = Path.Combine(folder, "run-home"), ["DOTNET_ROOT"] = "/nonexistent" });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal((320, 180), PngSize(shot));
        // The drag painted: the bundle's GPU path draws the fluid, not only the menu over black.
        var picture = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlue);
        // The picture has 320 × 180 × 3 = 172800 channel bytes, so more than 3456 of them must be
        // brighter than 60.
        Assert.True(picture.Data.Count(b => b > 60) > picture.Data.Length / 50, "the installed program's picture is black");

        var uninstall = Run(installer, ["--uninstall", "--prefix", prefix], environment);

        Assert.True(uninstall.ExitCode == 0, uninstall.Output);
        // Directories are listed too, so an empty folder left behind fails the test just as a file
        // would.
        Assert.Empty(Directory.GetFileSystemEntries(prefix, "*", SearchOption.AllDirectories));
        // Neither the install nor the uninstall put anything into the person's own folders.
        Assert.Empty(Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories));
    }

    void ToolAccepts(string tool, params string[] arguments)
    {
        // A missing tool passes silently, so the test still runs on machines without the desktop's
        // validators.
        if (!Exists(tool)) return;
        var result = Run(tool, arguments);
        Assert.True(result.ExitCode == 0, tool + ": " + result.Output);
    }

    static (int Width, int Height) PngSize(string path)
    {
        // A PNG opens with an 8-byte signature and the 8-byte length and type of its IHDR chunk,
        // so the big-endian width sits at byte 16 and the height at 20. Twenty-four bytes reach
        // just past both, and a shorter file makes ReadExactly throw.
        var header = new byte[24];
        using (var file = File.OpenRead(path)) file.ReadExactly(header);
        return (BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)));
    }

    static bool Exists(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

    sealed record Result(int ExitCode, string Output);

    static Result Run(string program, IEnumerable<string> arguments, Dictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        // These values are laid over the inherited environment, so PATH and the rest stay as they
        // are unless named here.
        foreach (var (key, value) in environment ?? []) info.Environment[key] = value;
        using var process = Process.Start(info)!;
        // Errors are read in the background while output is read to its end; reading one after the
        // other could deadlock once the child fills the second pipe.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5))) process.Kill(entireProcessTree: true);
        // Kill only asks for the end, and ExitCode throws until the process is gone, so this wait
        // is needed after a timeout.
        process.WaitForExit();
        return new Result(process.ExitCode, output + errors.Result);
    }
}
