/*
 * Checks that a preset can leave one installation as an encrypted text file and enter another, and
 * that a bad file changes nothing on the way in. Each test starts its own PresetScene and drives
 * it by button presses, input events, an opened file or direct calls to the exchange.
 * PresetPayload builds the plain JSON, Openssl or the exchange's own Encrypt turns it into file
 * text, and ExchangeFile puts that text on disk where a path is needed. Dialogs work in two steps:
 * a press leaves a request open, and Media.Answer then finishes the action. Results are read from
 * the notices, the preset files, the name list and the sections.
 */
using System.Text;
using Veloria.Json;
using Veloria.Menu;
using Veloria.Platform;
using Veloria.Presets;
using Veloria.Tests.Menu;

namespace Veloria.Tests.Presets;

public class PresetExchangeTests
{
    /// <summary>
    /// Openssl encrypts and decrypts with this text, so those tests hold only while the scene's
    /// export key setting is left at its default.
    /// </summary>
    const string Key = ExchangeCipher.DefaultKeyText;

    // A preset as the other installation's file would hold it: the sections of the default document, changed.
    static string PresetPayload(MenuScene scene, string name, double bloom = 0.25)
    {
        // Works on a clone, so building a payload leaves the scene's document as it was and a
        // later comparison shows only what the import did.
        var sections = scene.Sections.Clone();
        sections["Bloom"]["Intensity"]["current"] = bloom;
        sections["name"] = name;
        return sections.ToString();
    }

