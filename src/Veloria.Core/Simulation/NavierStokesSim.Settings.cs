using Veloria.Engine;
using Veloria.Json;
using Veloria.Settings.Parameters;

namespace Veloria.Simulation;

// The simulation's own settings, bound at its first step, and the NDI output that "Output" › "NDI" switches.
public sealed partial class NavierStokesSim
{
    SolverSettings? solver;
    SettingsParameters? detachedParameters;
    readonly ParameterWatch ndiOutput = new();

    /// <summary>The entry that switches the NDI output.</summary>
    public static readonly (string Section, string Name) NdiOutputSetting = ("Output", "NDI");

    /// <summary>The object that carries the NDI sender; active exactly while "Output" › "NDI" is on in full mode.</summary>
    public SceneObject? ndiSender;

    /// <summary>The settings' typed entries; a scene without settings reads an empty document, so every value is its kind's empty one.</summary>
    SettingsParameters Parameters => SettingsComponent?.Parameters ?? (detachedParameters ??= new SettingsParameters(() => new JsonObject()));

    /// <summary>The solver's settings as of the last save that changed them; bound at the first use.</summary>
    internal SolverSettings Solver => solver ??= bindSettings();

    SolverSettings bindSettings()
    {
        var parameters = Parameters;
        var ndi = ndiOutput.Add(parameters.Bool(NdiOutputSetting.Section, NdiOutputSetting.Name));
        ndiOutput.Start(() => switchNdiOutput(ndi.Value));
        return new SolverSettings(parameters, material, resourcePicture);
    }

    // Only the full app sends; the sender takes the result image from the feed, whatever target it is at the moment.
    void switchNdiOutput(bool on)
    {
        if (IsReducedMode || ndiSender == null || ndiSender.ActiveSelf == on) return;
        ndiSender.SetActive(on);
    }

    void unbindSettings()
    {
        ndiOutput.Dispose();
        solver?.Dispose();
        solver = null;
    }
}
