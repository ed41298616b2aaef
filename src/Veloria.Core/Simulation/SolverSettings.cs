using System.Numerics;
using Veloria.Graphics;
using Veloria.Platform;
using Veloria.Settings.Parameters;

namespace Veloria.Simulation;

/// <summary>
/// The simulation's own settings ("Fluid", "Color", "Device", "Background", "Others" › "Tap menu"), read once per
/// change into the values the frame uses, and the uniforms that follow them. How a setting becomes physics is
/// written here once: the frame takes <see cref="VelocityDissipation"/>, not "Movement durability".
/// </summary>
public sealed class SolverSettings : IDisposable
{
    public const string Fluid = "Fluid", Color = "Color", Device = "Device", Background = "Background";
    public const string PositionGradient = "Pos. based gradient";

    readonly ChoiceParameter borders, complexity, resolution, colorType, colorMixing, backgroundType;
    readonly FloatParameter speed, intensity, durability, forceDurability, movementDurability, splatForce, size, vorticity;
    readonly FloatParameter colorVelocity, hueVelocity, gyroForce, backgroundIntensity;
    readonly BoolParameter warp, nuances, invertDirection, gyrosensor, forceTouch, reactive, tapMenu;
    readonly ColorParameter firstColor, secondColor, backgroundColor;
    readonly PictureParameter gradient, positionGradient;
    readonly ParameterWatch watch = new();
    readonly Material material;
    readonly Func<string, ITexture?> shippedPicture;

    /// <param name="shippedPicture">A picture of the app's resources by name, for the gradient of "Pos. based gradient".</param>
    public SolverSettings(SettingsParameters settings, Material material, Func<string, ITexture?> shippedPicture)
    {
        this.material = material;
        this.shippedPicture = shippedPicture;
        speed = watch.Add(settings.Float(Fluid, "Speed"));
        intensity = watch.Add(settings.Float(Fluid, "Intensity"));
        durability = watch.Add(settings.Float(Fluid, "Durability"));
        forceDurability = watch.Add(settings.Float(Fluid, "Force durability"));
        movementDurability = watch.Add(settings.Float(Fluid, "Movement durability"));
        splatForce = watch.Add(settings.Float(Fluid, "Splat Force"));
        size = watch.Add(settings.Float(Fluid, "Size"));
        vorticity = watch.Add(settings.Float(Fluid, "Vorticity"));
        complexity = watch.Add(settings.Choice(Fluid, "Complexity"));
        resolution = watch.Add(settings.Choice(Fluid, "Resolution"));
        borders = watch.Add(settings.Choice(Fluid, "Borders"));
        warp = watch.Add(settings.Bool(Fluid, "Warp"));
        nuances = watch.Add(settings.Bool(Fluid, "Nuances"));
        invertDirection = watch.Add(settings.Bool(Fluid, "Invert direction"));
        colorType = watch.Add(settings.Choice(Color, "Type"));
        gradient = settings.Picture(Color, "Gradient");
        positionGradient = watch.Add(settings.Picture(Color, PositionGradient));
        firstColor = watch.Add(settings.Color(Color, "First"));
        secondColor = watch.Add(settings.Color(Color, "Second"));
        colorVelocity = watch.Add(settings.Float(Color, "Velocity"));
        hueVelocity = watch.Add(settings.Float(Color, "Velocity RGB"));
        colorMixing = watch.Add(settings.Choice(Color, "Color mixing"));
        gyrosensor = watch.Add(settings.Bool(Device, "Gyrosensor"));
        gyroForce = watch.Add(settings.Float(Device, "Gyro force"));
        forceTouch = watch.Add(settings.Bool(Device, "Force Touch"));
        backgroundType = watch.Add(settings.Choice(Background, "Type"));
        backgroundColor = watch.Add(settings.Color(Background, "Color"));
        reactive = watch.Add(settings.Bool(Background, "Reactive"));
        backgroundIntensity = watch.Add(settings.Float(Background, "Intensity"));
        tapMenu = watch.Add(settings.Bool("Others", "Tap menu"));
        watch.Start(apply);
    }

    /// <summary>"Speed": the solver's time step is the frame's times this.</summary>
    public float Speed { get; private set; }

    /// <summary>"Intensity": the strength of a splat's dye and push.</summary>
    public float SplatIntensity { get; private set; }

    /// <summary>"Durability": how fast the dye fades, as the advection's dissipation.</summary>
    public float DyeDissipation { get; private set; }

    /// <summary>"Movement durability": how fast the motion fades, as the advection's dissipation.</summary>
    public float VelocityDissipation { get; private set; }

    /// <summary>"Force durability": the share of last frame's pressure the first sweep keeps.</summary>
    public float PressureKept { get; private set; }

    /// <summary>"Splat Force": how far a finger's motion pushes the fluid.</summary>
    public float SplatForce { get; private set; }

    /// <summary>"Size": a splat's radius in screen fractions, and the tilt's, which is ten times as wide.</summary>
    public float SplatRadius { get; private set; }

