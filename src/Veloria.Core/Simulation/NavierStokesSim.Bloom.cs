using Veloria.Platform;

namespace Veloria.Simulation;

// The bloom step: the bright parts of the dye, blurred down a chain of ever smaller squares and back up.
public sealed partial class NavierStokesSim
{
    public const int BloomWidth = 128;

    /// <summary>
    /// The smallest level: a 2 × 2 level spreads a faint haze over the whole picture; "Spotlight" stops at 4 × 4
    /// so the glow stays around the bright fluid.
    /// </summary>
    int smallestBloomLevel => bloomSpotlightBool ? 4 : 2;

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
        for (var size = BloomWidth / 2; size >= smallestBloomLevel; size /= 2)
        {
            m.SetTexture("uTexture", last);
            var level = GetTempRT(size, size, false, RenderTargetFormat.RGB111110Float);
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
            var up = GetTempRT(larger.Width, larger.Height, false, RenderTargetFormat.RGB111110Float);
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
}
