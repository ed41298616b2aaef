using System.Globalization;
using System.Numerics;
using Veloria.Json;
using Veloria.Platform;

namespace Veloria.Simulation;

// The render targets, their sizes and the rebuild that makes them anew.
public sealed partial class NavierStokesSim
{
    /// <summary>The dye.</summary>
    public RenderTextureDoubleBuffered? density;
    public RenderTextureDoubleBuffered? velocity;
    public RenderTextureDoubleBuffered? pressure;

    /// <summary>The background copy that the fluid carries along; only while "Background" › "Reactive" is on.</summary>
    internal RenderTextureDoubleBuffered? backgroundImageRT;

    /// <summary>Where the NDI receiver writes the background source; only while the background type is "NDI".</summary>
    internal IRenderTarget? backgroundImageNDI;

    /// <summary>The result image: what the window shows, the recorder records and NDI sends.</summary>
    public IRenderTarget? result;

    /// <summary>Long side ÷ short side of the screen when the targets were built.</summary>
    internal float aspectRatio;

    /// <summary>The screen size when the targets were built; a different size rebuilds them.</summary>
    float widthBefore, heightBefore;

    /// <summary>True only while <see cref="resChanged"/> runs; splats are ignored meanwhile.</summary>
    internal bool changingRes;

    /// <summary>The pending splats, one entry per splat in each list; the dye advection empties them.</summary>
    internal List<Vector2> targetPointAct = [], splatDelta = [];
    internal List<float> splatRadius = [];
    internal List<Vector4> splatColor = [];

    internal Dictionary<Vector2, Vector4> assignedColors = [];
    float colorUpdateTimer;

    RenderTargetPool? pool;

    internal RenderTargetPool Pool => pool ??= new RenderTargetPool(Gpu);

    internal TargetSizes ScreenSizes => new(Platform.Screen.Width, Platform.Screen.Height);

    /// <summary>Rebuilds every size-dependent target from the screen size and the settings, then sets the uniforms that follow the size.</summary>
    public void resChanged()
    {
        Effects.Resized();
        aspectRatio = ScreenSizes.Aspect;
        colorUpdateTimer = 0;
        timeBetweenBigExplosions = 0;
        assignedColors = [];
        touchSounds?.ForgetFingerSpeeds();
        changingRes = true;
        // Splats aimed at the old targets are dropped rather than applied to fields of another size.
        targetPointAct = [];
        splatDelta = [];
        splatRadius = [];
        splatColor = [];
        try
        {
            chooseTargetSizes();
            buildSizedTargets();
            Carry.CarryInto(density, velocity, new Vector2(widthBefore, heightBefore), new Vector2(Platform.Screen.Width, Platform.Screen.Height));
            collectShaderPasses();
            if (Solver.BackgroundType == BackgroundTypes.Image) loadBackgroundImage();
            setShaderParams();
            unloadUnusedPictures();
            widthBefore = Platform.Screen.Width;
            heightBefore = Platform.Screen.Height;
        }
        finally
        {
            Carry.Release();
            changingRes = false;
        }
    }

    FieldCarryOver? carry;

    // The painting outlives a rebuild for a new window size: see FieldCarryOver.
    FieldCarryOver Carry => carry ??= new FieldCarryOver(Gpu);

    /// <summary>The "Complexity" and "Resolution" the targets are built with: the stored ones, held within reach.</summary>
    float builtComplexity;
    internal float builtResolution;

    // The last size notices logged, so a resize does not repeat them.
    string? complexityNotice, resolutionNotice;

    void chooseTargetSizes()
    {
        var limit = Gpu.MaxTextureSize;
        var fluid = SettingsComponent?.settingsObj["sections"]["Fluid"] ?? JsonMissing.Detached;
        var complexity = StoredTargetSize.Choose("Complexity", Solver.Complexity, fluid["Complexity"], defaultEntry("Complexity"), limit);
        var resolution = StoredTargetSize.Choose("Resolution", Solver.Resolution, fluid["Resolution"], defaultEntry("Resolution"), limit,
            keptOnPurpose: TargetSizes.WideResultResolution);
        builtComplexity = complexity.Used;
        builtResolution = resolution.Used;
        notice(complexity, ref complexityNotice);
        notice(resolution, ref resolutionNotice);

        void notice(StoredTargetSize size, ref string? last)
        {
            var text = size.Changed ? size.Notice : null;
            if (text != null && text != last) Log.Info(text);
            last = text;
        }
    }

    JsonNode defaultEntry(string parameter) => SettingsComponent?.DefaultDocument["sections"]["Fluid"][parameter] ?? JsonMissing.Detached;

    float defaultSize(string parameter) => defaultEntry(parameter)["current"]["value"].AsFloat;