    static string ExchangeFile(MenuScene scene, string text)
    {
        // Six hex digits of a new Guid keep several files in one scene apart.
        var path = Path.Combine(scene.Folders.Root, "in" + Guid.NewGuid().ToString("N")[..6] + ".veloria");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Export_then_import_into_another_installation_gives_the_same_preset_file_plus_its_name()
    {
        using var source = PresetScene.Start();
        source.Sections["Bloom"]["Intensity"]["current"] = 0.25;
        source.Store().savePreset("Sunset");
        // Read before the export as the reference text; the stored preset carries no name, which
        // only the exchange file adds.
        var original = File.ReadAllText(source.PresetFile("Sunset"));

        source.Press("Export");
        var cached = Path.Combine(source.Folders.CachePath, "Sunset.veloria");
        Assert.True(File.Exists(cached));
        Assert.Equal(("Export preset", "Sunset.veloria"), Assert.Single(source.Media.SaveRequests));
        // The target lies outside the cache folder, so equal texts below show that the answer
        // copied the cached file to the chosen path.
        var chosen = Path.Combine(source.Folders.Root, "chosen.veloria");
        source.Media.Answer(chosen);
        Assert.Equal(File.ReadAllText(cached), File.ReadAllText(chosen));
        Assert.Equal("Preset exported", source.Notices.Last());

        using var target = PresetScene.Start();
        Assert.True(target.Exchange().loadPresetPath(chosen));

        var imported = JsonNode.Parse(File.ReadAllText(target.PresetFile("Sunset")));
        Assert.Equal("Sunset", imported["name"].Value);
        // With the added name taken out, the rest must match the source's preset file character
        // for character.
        imported.Remove("name");
        Assert.Equal(original, imported.ToString());
        Assert.Equal(["Sunset"], target.PresetNames());
        Assert.Equal("""{"name":"Sunset"}""", target.Selected());
        Assert.Equal(0.25, target.Sections["Bloom"]["Intensity"]["current"].AsDouble);
        // Comparing the whole list also fixes the order: the import is reported first, then the
        // load that follows it.
        Assert.Equal([PresetNotices.Imported.Title, PresetNotices.Loaded.Title], target.Notices);
    }

    /// <summary>
    /// Goes both ways against a second implementation. A round trip through the app's own code
    /// alone would still pass if both halves departed from the openssl format together.
    /// </summary>
    [Fact]
    public void A_file_made_by_openssl_imports_and_ours_decrypts_with_openssl()
    {
        using var scene = PresetScene.Start();
        var payload = PresetPayload(scene, "Fremd");

        Assert.True(scene.Exchange().loadPresetString(Openssl.Encrypt(payload, Key)));
        Assert.Equal(payload, File.ReadAllText(scene.PresetFile("Fremd")));

        Assert.Equal(payload, Openssl.Decrypt(scene.Exchange().Encrypt(payload), Key));
    }

    /// <summary>
    /// The same foreign text is tried twice and only the key setting changes in between, so the
    /// refusal must come from the key and not from the payload.
    /// </summary>
    [Fact]
    public void The_export_key_is_a_setting_and_a_file_of_another_key_changes_nothing()
    {
        using var scene = PresetScene.Start();
        var payload = PresetPayload(scene, "Other");
        var foreign = Openssl.Encrypt(payload, "another key text");
        var document = scene.Document.ToString();

        Assert.False(scene.Exchange().loadPresetString(foreign));
        Assert.Equal(document, scene.Document.ToString());
        Assert.False(File.Exists(scene.PresetFile("Other")));

        scene.Preferences.Set(PresetKeys.ExportKeyText, "another key text");
        Assert.True(scene.Exchange().loadPresetString(foreign));
    }

    /// <summary>
    /// Each entry takes the scene because many payloads start from its sections. Those encrypted
    /// with Key get past decryption and fail at a later check. For "not UTF-8", 0xC3 opens a
    /// two-byte sequence that 0x28 cannot continue. "name not text" relies on JSON written without
    /// spaces: if the Replace found nothing, the name would stay "x", the import would succeed and
    /// the test would fail. "huge" is four bytes over MaxFileBytes, as each 'A' takes one byte.
    /// </summary>
    static readonly Dictionary<string, Func<MenuScene, string>> BadFiles = new()
    {
        { "not Base64", _ => "this is not base64!" },
        { "bad padding", _ => Convert.ToBase64String(new byte[32]) },
        { "not UTF-8", _ => Openssl.EncryptBytes([0xC3, 0x28, 0x7B], Key) },
        { "not JSON", _ => Openssl.Encrypt("{\"name\": \"X\",", Key) },
        { "not an object", _ => Openssl.Encrypt("\"\"", Key) },
        { "no name", s => Openssl.Encrypt(Without(PresetPayload(s, "x"), "name"), Key) },
        { "name not text", s => Openssl.Encrypt(PresetPayload(s, "x").Replace("\"name\":\"x\"", "\"name\":7"), Key) },
        { "empty name", s => Openssl.Encrypt(PresetPayload(s, ""), Key) },
        { "dot", s => Openssl.Encrypt(PresetPayload(s, "."), Key) },
        { "dot dot", s => Openssl.Encrypt(PresetPayload(s, ".."), Key) },
        { "climbs out", s => Openssl.Encrypt(PresetPayload(s, "../evil"), Key) },
        { "slash", s => Openssl.Encrypt(PresetPayload(s, "a/b"), Key) },
        { "backslash", s => Openssl.Encrypt(PresetPayload(s, "a\\b"), Key) },
        { "the backup's name", s => Openssl.Encrypt(PresetPayload(s, "backup"), Key) },
        { "the debug copy's name", s => Openssl.Encrypt(PresetPayload(s, "Ziriv"), Key) },
        { "no sections", _ => Openssl.Encrypt("{\"name\": \"Empty\"}", Key) },
        { "huge", _ => new string('A', PresetExchange.MaxFileBytes + 4) },
    };

    static string Without(string json, string key)
    {
        var node = JsonNode.Parse(json);
        node.Remove(key);
        return node.ToString();
    }

    /// <summary>
    /// Only the names go to the theory; the test looks up the builder once it has a scene to pass
    /// to it.
    /// </summary>
    public static TheoryData<string> BadFileKinds => [.. BadFiles.Keys];

    [Theory]
    [MemberData(nameof(BadFileKinds))]
    public void A_bad_exchange_file_is_refused_by_every_road_with_no_file_written_and_the_document_unchanged(string what)
    {
        using var scene = PresetScene.Start();
        var text = BadFiles[what](scene);
        var path = ExchangeFile(scene, text);
        // Listed after ExchangeFile has written its input, so that file cannot count as something
        // the import left behind.
        var files = scene.Folders.DataFileNames();
        var document = scene.Document.ToString();
        var stored = scene.Stored.ToString();

        Assert.False(scene.Exchange().loadPresetPath(path), what);
        Assert.False(scene.Exchange().loadPresetString(text), what);
        Assert.False(scene.Menu.loadPresetStream(new MemoryStream(File.ReadAllBytes(path))), what);
        // A drop is handled during the next frame; the list is then cleared so that the same event
        // is not there for another one.
        scene.Input.Events.Add(new InputEvent(InputEventType.FileDropped, Path: path));
        scene.Frame();
        scene.Input.Events.Clear();

        // Four roads give four notices: path, string, stream and drop. An extra "loaded" notice or
        // a silent refusal would break the equality.
        Assert.Equal(Enumerable.Repeat(PresetNotices.ImportFailed.Title, 4), scene.Notices);
        Assert.Equal(files, scene.Folders.DataFileNames());
        // "../evil" joined to a folder directly under the root would land here, outside the data
        // files compared above.
        Assert.False(File.Exists(Path.Combine(scene.Folders.Root, "evil.json")));
        Assert.Equal(document, scene.Document.ToString());
        Assert.Equal(stored, scene.Stored.ToString());
        Assert.Contains(scene.Log.Errors, l => l.StartsWith("Preset import failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Importing_a_name_that_exists_overwrites_its_file_and_keeps_one_entry()
    {
        using var scene = PresetScene.Start();
        scene.Store().savePreset("Sunset");
        scene.Store().savePreset("Dawn");

        // The payload's 0.75 differs from what was saved, so finding it in the file below proves
        // the overwrite. "Sunset" keeps its first place in the list but becomes the selection
        // again.
        Assert.True(scene.Exchange().loadPresetString(scene.Exchange().Encrypt(PresetPayload(scene, "Sunset", bloom: 0.75))));

        Assert.Equal(["Sunset", "Dawn"], scene.PresetNames());
        Assert.Equal("""{"name":"Sunset"}""", scene.Selected());
        Assert.Equal(0.75, JsonNode.Parse(File.ReadAllText(scene.PresetFile("Sunset")))["Bloom"]["Intensity"]["current"].AsDouble);
    }

    [Fact]
    public void The_import_button_asks_the_open_dialog_and_a_cancel_says_the_import_failed()
    {
        using var scene = PresetScene.Start();
        var path = ExchangeFile(scene, scene.Exchange().Encrypt(PresetPayload(scene, "Picked")));

        scene.Press("Import");
        // A null answer stands for a cancelled dialog, which is reported like a failed import.
        scene.Media.Answer(null);
        Assert.Equal(PresetNotices.ImportFailed.Title, scene.Notices.Last());

        scene.Press("Import");
        scene.Media.Answer(path);
        Assert.Equal(["Picked"], scene.PresetNames());
        Assert.Equal(2, scene.Media.PickRequests);
    }

    [Fact]
    public void Without_a_dialog_service_the_person_is_told_so()
    {
        using var scene = PresetScene.Start();
        scene.Media.Unavailable = true;

        scene.Press("Import");

        // The missing dialog is named first, and the import then still reports its own failure.
        Assert.Equal([FileDialogNotice.Title, PresetNotices.ImportFailed.Title], scene.Notices);
    }

    [Fact]
    public void A_dropped_exchange_file_and_a_file_opened_with_the_app_both_import()
    {
        using var scene = PresetScene.Start();
        var dropped = ExchangeFile(scene, scene.Exchange().Encrypt(PresetPayload(scene, "Dropped")));

        scene.Input.Events.Add(new InputEvent(InputEventType.FileDropped, Path: dropped));
        // No file exists under this .png path. It shares the frame with the good drop and must add
        // neither a preset nor a stop to the other import.
        scene.Input.Events.Add(new InputEvent(InputEventType.FileDropped, Path: Path.ChangeExtension(dropped, ".png")));
        scene.Frame();
        scene.Input.Events.Clear();
        Assert.True(scene.FileAssociation.HasListener);
        scene.FileAssociation.Open("Opened.veloria", Encoding.UTF8.GetBytes(scene.Exchange().Encrypt(PresetPayload(scene, "Opened", bloom: 0.5))));

        // Names follow the order of import. "Opened" came last, so its 0.5 is what the sections
        // hold, not the 0.25 of "Dropped".
        Assert.Equal(["Dropped", "Opened"], scene.PresetNames());
        Assert.Equal(0.5, scene.Sections["Bloom"]["Intensity"]["current"].AsDouble);
    }

    [Fact]
    public void Exporting_a_preset_whose_file_is_gone_says_so_and_writes_nothing()
    {
        using var scene = PresetScene.Start();
        scene.Store().savePreset("Gone");
        File.Delete(scene.PresetFile("Gone"));

        scene.Press("Export");

        Assert.Equal(PresetNotices.ExportFailed.Title, scene.Notices.Last());
        // The missing file has to be noticed before the cache copy is written and before a save
        // dialog is requested.
        Assert.Empty(Directory.GetFiles(scene.Folders.CachePath));
        Assert.Empty(scene.Media.SaveRequests);
    }
}
