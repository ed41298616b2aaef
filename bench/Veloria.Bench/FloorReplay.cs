using Veloria.Graphics;
using Veloria.Platform;
using Veloria.TestSupport;

namespace Veloria.Bench;

/// <summary>
/// The least a frame's pass structure costs here: the recorded frame's draws into the same targets, in the same
/// order and with the same discards, each with a trivial shader that reads one texture.
/// </summary>
sealed class FloorReplay(ProfilingGpu gpu, IReadOnlyList<ProfilingGpu.Command> frame) : IDisposable
{
    readonly Material material = new(ProbePasses.Program);

    public void DrawFrame()
    {
        ITexture? previous = null;
        foreach (var command in frame)
        {
            if (!command.IsDraw)
            {
                gpu.Inner.Discard(command.Target);
                continue;
            }
            // A pass that reads nothing still gets one read, from whatever was drawn before it.
            Draw(command.Source ?? previous, command);
            previous = command.Target;
        }
    }

    /// <summary>One copy of <paramref name="source"/> into <paramref name="target"/>.</summary>
    public void Draw(ITexture? source, IRenderTarget target) => gpu.Inner.DrawCopy(material, source, target);

    /// <summary>One copy of <paramref name="source"/> in the place of the command: over its area where it was a blended draw.</summary>
    public void Draw(ITexture? source, ProfilingGpu.Command command)
    {
        if (command.Area is not { } area) Draw(source, command.Target);
        else gpu.Inner.DrawCopy(material, source, command.Target, area.Rect, area.Blend);
    }

    public void Dispose() => material.Dispose();
}
