using Veloria.Settings.Parameters;

namespace Veloria.Autopilot;

/// <summary>
/// The "Autopilot" section's rows as the running autopilot follows them: a person's change of "Enabled",
/// "Fingers" or "Speed" reaches it at once. A start or a preset load applies the whole section together
/// (<see cref="Veloria.Settings.NavierStokesSettings.refreshAutopilot"/>).
/// </summary>
public static class AutopilotRows
{
    public const string Section = "Autopilot";

    public static void Bind(SettingsParameters parameters, TouchAutoPilot autopilot)
    {
        var enabled = parameters.Bool(Section, "Enabled");
        var fingers = parameters.Choice(Section, "Fingers");
        var speed = parameters.Float(Section, "Speed");
        enabled.Edited += () =>
        {
            autopilot.Enabled = enabled.Value;
            if (!enabled.Value) return;
            // Switched on, it starts afresh with the fingers and the speed the rows show.
            autopilot.initialize(fingers.ChoiceValue.AsInt);
            autopilot.speed = speed.Value;
        };
        fingers.Edited += () => autopilot.initialize(fingers.ChoiceValue.AsInt);
        speed.Edited += () => autopilot.speed = speed.Value;
    }
}
