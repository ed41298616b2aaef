/*
 * Checks the maintenance actions of the boot scene's LoadScene: resetting the settings and
 * exporting the backup file. BootScene sets up a platform with a fake media library and, if asked,
 * stored settings, then plays one frame before handing over the component. The export runs in two
 * steps, as the file is copied only once the test answers the save dialog.
 */
using Veloria.Json;
using Veloria.Services.Boot;
using Veloria.Settings;
using Veloria.Tests.Fakes;
using Veloria.TestSupport;

namespace Veloria.Tests.Presets;

public class MaintenanceTests
{
    static (TestPlatform Fakes, FakeMediaLibrary Media, LoadScene Boot) BootScene(Action<JsonNode>? document = null)
    {
        var media = new FakeMediaLibrary();
        var fakes = new TestPlatform { Media = media };
        // Without a document nothing is stored, which is the state of a first start.
        if (document != null) ReturningUser.Store(fakes.Preferences, fakes.Resources, document);
        var boot = fakes.CreateScene("Boot").CreateObject("LoadScene").AddComponent<LoadScene>();
        fakes.Host.Frame(0.016);
        return (fakes, media, boot);
    }

    [Fact]
    public void Reset_returns_to_the_default_document_and_keeps_the_preset_list_and_files()
    {
        const string list = """{"all":[{"name":"Mine"},{"name":"Yours"}],"current":{"name":"Yours"}}""";
        // The document is changed in three places that a reset must undo, and in the preset list,
        // which it must keep.
        var (fakes, media, boot) = BootScene(d =>
        {
            d["sections"]["Bloom"]["Intensity"]["current"] = 0.9;
            d["RandomBloom"] = false;
            d["Presets"]["Predefined"]["all"] = new JsonArray();
            d["Presets"]["Choose ..."] = JsonNode.Parse(list);
        });
        // BootScene hands the platform over undisposed, so each test disposes of it when it ends.
        using var _ = fakes;
        File.WriteAllText(fakes.Folders.DataFile("Mine.json"), "{}");
        fakes.Preferences.SetInt(SettingsKeys.PresetsMoved, 1);

        boot.clickDebug();

        // The expected result is the default document with only the person's own preset list put
        // back. It is compared as text, so the order of the members counts too.
        var expected = JsonNode.Parse(fakes.Resources.GetText(SettingsNames.DefaultDocument)!);
        expected["Presets"]["Choose ..."] = JsonNode.Parse(list);
        Assert.Equal(expected.ToString(), fakes.Preferences.GetString(SettingsKeys.Settings));
        Assert.Equal("{}", File.ReadAllText(fakes.Folders.DataFile("Mine.json")));
        // The mark that presets were moved lives outside the settings document and has to survive
        // the reset.
        Assert.Equal(1, fakes.Preferences.GetInt(SettingsKeys.PresetsMoved));
    }

    [Fact]
    public void Reset_without_stored_settings_stores_the_default_document()
    {
        var (fakes, media, boot) = BootScene();
        using var _ = fakes;

        boot.clickDebug();

        Assert.Equal(JsonNode.Parse(fakes.Resources.GetText(SettingsNames.DefaultDocument)!).ToString(), fakes.Preferences.GetString(SettingsKeys.Settings));
    }

    [Fact]
    public void The_backup_export_offers_backup_json_and_copies_it_where_the_person_chose()
    {
        var (fakes, media, boot) = BootScene();
        using var _ = fakes;
        File.WriteAllText(fakes.Folders.DataFile("backup.json"), "{\"sections\":{}}");

        boot.exportBackup();
        var chosen = Path.Combine(fakes.Folders.Root, "kept.json");
        // The answer plays the person choosing a path; only then is the backup written there.
        media.Answer(chosen);

        Assert.Equal(("Export backup", "backup.json"), Assert.Single(media.SaveRequests));
        Assert.Equal("{\"sections\":{}}", File.ReadAllText(chosen));
    }

    [Fact]
    public void A_missing_backup_is_logged_as_a_failed_export()
    {
        var (fakes, media, boot) = BootScene();
        using var _ = fakes;

        boot.exportBackup();

        // The missing file is noticed before the dialog, so the person is not asked for a place to
        // save nothing.
        Assert.Empty(media.SaveRequests);
        Assert.Contains(fakes.Log.Errors, l => l.StartsWith("Something went wrong while exporting", StringComparison.Ordinal));
    }
}
