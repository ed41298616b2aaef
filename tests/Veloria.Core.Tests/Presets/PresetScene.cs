/*
 * Gives the preset tests short ways to reach a menu scene's preset store, exchange and files, and
 * to act on the preset section by playing menu script events. The names and the selection are read
 * from the live document, so a test that cares about what was saved must look at the stored
 * document or the preset file.
 */
using Veloria.Json;
using Veloria.Menu;
using Veloria.Presets;
using Veloria.Tests.Menu;

namespace Veloria.Tests.Presets;

/// <summary>Shortcuts of the preset tests over the menu scene.</summary>
internal static class PresetScene
{
    public static MenuScene Start(Action<JsonNode>? document = null) => MenuScene.Start(document);

    public static PresetStore Store(this MenuScene scene) => scene.Menu.presetStore!;
    public static PresetExchange Exchange(this MenuScene scene) => scene.Menu.presetExchange!;

    public static IReadOnlyList<string> PresetNames(this MenuScene scene) =>
        [.. scene.Document["Presets"]["Choose ..."]["all"].Select(e => e["name"].Value)];

    public static string Selected(this MenuScene scene) => scene.Document["Presets"]["Choose ..."]["current"].ToString();

    public static string PresetFile(this MenuScene scene, string name) => scene.Folders.DataFile(name + ".json");

    /// <summary>Presses a button of the preset section as a person would.</summary>
    public static MenuScene Press(this MenuScene scene, string label)
    {
        // A menu that is already open stays as it is, so several presses can follow one another in
        // one test.
        if (!scene.Toggle.isOpen) scene.Toggle.open();
        return scene.Play(new MenuScriptEvent(MenuScriptEvent.Button) { Section = "Presets", Label = label });
    }

    public static MenuScene TypeName(this MenuScene scene, string name)
    {
        if (!scene.Toggle.isOpen) scene.Toggle.open();
        return scene.Play(new MenuScriptEvent(MenuScriptEvent.Type) { Section = "Presets", Param = UIStateMachineFluid.PresetInputName, Text = name });
    }
}
