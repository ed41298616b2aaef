using Veloria.Engine;
using Veloria.Json;
using Veloria.Menu.Toolkit;
using Veloria.Platform;
using Veloria.Presets;
using Veloria.Settings;
using Veloria.Simulation;
using Veloria.UserInterface;

namespace Veloria.Gallery;

/// <summary>
/// The preset gallery row: one tile per predefined preset of "Presets" › "Predefined", each with the preset's
/// picture and name; a tap loads that preset. The tiles are built anew with every copy of the row, so a changed
/// gallery list shows at the next menu rebuild.
/// </summary>
public sealed class AlgorithmChooser : UiComponent
{
    public const string PicturePrefix = "PresetImages/", PresetPrefix = "Presets/";

    /// <summary>The object carrying <see cref="NavierStokesSettings"/>.</summary>
    public SceneObject? settingsObj;

    /// <summary>The tile template: a button whose first child holds the picture in its own first child, and whose second child is the name.</summary>
    public SceneObject? groupIconPreset;

    /// <summary>Receives the tiles; the row itself when unset.</summary>
    public SceneObject? contentWrapper;

    /// <summary>Pictures already uploaded, shared by every copy of the row so a rebuild decodes none again.</summary>
    public PresetPictures pictures = new();

    public JsonNode settings = new JsonObject();

    protected internal override UiComponent Copy() =>
        new AlgorithmChooser { settingsObj = settingsObj, groupIconPreset = groupIconPreset, pictures = pictures };

    protected internal override void Start()
    {
        settings = settingsObj?.GetComponent<NavierStokesSettings>()?.settingsObj ?? settings;
        var wrapper = contentWrapper ?? GameObject;
        if (groupIconPreset == null) return;
        foreach (var entry in settings["Presets"]["Predefined"]["all"])
        {
            var tile = UiObjects.Instantiate(groupIconPreset, wrapper);
            tile.SetActive(true);
            if (tile.GetComponent<UiRect>() is { } rect) rect.localScale = System.Numerics.Vector3.One;
            var name = entry["name"].Value;
            if (tile.Children.Count > 1 && tile.Children[1].GetComponent<UiText>() is { } label) label.text = name;
            var chosen = entry;
            tile.GetComponent<UiButton>()?.onClick.AddListener(() => chooseBackgroundGroup(chosen));
            var picture = tile.Children.Count > 0 && tile.Children[0].Children.Count > 0 ? tile.Children[0].Children[0].GetComponent<UiImage>() : null;
            var texture = pictures.Get(Platform, PicturePrefix + name);
            if (texture == null || picture == null) Log.Info("Mode texture not found");
            else picture.picture = texture;
        }
        groupIconPreset.SetActive(false);
    }

    /// <summary>Loads the gallery preset <paramref name="entry"/> names, keeping the user's preset list as it is.</summary>
    public void chooseBackgroundGroup(JsonNode entry)
    {
        var name = entry["name"].Value;
        var text = Platform.Resources.GetText(PresetPrefix + name);
        // The store on the menu's canvas, whose gallery this is.
        var store = Host.Require(IMenuView.ObjectName).RequireComponent<PresetStore>();
        if (text == null)
        {
            Log.Error("Gallery preset \"" + name + "\" could not be loaded");
            return;
        }
        JsonNode sections;
        try { sections = JsonNode.Parse(text); }
        catch (JsonParseException e)
        {
            Log.Error("Gallery preset \"" + name + "\" could not be loaded: " + e.Message);
            return;
        }
        store.loadPreset(new JsonObject { ["name"] = name, ["value"] = sections });
        settingsObj?.GetComponent<NavierStokesSettings>()?.saveSettings();
        Host.MenuView()?.createMenuItems();
    }
}

/// <summary>Gallery pictures by resource name, uploaded once; a missing or broken one is remembered as null.</summary>
public sealed class PresetPictures
{
    readonly Dictionary<string, ITexture?> loaded = [];

    public ITexture? Get(PlatformServices platform, string name)
    {
        if (loaded.TryGetValue(name, out var known)) return known;
        var bytes = platform.Resources.GetBytes(name);
        ITexture? texture = null;
        if (bytes != null && platform.Gpu is { } gpu) texture = Pictures.Upload(gpu, bytes);
        loaded[name] = texture;
        return texture;
    }
}
