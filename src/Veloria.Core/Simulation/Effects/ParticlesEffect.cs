using Veloria.Graphics;
using Veloria.Platform;
using Veloria.Settings.Parameters;

namespace Veloria.Simulation.Effects;

/// <summary>"Particles": dust carried by the flow, drawn as dots, and the glow around them.</summary>
public sealed class ParticlesEffect : PostEffect
{
    const int ParticlesWidth = 500;

    /// <summary>The glow's brightness cut and strength: fixed, so the particles look the same whatever the bloom settings.</summary>
    const float GlowThreshold = 0.25f, GlowIntensity = 0.25f;

    readonly BoolParameter enabled, blurred;
    readonly FloatParameter density;
    bool blurredOn;

    public ParticlesEffect(SettingsParameters settings)
    {
        enabled = Settings.Add(settings.Bool("Particles", "Enabled"));
        blurred = Settings.Add(settings.Bool("Particles", "Blurred"));
        density = Settings.Add(settings.Float("Particles", "Density"));
    }

    public bool On { get; private set; }

    /// <summary>The particle state. Remade after every rebuild; freed when motion and particles are both off.</summary>
    public RenderTextureDoubleBuffered? State { get; private set; }

    /// <summary>The particles as drawn dots, and those dots with their glow as the display shows them; remade with the state.</summary>
    public IRenderTarget? Dots { get; private set; }

    public IRenderTarget? Glowing { get; private set; }

    /// <summary>Set by every rebuild: the next frame makes the targets anew.</summary>
    public bool Remake { get; private set; }

    internal bool HoldsState => State != null;

    internal void ReleaseState()
    {
        State?.Dispose();
        State = null;
    }

    protected override void Apply(Material material)
    {
        On = enabled.Value;
        blurredOn = blurred.Value;
        material.SetInt("_useParticles", On ? 1 : 0);
        if (On) material.SetFloat("_particleDensity", density.Value);
    }

    public override void Resized() => Remake = true;

    public override void Draw()
    {
        if (!On) return;
        var c = Context;
        var gpu = c.Gpu;
        if (State == null || Remake)
        {
            State?.Dispose();
            var (w, h) = c.Checked(c.ScreenSizes.Scaled(ParticlesWidth), "particles");
            State = new RenderTextureDoubleBuffered(gpu, w, h, 0, RenderTargetFormat.RGBAHalf, "particles");
        }
        var state = State;
        if (Dots == null || Glowing == null || Remake)
        {
            Dots?.Dispose();
            Glowing?.Dispose();
            Remake = false;
            Dots = gpu.CreateRenderTarget("particlesAfter", state.width, state.height, RenderTargetFormat.RGB111110Float);
            Glowing = gpu.CreateRenderTarget("bloomPart", state.width, state.height, RenderTargetFormat.RGB111110Float);
        }
        var (dots, glowing) = (Dots, Glowing);

        var m = c.Material;
        m.SetInt("frame", c.Frame);
        m.SetTexture("uTexture", state.Read());
        m.SetTexture("uVelocity", c.Velocity.Read());
        m.SetVector("texelSize", EffectContext.TexelSize(state.width, state.height));
        // The state and the dust drawn from it in one draw: a pass of its own for the dust would only read the
        // state back at each texel, and cost a pass's fixed time.
        c.DrawIntoPair(state, m.FindPass("PARTICLES"), dots);

        // The glow in one draw at the dust's size: the final cuts the dust's bright part, blurs it and mixes dust
        // and glow, lit by the flow, for the display's one read. A pass of its own for the blur would cost its
        // fixed time for a few reads per texel. At the dust's shape, the glow stays round on a wide screen.
        m.SetInt("particleBloom", 1);
        m.SetTexture("uBloom", dots);
        m.SetFloat("_BloomThreshold", GlowThreshold);
        m.SetInt("_blurredParticles", blurredOn ? 1 : 0);
        m.SetFloat("_particleGlow", GlowIntensity);
        m.SetFloat("aspectRatio", c.Aspect);
        gpu.Draw(m, m.FindPass("BLOOM_FINAL_SHADER"), glowing);
    }

    public override void Compose(Material display)
    {
        if (!On) return;
        // The grains and their glow, mixed and lit by the particle step ("Blurred" chose how).
        display.SetTexture("uParticles", Glowing);
    }

    public override void Dispose()
    {
        ReleaseState();
        Dots?.Dispose();
        Glowing?.Dispose();
        Dots = Glowing = null;
        base.Dispose();
    }
}
