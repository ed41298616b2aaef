using Veloria.Json;
using Veloria.Services.Boot;
using Veloria.Settings;
using Veloria.Tests.Fakes;
using Veloria.TestSupport;

namespace Veloria.Tests.Presets;

public class MaintenanceTests
{
    static (TestPlatform Fakes, LoadScene Boot) BootScene(Action<JsonNode>? document = null)
    {
        var fakes = new TestPlatform();
        if (document != null) ReturningUser.Store(fakes.Preferences, fakes.Resources, document);
        var s = fakes.Services;
        var host = new Veloria.Engine.EngineHost(new Veloria.Platform.PlatformServices
        {
            Log = s.Log, Preferences = s.Preferences, Resources = s.Resources, Folders = s.Folders, Screen = s.Screen,
            Input = s.Input, Links = s.Links, Device = s.Device, Media = fakes.Media,
        });
        var boot = host.CreateScene("Boot").CreateObject("LoadScene").AddComponent<LoadScene>();
        host.Frame(0.016);
        return (fakes, boot);
    }

    [Fact]
    public void Reset_returns_to_the_default_document_and_keeps_the_preset_list_and_files()
    {
        const string list = """{"all":[{"name":"Mine"},{"name":"Yours"}],"current":{"name":"Yours"}}""";
        var (fakes, boot) = BootScene(d =>
        {
            d["sections"]["Bloom"]["Intensity"]["current"] = 0.9;
            d["RandomBloom"] = false;
            d["Presets"]["Predefined"]["all"] = new JsonArray();
            d["Presets"]["Choose ..."] = JsonNode.Parse(list);
        });
        using var _ = fakes;
        File.WriteAllText(fakes.Folders.DataFile("Mine.json"), "{}");
        fakes.Preferences.SetInt(SettingsKeys.PresetsMoved, 1);

        boot.clickDebug();

        var expected = JsonNode.Parse(fakes.Resources.GetText(SettingsNames.DefaultDocument)!);
        expected["Presets"]["Choose ..."] = JsonNode.Parse(list);
        Assert.Equal(expected.ToString(), fakes.Preferences.GetString(SettingsKeys.Settings));
        Assert.Equal("{}", File.ReadAllText(fakes.Folders.DataFile("Mine.json")));
        Assert.Equal(1, fakes.Preferences.GetInt(SettingsKeys.PresetsMoved));
    }

    [Fact]
    public void Reset_without_stored_settings_stores_the_default_document()
    {
        var (fakes, boot) = BootScene();
        using var _ = fakes;

        boot.clickDebug();

        Assert.Equal(JsonNode.Parse(fakes.Resources.GetText(SettingsNames.DefaultDocument)!).ToString(), fakes.Preferences.GetString(SettingsKeys.Settings));
    }

    [Fact]
    public void The_backup_export_offers_backup_json_and_copies_it_where_the_person_chose()
    {
        var (fakes, boot) = BootScene();
        using var _ = fakes;
        File.WriteAllText(fakes.Folders.DataFile("backup.json"), "{\"sections\":{}}");

        boot.exportBackup();
        var chosen = Path.Combine(fakes.Folders.Root, "kept.json");
        fakes.Media.Answer(chosen);

        Assert.Equal(("Export backup", "backup.json"), Assert.Single(fakes.Media.SaveRequests));
        Assert.Equal("{\"sections\":{}}", File.ReadAllText(chosen));
    }

    [Fact]
    public void A_missing_backup_is_logged_as_a_failed_export()
    {
        var (fakes, boot) = BootScene();
        using var _ = fakes;

        boot.exportBackup();

        Assert.Empty(fakes.Media.SaveRequests);
        Assert.Contains(fakes.Log.Errors, l => l.StartsWith("Something went wrong while exporting", StringComparison.Ordinal));
    }
}
