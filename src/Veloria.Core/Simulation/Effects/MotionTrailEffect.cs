using Veloria.Graphics;
using Veloria.Platform;
using Veloria.Settings.Parameters;

namespace Veloria.Simulation.Effects;

/// <summary>"Motion": the coarse flow direction that the display smears the fluid along.</summary>
public sealed class MotionTrailEffect : PostEffect
{
    const int MotionWidth = 32;

    readonly BoolParameter enabled;
    readonly FloatParameter intensity;
    readonly ParticlesEffect particles;
    bool on;
    IRenderTarget? motion;

    /// <summary>The trail is kept while the particles are on as well; switching both off frees one target a frame, theirs first.</summary>
    public MotionTrailEffect(SettingsParameters settings, ParticlesEffect particles)
    {
        this.particles = particles;
        enabled = Settings.Add(settings.Bool("Motion", "Enabled"));
        intensity = Settings.Add(settings.Float("Motion", "Intensity"));
    }

    /// <summary>A 32-wide copy of the velocity: the direction of the trail.</summary>
    public IRenderTarget? Target => motion;

    protected override void Apply(Material material)
    {
        on = enabled.Value;
        material.SetInt("motionOn", on ? 1 : 0);
        if (on) material.SetFloat("motionInt", intensity.Value);
    }

    public override void Draw()
    {
        var c = Context;
        if (!on && !particles.On)
        {
            // At most one target per frame, so switching both off never costs one long frame.
            if (particles.HoldsState) particles.ReleaseState();
            else if (motion != null)
            {
                motion.Dispose();
                motion = null;
            }
            return;
        }
        if (motion == null)
        {
            // Made once for the aspect of its day: it only gives a direction, so a stale shape after a rotation does no harm.
            var (w, h) = c.Checked((MotionWidth, (int)(MotionWidth / c.Aspect)), "motion");
            motion = c.Gpu.CreateRenderTarget("motion", w, h, RenderTargetFormat.RGHalf);
        }
        var m = c.Material;
        m.SetTexture("uTexture", c.Velocity.Read());
        c.Gpu.Draw(m, m.FindPass("MOTION"), motion);
    }

    public override void Compose(Material display)
    {
        if (!on) return;
        display.SetVector("dyeTexelSize", EffectContext.TexelSize(motion!.Width, motion.Height));
        display.SetTexture("_motion", motion);
    }

    public override void Dispose()
    {
        motion?.Dispose();
        motion = null;
        base.Dispose();
    }
}
