using Veloria.Engine;
using Veloria.Menu;
using Veloria.Settings.Parameters;

namespace Veloria.Audio.Player;

/// <summary>
/// The menu's music player panel shows exactly while music plays into the visualizer from a clip (not the
/// microphone or the desktop): "Music" › "Enabled" and "Visualizer" on, "Source" a clip's. A person's change of
/// one of the three shows or hides the panel at once; a rebuilt menu hands over its new panel.
/// </summary>
public sealed class PlayerVisibility
{
    public const string Section = "Music";

    readonly BoolParameter enabled, visualizer;
    readonly ChoiceParameter source;
    SceneObject? panel;

    public PlayerVisibility(SettingsParameters parameters)
    {
        enabled = parameters.Bool(Section, "Enabled");
        visualizer = parameters.Bool(Section, "Visualizer");
        source = parameters.Choice(Section, "Source");
        enabled.Edited += Apply;
        visualizer.Edited += Apply;
        source.Edited += Apply;
    }

    public bool ShouldShow => enabled.Value && visualizer.Value && source.Title is "Preset" or "Files" or "iTunes";

    /// <summary>Whether the panel's row goes right below the row of that entry (the visualizer switch it depends on).</summary>
    public bool FollowsRow(string section, string name) => section == visualizer.Section && name == visualizer.Name;

    /// <summary>The menu built a new panel: it shows or hides from now on.</summary>
    public void Show(SceneObject row)
    {
        panel = row;
        Apply();
    }

    void Apply()
    {
        if (panel == null || panel.IsDestroyed) return;
        var visible = ShouldShow;
        panel.SetActive(visible);
        if (panel.GetComponent<UIConditionalShowingHelper>() is { } helper) helper.isVisible = visible;
    }
}
