using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.Simulation.Effects;

/// <summary>
/// What an effect reaches of its simulation: the one material, the GPU, the fields the solver made this frame,
/// the temporary pool and the picture the display will show.
/// </summary>
public sealed class EffectContext(NavierStokesSim simulation)
{
    public Material Material => simulation.material;

    public IGpu Gpu => simulation.Gpu;

    /// <summary>The dye, the velocity: as the solver left them this frame.</summary>
    public RenderTextureDoubleBuffered Dye => simulation.density ?? throw new InvalidOperationException("The dye does not exist before the first rebuild");

    public RenderTextureDoubleBuffered Velocity => simulation.velocity ?? throw new InvalidOperationException("The velocity does not exist before the first rebuild");

    /// <summary>Long side ÷ short side of the screen when the targets were built.</summary>
    public float Aspect => simulation.aspectRatio;

    /// <summary>Frames drawn so far.</summary>
    public int Frame => simulation.frame;

    /// <summary>The dye's long side as the targets were built.</summary>
    public int DyeSide => TargetSizes.DyeSide(simulation.builtResolution);

    public TargetSizes ScreenSizes => simulation.ScreenSizes;

    /// <summary>
    /// What the display shows as the fluid this frame: the dye, unless an effect before it redrew the dye into a
    /// layer of its own. Each frame starts from the dye.
    /// </summary>
    public ITexture Picture { get; set; } = null!;

    /// <summary>A pooled target of <paramref name="width"/> × <paramref name="height"/> in landscape, swapped in portrait.</summary>
    public IRenderTarget TakeTurned(int width, int height, RenderTargetFormat format) => simulation.GetTempRT(width, height, false, format);

    /// <summary>A pooled target of exactly this size.</summary>
    public IRenderTarget Take(int width, int height, RenderTargetFormat format) => simulation.Pool.Get(width, height, format);

    public void GiveBack(IRenderTarget target) => simulation.ReturnTempRT(target);

    /// <summary>Gives back a pooled target of this frame, if the field holds one, and empties the field.</summary>
    public void GiveBack(ref IRenderTarget? target)
    {
        if (target == null) return;
        GiveBack(target);
        target = null;
    }

    /// <summary>A size with a side below a pixel grows to the smallest target, with a log line naming <paramref name="what"/>.</summary>
    public (int Width, int Height) Checked((int Width, int Height) size, string what) => simulation.checkedSize(size, what);

    /// <summary>
    /// Draws a pass into the pair's write buffer and, with its second output, into <paramref name="second"/>; lets
    /// the GPU drop the read buffer and swaps the two.
    /// </summary>
    public void DrawIntoPair(RenderTextureDoubleBuffered pair, int pass, IRenderTarget second)
    {
        Gpu.Draw(Material, pass, pair.Write(), second);
        Gpu.Discard(pair.Read());
        pair.Swap();
    }

    public static System.Numerics.Vector2 TexelSize(int width, int height) => new(1f / width, 1f / height);
}
