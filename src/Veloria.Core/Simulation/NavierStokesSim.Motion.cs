using Veloria.Platform;

namespace Veloria.Simulation;

// The motion step: the coarse flow direction that the display smears the fluid along.
public sealed partial class NavierStokesSim
{
    const int MotionWidth = 32;

    void addMotionBlur()
    {
        if (motion == null)
        {
            // Made once for the aspect of its day: it only gives a direction, so a stale shape after a rotation does no harm.
            var (w, h) = checkedSize((MotionWidth, (int)(MotionWidth / aspectRatio)), "motion");
            motion = Gpu.CreateRenderTarget("motion", w, h, RenderTargetFormat.RGHalf);
        }
        var m = material;
        m.SetTexture("uTexture", velocity!.Read());
        Gpu.Draw(m, passMotion, motion);
    }
}
