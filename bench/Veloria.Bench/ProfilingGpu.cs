using System.Diagnostics;
using Veloria.Desktop.Gpu;
using Veloria.Graphics;
using Veloria.Platform;
using Veloria.Recording;

namespace Veloria.Bench;

/// <summary>
/// The real GPU with a recorder in front: it counts the passes of a frame, names the step each pass belongs
/// to (so the step timer can bracket them) and, while asked to, keeps the frame's sequence of draws and
/// discards for the floor replay.
/// </summary>
sealed class ProfilingGpu(GlGpu gpu) : IGpu
{
    /// <summary>
    /// One draw or discard of a recorded frame: the target, and for a draw the texture it read first, the pass
    /// and the values of the uniforms it declares as they were when it was drawn.
    /// </summary>
    /// <param name="Area">For a blended draw, the part of the target it covers and how it blends.</param>
    /// <param name="ReadBack">For a read-back of <paramref name="Target"/>, the size of the copy.</param>
    /// <param name="Second">For a draw into two targets at once, the one its second output goes to.</param>
    public readonly record struct Command(IRenderTarget Target, ITexture? Source, bool IsDraw,
        Material? Material = null, int Pass = -1, (string Name, UniformValue Value)[]? Uniforms = null, string? Step = null,
        (PixelRect Rect, BlendMode Blend)? Area = null, (int Width, int Height)? ReadBack = null, IRenderTarget? Second = null)
    {
        public bool IsReadBack => ReadBack != null;

        public bool IsDiscard => !IsDraw && ReadBack == null;

        /// <summary>Draws the command as it was recorded, with the material's uniforms as they are now.</summary>
        public void DrawOn(IGpu gpu) => DrawWith(gpu, Material!, Pass, Target, Area, Second);
    }

    /// <summary>A plain draw, a blended one over <paramref name="area"/>, or one into two targets at once.</summary>
    static void DrawWith(IGpu gpu, Material material, int pass, IRenderTarget target, (PixelRect Rect, BlendMode Blend)? area, IRenderTarget? second)
    {
        if (area is { } blended) gpu.DrawBlended(material, pass, target, blended.Rect, blended.Blend);
        else if (second != null) gpu.Draw(material, pass, target, second);
        else gpu.Draw(material, pass, target);
    }

    public GlGpu Inner { get; } = gpu;

    /// <summary>The step of a recording's own work: its picture's pass and its read-back.</summary>
    public const string RecordingStep = "recording";

    public int Passes { get; private set; }

    /// <summary>Names each pass and target size as a step of its own, for a finer profile.</summary>
    public static bool StepsArePasses { get; set; }

    /// <summary>Called before every draw with the name of the step it belongs to.</summary>
    public Action<string>? StepStarting { get; set; }

    public List<Command>? Recording { get; set; }

    /// <summary>Called before every draw with the pass's name and the material as the pass will see it.</summary>
    public Action<string, Material>? Drawing { get; set; }

    /// <summary>Called after every draw with the pass's name and its target.</summary>
    public Action<string, IRenderTarget>? Drawn { get; set; }

    public long Waits => Inner.Waits;

    public int MaxTextureSize => Inner.MaxTextureSize;

    /// <summary>Time spent inside the real GPU's draws, discards and clears since the frame started.</summary>
    public TimeSpan InsideGpuCalls => Stopwatch.GetElapsedTime(0, insideTicks);

    long insideTicks;

    public void StartFrame() => (Passes, insideTicks) = (0, 0);

    public void Draw(Material material, int pass, IRenderTarget target) => Run(material, pass, target, null);

    public void Draw(Material material, int pass, IRenderTarget target, IRenderTarget second) => Run(material, pass, target, null, second);

    /// <summary>A blended draw goes into the target of the pass before it, so it counts as no pass of its own.</summary>
    public void DrawBlended(Material material, int pass, IRenderTarget target, PixelRect area, BlendMode blend) =>
        Run(material, pass, target, (area, blend));

