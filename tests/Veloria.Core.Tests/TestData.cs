/*
 * Tries the folder named by VELORIA_TESTDATA first, then shared/testdata in each folder from the
 * test binaries up to the drive's root, and throws if none holds the requested path.
 */
namespace Veloria.Tests;

/// <summary>Finds the shared test data beside the repository, wherever the repository was cloned.</summary>
static class TestData
{
    public static string Folder(string relative)
    {
        var configured = Environment.GetEnvironmentVariable("VELORIA_TESTDATA");
        // A configured folder that lacks the requested path is passed over, and the search upwards
        // goes on.
        if (!string.IsNullOrEmpty(configured) && Directory.Exists(Path.Combine(configured, relative)))
            return Path.Combine(configured, relative);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "shared", "testdata", relative);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("Test data folder shared/testdata/" + relative + " not found above " + AppContext.BaseDirectory + "; set VELORIA_TESTDATA to the testdata folder");
    }
}
