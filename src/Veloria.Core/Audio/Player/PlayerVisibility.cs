using Veloria.Settings.Parameters;

namespace Veloria.Audio.Player;

/// <summary>
/// When the menu's music player panel shows: exactly while music plays into the visualizer from a clip (not the
/// microphone or the desktop), that is "Music" › "Enabled" and "Visualizer" on and "Source" a clip's. A person's
/// change of one of the three asks the menu to show or hide the panel at once.
/// </summary>
public sealed class PlayerVisibility
{
    public const string Section = "Music";

    readonly BoolParameter enabled, visualizer;
    readonly ChoiceParameter source;

    public PlayerVisibility(SettingsParameters parameters, Action apply)
    {
        enabled = parameters.Bool(Section, "Enabled");
        visualizer = parameters.Bool(Section, "Visualizer");
        source = parameters.Choice(Section, "Source");
        enabled.Edited += apply;
        visualizer.Edited += apply;
        source.Edited += apply;
    }

    public bool ShouldShow => enabled.Value && visualizer.Value && source.Title is "Preset" or "Files" or "iTunes";

    /// <summary>Whether the panel's row goes right below the row of that entry (the visualizer switch it depends on).</summary>
    public bool FollowsRow(string section, string name) => section == visualizer.Section && name == visualizer.Name;
}
