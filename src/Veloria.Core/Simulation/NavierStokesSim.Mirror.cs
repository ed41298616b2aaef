using Veloria.Engine;

namespace Veloria.Simulation;

// The settings document mirrored into typed fields, so the per-frame code never walks the document.
public sealed partial class NavierStokesSim
{
    internal string fluidBordersString = "";
    bool deviceGyrosensorBool;
    internal float fluidSpeedFloat;
    internal float fluidComplexityFloat;
    float fluidForceDurabilityFloat;
    bool fluidWarpBool;
    float fluidMovementDurabilityFloat;
    internal float fluidIntensityFloat;
    float fluidDurabilityFloat;
    internal string colorTypeString = "";
    internal float fluidResolutionFloat;
    float deviceGyroForceFloat;
    float fluidSplatForceFloat;
    internal float fluidSizeFloat;
    float colorVelocityFloat;
    float colorVelocityRGBFloat;
    internal string colorFirstString = "";
    string colorSecondString = "";
    float backgroundIntensityFloat;
    bool backgroundReactiveBool;
    bool deviceForceTouchBool;
    internal bool fluidNuancesBool;
    internal string backgroundTypeString = "";
    string backgroundColorString = "";
    bool fluidInvertDirectionBool;
    internal float fluidVorticityFloat;
    bool othersTapMenuBool;
    internal string colorColorMixingString = "";
    internal bool outputNDIBool;

    /// <summary>The object that carries the NDI sender; active exactly while "Output" › "NDI" is on in full mode.</summary>
    public SceneObject? ndiSender;

    /// <summary>
    /// Copies the settings document into the mirror fields; in full mode also switches the NDI output.
    /// Render targets and uniforms stay as they are: callers that change those rebuild or reapply them.
    /// </summary>
    public void setValues()
    {
        var document = SettingsComponent?.settingsObj;
        if (document == null) return;
        var s = document["sections"];

        fluidBordersString = s["Fluid"]["Borders"]["current"]["value"].Value;
        deviceGyrosensorBool = s["Device"]["Gyrosensor"]["current"].AsBool;
        fluidSpeedFloat = s["Fluid"]["Speed"]["current"].AsFloat;
        fluidComplexityFloat = s["Fluid"]["Complexity"]["current"]["value"].AsFloat;
        fluidForceDurabilityFloat = s["Fluid"]["Force durability"]["current"].AsFloat;
        fluidWarpBool = s["Fluid"]["Warp"]["current"].AsBool;
        fluidMovementDurabilityFloat = s["Fluid"]["Movement durability"]["current"].AsFloat;
        fluidIntensityFloat = s["Fluid"]["Intensity"]["current"].AsFloat;
        fluidDurabilityFloat = s["Fluid"]["Durability"]["current"].AsFloat;
        colorTypeString = s["Color"]["Type"]["current"]["value"].Value;
        fluidResolutionFloat = s["Fluid"]["Resolution"]["current"]["value"].AsFloat;
        deviceGyroForceFloat = s["Device"]["Gyro force"]["current"].AsFloat;
        fluidSplatForceFloat = s["Fluid"]["Splat Force"]["current"].AsFloat;
        fluidSizeFloat = s["Fluid"]["Size"]["current"].AsFloat;
        colorVelocityFloat = s["Color"]["Velocity"]["current"].AsFloat;
        colorVelocityRGBFloat = s["Color"]["Velocity RGB"]["current"].AsFloat;
        colorFirstString = s["Color"]["First"]["current"].Value;
        colorSecondString = s["Color"]["Second"]["current"].Value;
        backgroundIntensityFloat = s["Background"]["Intensity"]["current"].AsFloat;
        backgroundReactiveBool = s["Background"]["Reactive"]["current"].AsBool;
        deviceForceTouchBool = s["Device"]["Force Touch"]["current"].AsBool;
        fluidNuancesBool = s["Fluid"]["Nuances"]["current"].AsBool;
        backgroundTypeString = s["Background"]["Type"]["current"]["name"].Value;
        backgroundColorString = s["Background"]["Color"]["current"].Value;
        fluidInvertDirectionBool = s["Fluid"]["Invert direction"]["current"].AsBool;
        fluidVorticityFloat = s["Fluid"]["Vorticity"]["current"].AsFloat;
        othersTapMenuBool = s["Others"]["Tap menu"]["current"].AsBool;
        colorColorMixingString = s["Color"]["Color mixing"]["current"]["value"].Value;

        if (IsReducedMode) return;
        outputNDIBool = s["Output"]["NDI"]["current"].AsBool;
        // The sender takes the result image from the feed, whatever target it is at the moment.
        if (ndiSender == null) return;
        if (outputNDIBool && !ndiSender.ActiveSelf) ndiSender.SetActive(true);
        else if (!outputNDIBool && ndiSender.ActiveSelf) ndiSender.SetActive(false);
    }
}
