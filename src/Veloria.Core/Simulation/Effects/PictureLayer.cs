using Veloria.Platform;

namespace Veloria.Simulation.Effects;

/// <summary>
/// Chromatic aberration and pixelation share one pass ("FLAREFINAL"), so both together cost one draw: while either
/// is on, the picture is redrawn into a pooled layer of the dye's size, and the display shows that layer.
/// </summary>
public sealed class PictureLayer(ChromaticAberrationEffect chromatic, PixelationEffect pixelation) : PostEffect
{
    IRenderTarget? layer;

    /// <summary>This frame's layer; none while both effects are off.</summary>
    public IRenderTarget? Layer => layer;

    public override void Draw()
    {
        if (!chromatic.On && !pixelation.On) return;
        var c = Context;
        var m = c.Material;
        var (w, h) = c.Checked((c.DyeSide, (int)(c.DyeSide / c.Aspect)), "effectLayer");
        layer = c.TakeTurned(w, h, RenderTargetFormat.RGBAHalf);
        m.SetTexture("_HighTex", c.Picture);
        c.Gpu.Draw(m, m.FindPass("FLAREFINAL"), layer);
        c.Picture = layer;
    }

    public override void Finish() => Context.GiveBack(ref layer);
}
