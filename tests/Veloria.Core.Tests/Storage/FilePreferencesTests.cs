using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Tests.Storage;

public sealed class FilePreferencesTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("veloria-prefs-").FullName;
    string File_ => Path.Combine(root, "preferences.json");

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Values_survive_a_restart_as_one_json_object()
    {
        var log = new MemoryLog();
        var prefs = new FilePreferences(File_, log);
        prefs.SetString("settings", "{\"sections\":{}}");
        prefs.SetInt("tutorialHint", 1);
        prefs.SetFloat("volume", 0.4f);

        var again = new FilePreferences(File_, log);
        Assert.Equal("{\"sections\":{}}", again.GetString("settings"));
        Assert.Equal(1, again.GetInt("tutorialHint"));
        Assert.Equal(0.4f, again.GetFloat("volume"));
        Assert.StartsWith("{\"settings\":", File.ReadAllText(File_));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("{\"settings\": \"trunc")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void Unreadable_file_is_kept_aside_and_the_app_starts_fresh(string content)
    {
        File.WriteAllText(File_, content);
        var log = new MemoryLog();
        var prefs = new FilePreferences(File_, log);

        Assert.False(prefs.HasKey("settings"));
        Assert.Single(log.Errors, e => e.Contains("Preferences file could not be read"));
        var aside = Assert.Single(Directory.GetFiles(root, "preferences.json.broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        prefs.SetInt("mic", 1);
        Assert.Equal(1, new FilePreferences(File_, log).GetInt("mic"));
    }
}
