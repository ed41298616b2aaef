using System.Text;
using Veloria.Engine;
using Veloria.Json;
using Veloria.Settings;
using Veloria.Storage;

namespace Veloria.Presets;

/// <summary>
/// Exchange files (".veloria"): a preset file's sections with its "name", encrypted for passing between
/// installations. Exporting writes one into the cache folder and offers it through the save dialog; importing
/// reads one from the open dialog, a path or the file association, stores it as a preset, selects and loads it.
/// </summary>
public sealed class PresetExchange : Component
{
    public const string Extension = ".veloria";

    /// <summary>Far above any preset (the whole default document is some 30 KB as an exchange file); larger input is refused unread.</summary>
    public const int MaxFileBytes = 1 << 20;

    public PresetStore? store;

    PresetStore Store => store ?? throw new InvalidOperationException("The preset exchange has no preset store");

    ExchangeCipher Cipher
    {
        get
        {
            var key = Platform.Preferences.GetString(PresetKeys.ExportKeyText);
            return new ExchangeCipher(key.Length > 0 ? key : ExchangeCipher.DefaultKeyText);
        }
    }

    public string Encrypt(string payload) => Cipher.Encrypt(payload);

    public string Decrypt(string text) => Cipher.Decrypt(text);

    /// <summary>Exports the selected preset (or the first one when none is selected) and offers it through the save dialog.</summary>
    public void exportPreset()
    {
        try
        {
            var name = Store.Chooser["current"]["name"].Value;
            var all = Store.Chooser["all"];
            if (name.Length == 0 && all.Count > 0) name = all[0]["name"].Value;

            // A missing file would make an exchange file without a preset in it, which no import accepts.
            if (PresetStore.ParseSections(Store.LoadFile(name)) is not { } preset)
            {
                Log.Error("Export of \"" + name + "\" failed: its preset file is missing or holds no preset");
                Notify(PresetNotices.ExportFailed);
                return;
            }
            preset["name"] = name;
            var fileName = name + Extension;
            var cached = Path.Combine(Platform.Folders.CachePath, fileName);
            AtomicFile.WriteAllText(cached, Encrypt(preset.ToString()));
            Log.Info("File written to" + cached);
            FileOffer.Offer(Host, cached, fileName, "Export preset", "Export failed", PresetNotices.ExportNotices(Host));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error(e.ToString());
            Notify(PresetNotices.ExportFailed);
        }
    }

    /// <summary>Imports the exchange file at the path, or without a path the one the person picks in the open dialog.</summary>
    public void importPreset(string? path)
    {
        if (path != null)
        {
            loadPresetPath(path);
            return;
        }
        if (Platform.Media is not { } media)
        {
            Log.Error("Import not possible: this platform has no open dialog");
            Notify(PresetNotices.ImportFailed);
            return;
        }
        media.PickFile("Import preset", [], picked =>
        {
            if (picked == null)
            {
                Notify(PresetNotices.ImportFailed);
                return;
            }
            if (ReadLimited(picked) is { } text) loadPresetString(text);
        });
    }

    /// <summary>Imports the exchange file at the path; true when the preset was imported.</summary>
    public bool loadPresetPath(string path)
    {
        Log.Info("Load preset from path" + path);
        return ReadLimited(path) is { } text && loadPresetString(text);
    }

    /// <summary>Imports an exchange file's bytes; true when the preset was imported.</summary>
    public bool loadPresetStream(Stream stream)
    {
        try
        {
            return loadPresetString(Encoding.UTF8.GetString(RegularFile.ReadAll(stream, MaxFileBytes, "the opened file")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Failed(e.Message);
        }
    }

    /// <summary>Imports an exchange text: stores the preset, adds it to the list, selects and loads it; true when imported.</summary>
    public bool loadPresetString(string text)
    {
        if (text.Length > MaxFileBytes) return Failed("the text is longer than " + MaxFileBytes + " characters");
        string payloadText;
        JsonNode payload;
        try
        {
            payloadText = Decrypt(text);
            payload = JsonNode.Parse(payloadText);
        }
        catch (ExchangeFileException e)
        {
            return Failed(e.Message);
        }
        catch (JsonParseException e)
        {
            return Failed("the decrypted text is not JSON: " + e.Message);
        }

        var name = payload["name"];
        if (!payload.IsObject || !name.IsString || !PresetFiles.IsPresetName(name.Value))
        {
            Log.Info("Failed to load from path");
            return Failed(name.IsString ? "the name \"" + name.Value + "\" can't be a preset's name" : "the file carries no preset name");
        }
        if (PresetStore.ParseSections(payloadText) == null) return Failed("the file holds no preset's sections");
        if (!Store.SaveFile(name.Value, payloadText)) return Failed("the preset file could not be written");

        Store.Select(PresetStore.NameEntry(name.Value));
        Notify(PresetNotices.Imported);
        Store.Settings!.refreshAutopilot();
        Store.rebuildMenu?.Invoke();
        Store.loadPreset(null);
        return true;
    }

    string? ReadLimited(string path)
    {
        try
        {
            return RegularFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Failed(e is FileRefusedException ? e.Message : "\"" + path + "\" could not be read: " + e.Message);
            return null;
        }
    }

    // An import that fails silently looks like one that worked, so every failure is shown as well as logged.
    bool Failed(string why)
    {
        Log.Error("Preset import failed: " + why);
        Notify(PresetNotices.ImportFailed);
        return false;
    }

    void Notify((string Title, string Text) notice) => PresetNotices.Show(Host, notice);
}
