using System.Numerics;
using Veloria.Platform;

namespace Veloria.Simulation;

// The sunrays step: light streaming out of the glowing fluid, from a one-channel mask at a quarter of the dye's width.
public sealed partial class NavierStokesSim
{
    public const int SunraysWidth = 256;

    void addSunraysEffect()
    {
        var m = material;
        var t = new Vector2(1f / SunraysWidth, 1f / (SunraysWidth / aspectRatio));
        m.SetVector("texelSize", t);
        m.SetTexture("uTexture", density!.Read());
        drawIntoPair(density, sunrayMask);

        m.SetTexture("uTexture", density.Read());
        var (w, h) = checkedSize((SunraysWidth, (int)(SunraysWidth / aspectRatio)), "sunrays");
        sunrays = GetTempRT(w, h, false, RenderTargetFormat.RHalf);
        Gpu.Draw(m, sunrayShader, sunrays);

        m.SetVector("texelSize", t);
        m.SetTexture("uTexture", sunrays);
        sunraysTemp = GetTempRT(w, h, false, RenderTargetFormat.RHalf);
        Gpu.Draw(m, blurPass, sunraysTemp);

        m.SetVector("texelSize", t);
        m.SetTexture("uTexture", sunraysTemp);
        Gpu.Draw(m, blurPass, sunrays);
        ReturnTempRT(sunraysTemp);
        sunraysTemp = null;
    }
}
