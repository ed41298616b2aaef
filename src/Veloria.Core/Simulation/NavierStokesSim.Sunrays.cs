using System.Numerics;
using Veloria.Platform;

namespace Veloria.Simulation;

// The sunrays step: light streaming out of the glowing fluid, marched at a quarter of the dye's width.
public sealed partial class NavierStokesSim
{
    public const int SunraysWidth = 256;

    /// <summary>
    /// The rays weigh the dye's light themselves, so the dye stays as the solver left it; one blur pass, as
    /// wide as two small ones, smooths them into `sunrays`, which the display reads.
    /// </summary>
    void addSunraysEffect()
    {
        var m = material;
        var t = new Vector2(1f / SunraysWidth, 1f / (SunraysWidth / aspectRatio));
        m.SetVector("texelSize", t);
        m.SetTexture("uTexture", density!.Read());
        var (w, h) = checkedSize((SunraysWidth, (int)(SunraysWidth / aspectRatio)), "sunrays");
        sunraysTemp = GetTempRT(w, h, false, RenderTargetFormat.RHalf);
        Gpu.Draw(m, sunrayShader, sunraysTemp);

        m.SetTexture("uTexture", sunraysTemp);
        sunrays = GetTempRT(w, h, false, RenderTargetFormat.RHalf);
        Gpu.Draw(m, blurPass, sunrays);
        ReturnTempRT(sunraysTemp);
        sunraysTemp = null;
    }
}