    /// <summary>
    /// The size-dependent targets; when the GPU refuses them at the chosen size, once more at the default size,
    /// so a size the device cannot hold still gives a running fluid instead of a failure every frame.
    /// </summary>
    void buildSizedTargets()
    {
        try
        {
            resolutionChanged();
            simResolutionChanged();
        }
        catch (Exception e) when (outputImage != null && !atDefaultSize())
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"Render targets for \"Complexity\" {builtComplexity} and \"Resolution\" {builtResolution} could not be allocated ({e.Message}); using the default size"));
            builtComplexity = defaultSize("Complexity");
            builtResolution = defaultSize("Resolution");
            resolutionChanged();
            simResolutionChanged();
        }
    }

    bool atDefaultSize() => builtComplexity == defaultSize("Complexity") && builtResolution == defaultSize("Resolution");

    /// <summary>Clears a target to opaque black.</summary>
    void clearRT(IRenderTarget target) => RenderTextureDoubleBuffered.clearRT(Gpu, target);

    /// <summary>
    /// Returns every target the temporary pool handed out and frees the pooled ones nobody used since the
    /// last sweep. Steps return what they take within the frame; this catches what a failed frame left taken.
    /// </summary>
    void ReleaseRT() => pool?.Sweep();

    /// <summary>A pooled target of <paramref name="width"/> × <paramref name="height"/> in landscape, swapped in portrait.</summary>
    internal IRenderTarget GetTempRT(int width, int height, bool rgb, RenderTargetFormat format)
    {
        var landscape = ScreenSizes.Landscape;
        return Pool.Get(landscape ? width : height, landscape ? height : width, rgb ? RenderTargetFormat.RGBAHalf : format);
    }

    internal void ReturnTempRT(IRenderTarget target) => Pool.Release(target);

    /// <summary>Draws a pass into the pair's write buffer, lets the GPU drop the read buffer and swaps the two.</summary>
    internal void drawIntoPair(RenderTextureDoubleBuffered pair, int pass)
    {
        Gpu.Draw(material, pass, pair.Write());
        Gpu.Discard(pair.Read());
        pair.Swap();
    }

    static Vector2 texelSize(int width, int height) => new(1f / width, 1f / height);

    internal (int Width, int Height) checkedSize((int Width, int Height) size, string what) => TargetSizes.AtLeastOnePixel(size, what, Log);

    /// <summary>The dye, the carried background, the NDI background and the result image.</summary>
    void resolutionChanged()
    {
        Log.Info("Resolution changed");
        var sizes = ScreenSizes;
        aspectRatio = sizes.Aspect;
        if (density != null)
        {
            Carry.Retire(density, isVelocity: false);
            density = null;
            backgroundImageRT?.Dispose();
            backgroundImageRT = null;
            result?.Dispose();
            result = null;
        }

        var (w, h) = checkedSize(sizes.Dye(builtResolution), "density");
        density = new RenderTextureDoubleBuffered(Gpu, w, h, 0, RenderTargetFormat.RGBAHalf, "density");
        if (Solver.BackgroundReactive)
            backgroundImageRT = new RenderTextureDoubleBuffered(Gpu, w, h, 0, RenderTargetFormat.RGBAHalf, "background");

        backgroundImageNDI?.Dispose();
        backgroundImageNDI = null;
        if (Solver.BackgroundType == BackgroundTypes.Ndi)
        {
            backgroundImageNDI = Gpu.CreateRenderTarget("backgroundImageNDI", w, h, RenderTargetFormat.RGBAHalf);
            clearRT(backgroundImageNDI);
        }
        giveReceiverItsTarget(backgroundImageNDI);

        var (rw, rh) = checkedSize(sizes.Result(builtResolution), "result");
        result = Gpu.CreateRenderTarget("result", rw, rh, RenderTargetFormat.RGBAHalf);
        clearRT(result);
        if (outputImage == null) throw new CustomException("Try to assign result to output image texture");
        outputImage.texture = result;
    }

    /// <summary>The velocity and pressure grid.</summary>
    void simResolutionChanged()
    {
        if (velocity != null)
        {
            Carry.Retire(velocity, isVelocity: true);
            velocity = null;
            pressure?.Dispose();
            pressure = null;
        }
        Log.Info("Create new RT's");
        var (w, h) = checkedSize(ScreenSizes.Velocity(builtComplexity), "velocity");
        velocity = new RenderTextureDoubleBuffered(Gpu, w, h, 0, RenderTargetFormat.RGHalf, "velocity");
        // The second channel keeps the divergence between the pressure sweeps of a frame.
        pressure = new RenderTextureDoubleBuffered(Gpu, w, h, 0, RenderTargetFormat.RGHalf, "pressure");
    }
}
