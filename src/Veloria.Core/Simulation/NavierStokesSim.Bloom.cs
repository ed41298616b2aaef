using Veloria.Platform;

namespace Veloria.Simulation;

// The bloom step: the bright parts of the dye, blurred down a chain of ever smaller levels and back up.
public sealed partial class NavierStokesSim
{
    const int BloomWidth = 128;

    /// <summary>
    /// The smallest level's long side: a 2-wide level spreads a faint haze over the whole picture; "Spotlight"
    /// stops at 4 so the glow stays around the bright fluid.
    /// </summary>
    int smallestBloomLevel => bloomSpotlightBool ? 4 : 2;

    /// <summary>
    /// Levels a quarter of the size each, from the 128-wide prefilter: 32, 8 and 2 wide, or with "Spotlight"
    /// 32, 8 and a last halving step to 4. Each quarter step does in one pass what two halving steps did, so the
    /// chain is half as many passes. Levels keep the screen's shape, so the glow is round on a wide screen.
    /// </summary>
    void addBloom()
    {
        var m = material;
        var dye = density!.Read();
        var (w, h) = checkedSize((BloomWidth, (int)(BloomWidth / aspectRatio)), "bloom");
        bloom = GetTempRT(w, h, false, RenderTargetFormat.RGB111110Float);

        m.SetTexture("uTexture", dye);
        m.SetInt("particleBloom", 0);
        m.SetFloat("_BloomThreshold", bloomThresholdFloat);
        Gpu.Draw(m, bloomPrefilter, bloom);

        m.SetInt("down", 1);
        var last = bloom;
        while (nextBloomLevel(last.Width, last.Height) is var (lw, lh) && Math.Max(lw, lh) >= smallestBloomLevel)
        {
            m.SetTexture("uTexture", last);
            var level = Pool.Get(lw, lh, RenderTargetFormat.RGB111110Float);
            Gpu.Draw(m, bloomBlur, level);
            bloomFBO.Push(level);
            last = level;
        }

        last = bloomFBO.Pop();
        m.SetInt("down", 0);
        while (bloomFBO.Count > 0)
        {
            var larger = bloomFBO.Pop();
            m.SetTexture("uTexture", last);
            m.SetTexture("uBloom", larger);
            var up = Pool.Get(larger.Width, larger.Height, RenderTargetFormat.RGB111110Float);
            Gpu.Draw(m, bloomBlur, up);
            ReturnTempRT(larger);
            ReturnTempRT(last);
            last = up;
        }

        m.SetTexture("uTexture", last);
        m.SetTexture("uBloom", dye);
        m.SetFloat("_BloomIntensity", bloomIntensityFloat);
        Gpu.Draw(m, bloomFinal, bloom);
        ReturnTempRT(last);
    }

    /// <summary>
    /// A quarter of the level's size, or a half where a quarter would fall below the smallest level; a side of
    /// a wide screen's short edge never below one texel.
    /// </summary>
    (int Width, int Height) nextBloomLevel(int width, int height)
    {
        var divisor = Math.Max(width, height) / 4 >= smallestBloomLevel ? 4 : 2;
        return (Math.Max(1, width / divisor), Math.Max(1, height / divisor));
    }
}
