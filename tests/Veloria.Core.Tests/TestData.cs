namespace Veloria.Tests;

/// <summary>Test data kept in the repository (with its licence), copied beside the test assembly by the build.</summary>
static class TestData
{
    public static string Folder(string relative)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "TestData", relative);
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException("Test data folder " + folder + " is missing: the build copies tests/Veloria.Core.Tests/TestData there");
        return folder;
    }
}
