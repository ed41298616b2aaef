using Veloria.Desktop.Identity;

namespace Veloria.Desktop.Tests.Commands;

/// <summary>How the desktop starts the program again: the installed launcher, the program file, or dotnet with the library.</summary>
public sealed class ProgramCommandTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-command-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void An_installed_bundle_is_started_through_its_launcher()
    {
        var bundle = Directory.CreateDirectory(Path.Combine(folder, "lib", "veloria")).FullName;
        Directory.CreateDirectory(Path.Combine(folder, "bin"));
        File.WriteAllText(Path.Combine(folder, "bin", "veloria"), "");

        Assert.Equal([Path.Combine(folder, "bin", "veloria")], ProgramCommand.For(Path.Combine(bundle, "Veloria"), bundle + "/", "Veloria"));
    }

    [Fact]
    public void A_bundle_without_a_launcher_beside_it_is_started_as_itself()
    {
        var bundle = Directory.CreateDirectory(Path.Combine(folder, "lib", "veloria")).FullName;

        Assert.Equal([Path.Combine(bundle, "Veloria")], ProgramCommand.For(Path.Combine(bundle, "Veloria"), bundle, "Veloria"));
    }

    [Fact]
    public void A_build_run_through_dotnet_is_started_with_its_library_from_the_program_folder()
    {
        // A single-file or trimmed program has no assembly location: the library is found through the program's folder.
        Assert.Equal(["/usr/share/dotnet/dotnet", "/src/bin/Release/net10.0/Veloria.dll"],
            ProgramCommand.For("/usr/share/dotnet/dotnet", "/src/bin/Release/net10.0/", "Veloria"));
    }
}
