/*
 * Fills the shared material's inputs and draws the result image in one pass, once the effects'
 * Draw has set Effects.Picture.
 */
namespace Veloria.Simulation;

// The display step: the last pass of a frame, composing the fluid, the background and every effect into the result image.
public sealed partial class NavierStokesSim
{
    void display()
    {
        var m = material;
        if (Solver.BackgroundReactive && backgroundImageRT != null) m.SetTexture("_background", backgroundImageRT.Read());
        else if (Solver.BackgroundType == BackgroundTypes.Ndi) m.SetTexture("_background", backgroundImageNDI);
        else if (Solver.BackgroundType == BackgroundTypes.Image) m.SetTexture("_background", backgroundImage);

        var dye = density!;
        m.SetVector("texelSize", texelSize(dye.width, dye.height));
        var source = Effects.Picture;
        m.SetTexture("uSource", source);
        // 1 only when both sides match, so a 1024×576 source on a 1920×1080 result gives 0.
        m.SetInt("sourceAtPixels", source.Width == result!.Width && source.Height == result.Height ? 1 : 0);
        m.SetTexture("uVelocity", velocity!.Read());

        if (Solver.BackgroundType == BackgroundTypes.Clock && clock is { ActiveSelf: false }) clock.SetActive(true);
        else if (Solver.BackgroundType != BackgroundTypes.Clock && clock is { ActiveSelf: true }) clock.SetActive(false);
        // Must follow the switch above: it reads ActiveInHierarchy, so a clock just switched on
        // already has its glyphs this frame.
        setClockGlyphs(m);
        Effects.Compose(m);

        Gpu.Draw(m, passDisplay, result!);
        // Only after the draw, which still reads the pooled targets given back here.
        Effects.Finish();
    }
}
