using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.Bench;

/// <summary>
/// What each pass's shader costs per pixel, apart from the fixed cost of a pass: every distinct pass of the
/// recorded frame is drawn many times in a row into its own target, which a software renderer runs as one batch
/// with no wait between the draws, and the same number of one-read copies is drawn the same way.
/// </summary>
static class ShaderCost
{
    const int Repeats = 40, Rounds = 5;

    public static void Run(string config, ProfilingGpu gpu, IReadOnlyList<ProfilingGpu.Command> frame, FramePacer pacer)
    {
        using var copy = new FloorReplay(gpu, frame);
        var seen = new HashSet<string>();
        ITexture? previous = null;
        foreach (var command in frame)
        {
            if (!command.IsDraw) continue;
            var source = command.Source ?? previous;
            previous = command.Target;
            var name = $"{Variant(command)}@{command.Target.Width}x{command.Target.Height}";
            if (!seen.Add(name)) continue;
            var shader = new List<double>();
            var copies = new List<double>();
            for (var round = 0; round < Rounds; round++)
            {
                shader.Add(Time(pacer, () =>
                {
                    foreach (var (uniform, value) in command.Uniforms!) PassProfile.Restore(command.Material!, uniform, value);
                    for (var i = 0; i < Repeats; i++) command.DrawOn(gpu.Inner);
                }));
                copies.Add(Time(pacer, () =>
                {
                    for (var i = 0; i < Repeats; i++) copy.Draw(source, command.Target);
                }));
            }
            var (s, c) = (shader.Order().ElementAt(Rounds / 2) / Repeats, copies.Order().ElementAt(Rounds / 2) / Repeats);
            Console.WriteLine($"bench config={config} pass={name} shader_ms={s:0.000} copy_ms={c:0.000} over_copy_ms={s - c:0.000}");
        }
    }

    /// <summary>The pass with the switches its variant was compiled with that are on: each variant costs apart.</summary>
    static string Variant(ProfilingGpu.Command command)
    {
        var pass = command.Material!.Program.Passes[command.Pass];
        var on = command.Uniforms!.Where(u => pass.Specialized.Contains(u.Name) && u.Value.Value.X != 0).Select(u => $"{u.Name}={u.Value.Value.X:0.##}");
        return on.Any() ? $"{pass.Name}[{string.Join(',', on)}]" : pass.Name;
    }

    static double Time(FramePacer pacer, Action draws)
    {
        pacer.FrameQueued();
        pacer.FrameQueued();
        draws();
        pacer.FrameQueued();
        return pacer.FrameQueued();
    }
}
