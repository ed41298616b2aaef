using System.Numerics;
using System.Runtime.InteropServices;
using Veloria.Graphics;
using Veloria.Platform;
using Veloria.Settings;

namespace Veloria.Simulation;

// The solver step: one stable-fluids time step of velocity, pressure, dye and the carried background.
public sealed partial class NavierStokesSim
{
    const string BordersConnected = "Connected", BordersNoWalls = "No walls";

    /// <summary>
    /// Splats one advection draw takes where they are laid on inside it (the velocity's, and the dye's with "Lighter
    /// Color"), the length of the pass's splat arrays ("splatAmount", "splatRadius", "splatPoint"). A frame with more
    /// pending splats draws the rest in further passes that only add splats, so none is ever lost; an explosion (ten)
    /// still fits in one. The dye's other mixings draw each splat as a spot of its own.
    /// </summary>
    internal const int MaxSplatsPerDraw = 16;

    // "splatAmount" as it goes to the pass: impulses as four floats each, like the colours they share the array with.
    readonly Vector4[] amounts = new Vector4[MaxSplatsPerDraw];

    /// <summary>Runs after the frame's splats are queued and the tilt is drawn; the effects follow.</summary>
    void solverStep()
    {
        setShaderTime();
        addCurlAndVorticity();
        if (Solver.Borders is BordersConnected or BordersNoWalls) addBorderEffects();
        // The divergence is worked out by the first pressure sweep, so it is that of the velocity the border
        // pass has just changed.
        calcPressure();
        // The pressure's gradient comes out of the velocity inside its advection, which reads it there.
        addVelocityAdvection();
        addDensityAdvection();
    }

    /// <summary>Vorticity confinement in one pass, which works out the curl around each cell itself.</summary>
    void addCurlAndVorticity()
    {
        try
        {
            var m = material;
            var vel = velocity!;
            m.SetTexture("uVelocity", vel.Read());
            m.SetVector("texelSize", texelSize(vel.width, vel.height));
            drawIntoPair(vel, passVorticity);
        }
        catch (Exception e)
        {
            // The last word said whether the curl target was missing; the curl has no target of its own now.
            throw new CustomException("While setting curl and vorticity there was a problem" + (smat == null) + (velocity == null) + false, e);
        }
    }

    /// <summary>"Connected" wraps dye and velocity around the edges; "No walls" opens the velocity's edges.</summary>
    void addBorderEffects()
    {
        var m = material;
        var connected = Solver.Borders == BordersConnected;
        m.SetFloat("noWalls", connected ? 0 : 1);
        if (connected)
        {
            m.SetVector("texelSize", texelSize(velocity!.width, velocity.height));
            m.SetTexture("uSource", density!.Read());
            drawIntoPair(density, passBorder);
        }
        m.SetVector("texelSize", texelSize(pressure!.width, pressure.height));
        m.SetTexture("uSource", velocity!.Read());
        drawIntoPair(velocity, passBorder);
    }

    /// <summary>
    /// "PressureIterations" red-black over-relaxed sweeps. The first works out the divergence of the velocity and
    /// keeps it in the pressure's second channel for the rest, and scales the pressure that the last frame left by
    /// 1 − "Force durability": the pair is never cleared, so that factor alone decides how much pressure carries
    /// over. The first sweep is a pass of its own; the rest go two to a pass (<see cref="SweepsInPass"/>).
    /// </summary>
    void calcPressure()
    {
        var m = material;
        m.SetFloat("value", Solver.PressureKept);
        m.SetVector("texelSize", texelSize(pressure!.width, pressure.height));
        m.SetTexture("uVelocity", velocity!.Read());
        m.SetInt("firstSweep", 1);
        var sweeps = SettingsComponent?.PressureIterations ?? NavierStokesSettings.DefaultPressureIterations;
        for (var done = 0; done < sweeps; )
        {
            var inPass = SweepsInPass(done, sweeps);
            done += inPass;
            m.SetInt("sweepsInPass", inPass);
            m.SetTexture("uPressure", pressure.Read());
            drawIntoPair(pressure, passPressure);
            m.SetFloat("value", 1);
            m.SetInt("firstSweep", 0);
        }
    }

    /// <summary>
    /// How many sweeps the pressure pass after <paramref name="done"/> of <paramref name="sweeps"/> runs: the first
    /// alone (it works out the divergence), the rest in twos and an odd one last. On a software renderer a pass
    /// costs more to start than a second sweep of the grid costs to shade.
    /// </summary>
    internal static int SweepsInPass(int done, int sweeps) => done == 0 ? 1 : Math.Min(2, sweeps - done);

    void addVelocityAdvection()
    {
        var m = material;
        var vel = velocity!;
        m.SetInt("splat", 0);
        m.SetFloat("isBackground", 0);
        m.SetVector("texelSize", texelSize(vel.width, vel.height));
        m.SetVector("dyeTexelSize", texelSize(density!.width, density.height));
        m.SetTexture("uSource", vel.Read());
        m.SetTexture("uVelocity", vel.Read());
        m.SetTexture("uPressure", pressure!.Read());
        m.SetFloat("isVel", 1);
        m.SetFloat("warp", Solver.Warp ? 1 : 0);
        m.SetFloat("dissipation", Solver.VelocityDissipation);
        m.SetInt("densitySplash", 0);
        if (splatDelta.Count > 0)
        {
            setSplatFrame(m);
            m.SetInt("colorUsed", 0);
            m.SetFloat("_SplatIntensity", Solver.SplatIntensity);
            m.SetInt("brightColor", Solver.ColorMixing switch { "Additive" => 1, "Lighter Color" => 2, _ => 0 });
        }
        advectWithSplats(vel, splatDelta.Count, velocitySplats: true);
    }

