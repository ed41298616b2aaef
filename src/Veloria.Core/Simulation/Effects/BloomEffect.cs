using Veloria.Graphics;
using Veloria.Platform;
using Veloria.Settings.Parameters;

namespace Veloria.Simulation.Effects;

/// <summary>"Bloom": the bright parts of the dye, blurred down a chain of ever smaller levels and back up.</summary>
public sealed class BloomEffect : PostEffect
{
    const int BloomWidth = 128;

    readonly BoolParameter enabled, spotlight, radial;
    readonly FloatParameter threshold, intensity;
    bool on, spotlightOn;
    float thresholdValue;
    IRenderTarget? bloom;

    /// <summary>The bloom levels on their way down, smallest on top.</summary>
    readonly Stack<IRenderTarget> levels = new();

    public BloomEffect(SettingsParameters settings)
    {
        enabled = Settings.Add(settings.Bool("Bloom", "Enabled"));
        spotlight = Settings.Add(settings.Bool("Bloom", "Spotlight"));
        radial = Settings.Add(settings.Bool("Bloom", "Bloom radial"));
        threshold = Settings.Add(settings.Float("Bloom", "Threshold"));
        intensity = Settings.Add(settings.Float("Bloom", "Intensity"));
    }

    /// <summary>The pooled glow of this frame, which the display reads; none between frames.</summary>
    public IRenderTarget? Target => bloom;

    public IReadOnlyCollection<IRenderTarget> Levels => levels;

    protected override void Apply(Material material)
    {
        on = enabled.Value;
        spotlightOn = spotlight.Value;
        thresholdValue = threshold.Value;
        material.SetFloat("_BloomIntensity", intensity.Value);
        material.SetFloat("_BloomThreshold", thresholdValue);
        material.SetFloat("_BloomRadial", radial.Value ? 1 : 0);
        material.SetInt("_Bloom", on ? 1 : 0);
    }

    /// <summary>
    /// The smallest level's long side: a 2-wide level spreads a faint haze over the whole picture; "Spotlight"
    /// stops at 4 so the glow stays around the bright fluid.
    /// </summary>
    int smallestLevel => spotlightOn ? 4 : 2;

    /// <summary>
    /// Levels a quarter of the size each, from the 128-wide prefilter: 32, 8 and 2 wide, or with "Spotlight"
    /// 32, 8 and a last halving step to 4. Each quarter step does in one pass what two halving steps did, so the
    /// chain is half as many passes. Levels keep the screen's shape, so the glow is round on a wide screen.
    /// </summary>
    public override void Draw()
    {
        if (!on) return;
        var c = Context;
        var m = c.Material;
        var blur = m.FindPass("BLOOM_BLUR_SHADER");
        var dye = c.Dye.Read();
        var (w, h) = c.Checked((BloomWidth, (int)(BloomWidth / c.Aspect)), "bloom");
        bloom = c.TakeTurned(w, h, RenderTargetFormat.RGB111110Float);

        m.SetTexture("uTexture", dye);
        m.SetInt("particleBloom", 0);
        // The particles' glow sets its own cut on the shared uniform each frame.
        m.SetFloat("_BloomThreshold", thresholdValue);
        c.Gpu.Draw(m, m.FindPass("BLOOM_PREFILTER_SHADER"), bloom);

        m.SetInt("down", 1);
        var last = bloom;
        while (nextLevel(last.Width, last.Height) is var (lw, lh) && Math.Max(lw, lh) >= smallestLevel)
        {
            m.SetTexture("uTexture", last);
            var level = c.Take(lw, lh, RenderTargetFormat.RGB111110Float);
            c.Gpu.Draw(m, blur, level);
            levels.Push(level);
            last = level;
        }

        last = levels.Pop();
        m.SetInt("down", 0);
        while (levels.Count > 0)
        {
            var larger = levels.Pop();
            m.SetTexture("uTexture", last);
            m.SetTexture("uBloom", larger);
            var up = c.Take(larger.Width, larger.Height, RenderTargetFormat.RGB111110Float);
            c.Gpu.Draw(m, blur, up);
            c.GiveBack(larger);
            c.GiveBack(last);
            last = up;
        }

        m.SetTexture("uTexture", last);
        m.SetTexture("uBloom", dye);
        c.Gpu.Draw(m, m.FindPass("BLOOM_FINAL_SHADER"), bloom);
        c.GiveBack(last);
    }

    /// <summary>
    /// A quarter of the level's size, or a half where a quarter would fall below the smallest level; a side of
    /// a wide screen's short edge never below one texel.
    /// </summary>
    (int Width, int Height) nextLevel(int width, int height)
    {
        var divisor = Math.Max(width, height) / 4 >= smallestLevel ? 4 : 2;
        return (Math.Max(1, width / divisor), Math.Max(1, height / divisor));
    }

    public override void Compose(Material display)
    {
        if (on) display.SetTexture("uBloom", bloom);
    }

    public override void Finish() => Context.GiveBack(ref bloom);

    public override void Dispose()
    {
        // Pooled targets go with the pool.
        bloom = null;
        levels.Clear();
        base.Dispose();
    }
}
