using Veloria.Settings.Parameters;

namespace Veloria.Simulation;

/// <summary>
/// "Fluid" › "Complexity" (the velocity grid) and "Resolution" (the dye): a person's choice rebuilds the render
/// targets at once. A preset load and a reroll rebuild them themselves, once, after all their changes.
/// </summary>
public static class TargetSizeRows
{
    public const string Section = "Fluid";

    public static void Bind(SettingsParameters parameters, NavierStokesSim sim)
    {
        parameters.Choice(Section, "Complexity").Edited += sim.resChanged;
        parameters.Choice(Section, "Resolution").Edited += sim.resChanged;
    }
}