    void Run(Material material, int pass, IRenderTarget target, (PixelRect Rect, BlendMode Blend)? area, IRenderTarget? second = null)
    {
        var info = material.Program.Passes[pass];
        var step = StepsArePasses ? $"{info.Name}@{target.Width}x{target.Height}" : StepOf(info.Name, material);
        StepStarting?.Invoke(step);
        // Only a recorded frame pays for the snapshot: the measured frames must carry no work of the bench's own.
        Recording?.Add(new Command(target, FirstSource(info, material, target), true, material, pass,
            [.. info.Uniforms.Where(material.Has).Select(n => (n, material.Get(n).Snapshot()))], step, area, Second: second));
        if (area == null) Passes++;
        Drawing?.Invoke(info.Name, material);
        var start = Stopwatch.GetTimestamp();
        DrawWith(Inner, material, pass, target, area, second);
        insideTicks += Stopwatch.GetTimestamp() - start;
        Drawn?.Invoke(info.Name, target);
    }

    public void Discard(IRenderTarget target)
    {
        Recording?.Add(new Command(target, null, false));
        var start = Stopwatch.GetTimestamp();
        Inner.Discard(target);
        insideTicks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>The steps of a frame as the simulation runs them; the particles' glow borrows the bloom passes.</summary>
    static string StepOf(string pass, Material material) => pass switch
    {
        "VORTICITY" => "vorticity",
        "BORDER" => "border",
        "PRESSURE" => "pressure",
        "ADVECTION" => "advection",
        "SPLAT" => "tilt",
        "SETIMAGE" => "background",
        "MOTION" => "motion",
        "PARTICLES" => "particles",
        "BLOOM_PREFILTER_SHADER" or "BLOOM_BLUR_SHADER" or "BLOOM_FINAL_SHADER" => material.Get("particleBloom").Int == 1 ? "particles" : "bloom",
        "SUNRAY_MASK" or "SUNRAY_SHADER" or "BLUR" => "sunrays",
        "FLAREFINAL" => "effects",
        "DISPLAY" => "display",
        VideoPicture.PassName => RecordingStep,
        _ => pass.ToLowerInvariant(),
    };

    /// <summary>
    /// The texture the floor's copy reads for this pass: the field the pass carries over into its target (its
    /// first input of the target's size, as the advected dye is for the dye's advection), else its first input.
    /// </summary>
    static ITexture? FirstSource(ShaderPass pass, Material material, IRenderTarget target)
    {
        ITexture? first = null;
        foreach (var name in pass.Uniforms)
        {
            if (material.Get(name) is not { Kind: UniformKind.Texture, Texture: { } texture } || ReferenceEquals(texture, target)) continue;
            if (texture.Width == target.Width && texture.Height == target.Height) return texture;
            first ??= texture;
        }
        return first;
    }

    public IRenderTarget CreateRenderTarget(string name, int width, int height, RenderTargetFormat format) => Inner.CreateRenderTarget(name, width, height, format);
    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba8) => Inner.CreateTexture(width, height, rgba8);
    public void Clear(IRenderTarget target, float r, float g, float b, float a)
    {
        var start = Stopwatch.GetTimestamp();
        Inner.Clear(target, r, g, b, a);
        insideTicks += Stopwatch.GetTimestamp() - start;
    }
    public byte[] ReadPixelsRgba8(IRenderTarget target) => Inner.ReadPixelsRgba8(target);
    public float[] ReadPixelsFloat(IRenderTarget target) => Inner.ReadPixelsFloat(target);
    public IReadBack CreateReadBack(int width, int height) => new ReadBackInView(this, Inner.CreateReadBack(width, height));
    public IReadBack CreateStoredReadBack(int width, int height) => new ReadBackInView(this, Inner.CreateStoredReadBack(width, height));

    /// <summary>A read-back whose requests are timed and recorded as commands of the frame, so the floor replays them.</summary>
    sealed class ReadBackInView(ProfilingGpu owner, IReadBack inner) : IReadBack
    {
        public int Width => inner.Width;
        public int Height => inner.Height;
        public int Pending => inner.Pending;

        public bool Request(ITexture source)
        {
            owner.StepStarting?.Invoke(RecordingStep);
            if (source is IRenderTarget target)
                owner.Recording?.Add(new Command(target, null, false, Step: RecordingStep, ReadBack: (Width, Height)));
            var start = Stopwatch.GetTimestamp();
            var started = inner.Request(source);
            owner.insideTicks += Stopwatch.GetTimestamp() - start;
            return started;
        }

        public bool TryTake(Span<byte> destination)
        {
            var start = Stopwatch.GetTimestamp();
            var taken = inner.TryTake(destination);
            owner.insideTicks += Stopwatch.GetTimestamp() - start;
            return taken;
        }

        public void Dispose() => inner.Dispose();
    }
}
