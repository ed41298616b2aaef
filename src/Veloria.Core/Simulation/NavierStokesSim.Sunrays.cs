using System.Numerics;
using Veloria.Platform;

namespace Veloria.Simulation;

// The sunrays step: light streaming out of the glowing fluid, at a quarter of the dye's width.
public sealed partial class NavierStokesSim
{
    const int SunraysWidth = 256;

    /// <summary>
    /// The mask of the fluid's light at the rays' own size, so the marcher's many reads stay in a small picture
    /// and the dye is left as the solver made it; the rays over it; one blur, as wide as two small ones, into
    /// `sunrays`, which the display reads.
    /// </summary>
    void addSunraysEffect()
    {
        var m = material;
        var t = new Vector2(1f / SunraysWidth, 1f / (SunraysWidth / aspectRatio));
        var (w, h) = checkedSize((SunraysWidth, (int)(SunraysWidth / aspectRatio)), "sunrays");
        m.SetVector("texelSize", t);
        m.SetTexture("uTexture", density!.Read());
        sunrays = GetTempRT(w, h, false, RenderTargetFormat.RHalf);
        Gpu.Draw(m, sunrayMask, sunrays);

        m.SetTexture("uTexture", sunrays);
        sunraysTemp = GetTempRT(w, h, false, RenderTargetFormat.RHalf);
        Gpu.Draw(m, sunrayShader, sunraysTemp);

        m.SetTexture("uTexture", sunraysTemp);
        Gpu.Draw(m, blurPass, sunrays);
        ReturnTempRT(sunraysTemp);
        sunraysTemp = null;
    }
}