    void addDensityAdvection()
    {
        var m = material;
        var dye = density!;
        m.SetInt("splat", 0);
        m.SetFloat("isVel", 0);
        m.SetFloat("isBackground", 0);
        m.SetVector("texelSize", texelSize(velocity!.width, velocity.height));
        m.SetVector("dyeTexelSize", texelSize(dye.width, dye.height));
        m.SetTexture("uVelocity", velocity.Read());
        m.SetTexture("uSource", dye.Read());
        m.SetFloat("dissipation", Solver.DyeDissipation);
        var count = splatColor.Count;
        if (count > 0)
        {
            m.SetInt("densitySplash", 1);
            setSplatFrame(m);
            m.SetInt("colorUsed", Solver.ColorType == "Pos. based gradient" ? 1 : 0);
        }
        advectWithSplats(dye, count, velocitySplats: false);
        if (count > 0)
        {
            targetPointAct = [];
            splatDelta = [];
            splatRadius = [];
            splatColor = [];
        }

        if (Solver.BackgroundReactive && backgroundImageRT != null)
        {
            m.SetFloat("isBackground", 1);
            m.SetTexture("uSource", backgroundImageRT.Read());
            drawIntoPair(backgroundImageRT, passAdvection);
        }
    }

    void setSplatFrame(Material m)
    {
        m.SetFloat("aspectRatio", aspectRatio);
        m.SetFloat("landscape", Platform.Screen.Width > Platform.Screen.Height ? 1 : 0);
    }

    /// <summary>
    /// Advects the pair and lays the <paramref name="count"/> pending splats on it. The dye's are blended spots over
    /// the pixels each reaches, drawn after the advection; the velocity's are added inside the advection draw, on
    /// a grid so small that a loop over them costs nothing, where their sum is held within the fastest velocity
    /// before it is stored (blended impulses could pile up beyond what a half float holds, and one infinite cell
    /// would spoil the whole field), and so are the dye's with "Lighter Color", which must see the field it
    /// paints over. "splatAmount" holds the impulses for the velocity and the dye colours for the dye.
    /// </summary>
    void advectWithSplats(RenderTextureDoubleBuffered pair, int count, bool velocitySplats)
    {
        var blend = velocitySplats ? null : DyeBlend(Solver.ColorMixing);
        if (count > 0 && blend == null)
        {
            advectWithSplatsInside(pair, count, velocitySplats);
            return;
        }
        material.SetInt("splat", 0);
        drawIntoPair(pair, passAdvection);
        if (blend is { } spots)
            for (var i = 0; i < count; i++) drawSpot(pair, i, spots);
    }

    /// <summary>How the dye's splats blend by "Color mixing"; none for "Lighter Color", which blending cannot express.</summary>
    static BlendMode? DyeBlend(string mixing) => mixing switch
    {
        "Additive" => BlendMode.Screen,
        "Lighter Color" => null,
        _ => BlendMode.Over,
    };

    void drawSpot(RenderTextureDoubleBuffered pair, int i, BlendMode blend)
    {
        var m = material;
        var amount = splatColor[i];
        var area = SplatSpots.Area(targetPointAct[i], splatRadius[i], SplatSpots.Strength(amount, m.Get("_SplatIntensity").Float),
            pair.width, pair.height, m.Get("_KaleidoscopeSegments").Float, m.Get("aspectRatio").Float, m.Get("landscape").Float > 0.5f);
        if (area.IsEmpty) return;
        amounts[0] = amount;
        m.SetColorArray("splatAmount", amounts.AsSpan(0, 1));
        m.SetFloatArray("splatRadius", CollectionsMarshal.AsSpan(splatRadius).Slice(i, 1));
        m.SetVectorArray("splatPoint", CollectionsMarshal.AsSpan(targetPointAct).Slice(i, 1));
        m.SetInt("splatCount", 1);
        m.SetInt("splatsOnly", 2);
        Gpu.DrawBlended(m, passAdvection, pair.Read(), area, blend);
        m.SetInt("splatsOnly", 0);
    }

    /// <summary>
    /// Advects the pair once with up to <see cref="MaxSplatsPerDraw"/> of the pending splats; further draws of the
    /// same pass then add the rest without advecting again.
    /// </summary>
    void advectWithSplatsInside(RenderTextureDoubleBuffered pair, int count, bool velocitySplats)
    {
        var m = material;
        m.SetInt("splat", 1);
        var first = 0;
        do
        {
            var n = Math.Min(count - first, MaxSplatsPerDraw);
            m.SetInt("splatCount", n);
            if (velocitySplats)
            {
                for (var i = 0; i < n; i++) amounts[i] = new Vector4(splatDelta[first + i], 0, 0);
                m.SetColorArray("splatAmount", amounts.AsSpan(0, n));
            }
            else m.SetColorArray("splatAmount", CollectionsMarshal.AsSpan(splatColor).Slice(first, n));
            m.SetFloatArray("splatRadius", CollectionsMarshal.AsSpan(splatRadius).Slice(first, n));
            m.SetVectorArray("splatPoint", CollectionsMarshal.AsSpan(targetPointAct).Slice(first, n));
            m.SetInt("splatsOnly", first > 0 ? 1 : 0);
            if (first > 0) m.SetTexture("uSource", pair.Read());
            drawIntoPair(pair, passAdvection);
            first += MaxSplatsPerDraw;
        }
        while (first < count);
        m.SetInt("splatsOnly", 0);
    }
}