    public float TiltRadius { get; private set; }

    /// <summary>"Complexity" and "Resolution" as stored: the sides of the velocity grid and of the dye.</summary>
    public float Complexity { get; private set; }

    public float Resolution { get; private set; }

    /// <summary>"Vorticity": how strongly the fluid's swirls are kept up.</summary>
    public float Vorticity { get; private set; }

    /// <summary>"Borders": "Walls", "Connected" or "No walls".</summary>
    public string Borders { get; private set; } = "";

    /// <summary>"Warp": the velocity is advected along itself bent.</summary>
    public bool Warp { get; private set; }

    /// <summary>"Color" › "Type"'s value: how a splat's colour is chosen.</summary>
    public string ColorType { get; private set; } = "";

    /// <summary>"Color mixing"'s value: how a splat's dye meets the dye under it.</summary>
    public string ColorMixing { get; private set; } = "";

    /// <summary>The colours of "twoColors", as texts.</summary>
    public string FirstColor { get; private set; } = "";

    public string SecondColor { get; private set; } = "";

    /// <summary>"Velocity": sweeps of the gradient per second of a touch; "Velocity RGB": the hue's speed.</summary>
    public float GradientSpeed { get; private set; }

    public float HueSpeed { get; private set; }

    /// <summary>"Color" › "Gradient": the gradient's number, as the document holds it (read when a splat takes it).</summary>
    public string GradientIndex => gradient.Index;

    /// <summary>"Device": the tilt pushes the fluid, by "Gyro force"; "Force Touch" sizes splats by pressure.</summary>
    public bool Gyrosensor { get; private set; }

    public float GyroForce { get; private set; }

    public bool ForceTouch { get; private set; }

    /// <summary>"Background" › "Type"'s title: "Black", "Color", "Image", "NDI" or "Clock".</summary>
    public string BackgroundType { get; private set; } = "";

    /// <summary>"Reactive": the fluid carries the background; "Intensity": how strongly it is imprinted.</summary>
    public bool BackgroundReactive { get; private set; }

    public float BackgroundIntensity { get; private set; }

    /// <summary>"Others" › "Tap menu": the menu button comes with a double tap instead of by itself.</summary>
    public bool TapMenu { get; private set; }

    void apply()
    {
        Speed = speed.Value;
        SplatIntensity = intensity.Value;
        DyeDissipation = 4 - durability.Value;
        VelocityDissipation = 2.2f - movementDurability.Value;
        PressureKept = 1 - forceDurability.Value;
        SplatForce = splatForce.Value;
        SplatRadius = size.Value / 100;
        TiltRadius = size.Value / 10;
        Complexity = complexity.ChoiceValue.AsFloat;
        Resolution = resolution.ChoiceValue.AsFloat;
        Vorticity = vorticity.Value;
        Borders = borders.ChoiceValue.Value;
        Warp = warp.Value;
        ColorType = colorType.ChoiceValue.Value;
        ColorMixing = colorMixing.ChoiceValue.Value;
        FirstColor = firstColor.Value;
        SecondColor = secondColor.Value;
        GradientSpeed = colorVelocity.Value;
        HueSpeed = hueVelocity.Value;
        Gyrosensor = gyrosensor.Value;
        GyroForce = gyroForce.Value;
        ForceTouch = forceTouch.Value;
        BackgroundType = backgroundType.Title;
        BackgroundReactive = reactive.Value;
        BackgroundIntensity = backgroundIntensity.Value;
        TapMenu = tapMenu.Value;

        var m = material;
        m.SetFloat("_NoWalls", Borders == "Walls" ? 0 : 1);
        m.SetInt("_Shading", nuances.Value ? 1 : 0);
        m.SetInt("_backgroundImg", BackgroundType is BackgroundTypes.Image or BackgroundTypes.Ndi ? 1 : 0);
        m.SetInt("_clock", BackgroundType == BackgroundTypes.Clock ? 1 : 0);
        m.SetColor("_backgroundColor", parseColor(backgroundColor.Value));
        m.SetInt("_useBackgroundColor", BackgroundType == BackgroundTypes.Color ? 1 : 0);
        if (ColorType == PositionGradient) m.SetTexture("_colorTex", shippedPicture("Textures/" + positionGradient.Index));
        m.SetFloat("dir", invertDirection.Value ? 1 : -1);
        m.SetFloat("curl", Vorticity);
    }

    /// <summary>An unreadable colour text gives opaque black, the colour of an empty canvas.</summary>
    static Vector4 parseColor(string text) => HtmlColor.TryParse(text, out var color) ? color : new Vector4(0, 0, 0, 1);

    public void Dispose() => watch.Dispose();
}

/// <summary>The titles of "Background" › "Type" that the simulation treats apart.</summary>
public static class BackgroundTypes
{
    public const string Image = "Image", Color = "Color", Clock = "Clock", Ndi = "NDI";
}
