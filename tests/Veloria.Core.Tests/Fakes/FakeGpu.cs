using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.Tests.Fakes;

public enum FakeGpuCommandKind { Create, Clear, Draw, Discard, Dispose }

/// <summary>
/// One call the GPU received. A draw keeps the pass, the target and the values of exactly the uniforms the
/// pass declares, as they were when it was drawn.
/// </summary>
/// <param name="Area">For a blended draw, the part of the target it covers; null for a draw over the whole target.</param>
/// <param name="Second">For a draw into two targets at once, the one its second output went to.</param>
public sealed record FakeGpuCommand(FakeGpuCommandKind Kind, FakeRenderTarget? Target, string? Pass = null,
    IReadOnlyDictionary<string, UniformValue>? Uniforms = null, PixelRect? Area = null, BlendMode? Blend = null,
    FakeRenderTarget? Second = null)
{
    /// <summary>The value the pass saw; <see cref="UniformKind.Unset"/> when nothing had set it.</summary>
    public UniformValue Uniform(string name) =>
        Uniforms != null && Uniforms.TryGetValue(name, out var value) ? value : default;

    public override string ToString() => Kind == FakeGpuCommandKind.Draw ? $"Draw {Pass} into {Target?.Name}" : $"{Kind} {Target?.Name}";
}

/// <summary>A GPU that draws nothing and records everything, so pass order and uniform values are testable without one.</summary>
public sealed class FakeGpu : IGpu
{
    readonly List<FakeRenderTarget> live = [];

    public List<FakeGpuCommand> Commands { get; } = [];
    public List<FakeTexture> Textures { get; } = [];

    /// <summary>When set, creating a target of this debug name fails with this text, as an out-of-memory GL would.</summary>
    public (string Name, string Error)? FailCreating { get; set; }

    /// <summary>When set, a target with a side longer than this fails, as a GPU out of memory would, although it is within <see cref="MaxTextureSize"/>.</summary>
    public int? RefuseLargerThan { get; set; }

    public long Waits { get; private set; }

    /// <summary>What a common desktop GPU allows; creating a larger target fails as the real one would.</summary>
    public int MaxTextureSize { get; set; } = 16384;

    public IReadOnlyList<FakeRenderTarget> LiveTargets => live;

    public IEnumerable<FakeGpuCommand> Draws => Commands.Where(c => c.Kind == FakeGpuCommandKind.Draw);

    public IRenderTarget CreateRenderTarget(string name, int width, int height, RenderTargetFormat format)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{name}: {width}x{height}");
        if (FailCreating is { } fail && fail.Name == name) throw new InvalidOperationException(fail.Error);
        if (Math.Max(width, height) > RefuseLargerThan) throw new InvalidOperationException($"{name}: {width}x{height}: GL_OUT_OF_MEMORY");
        if (width > MaxTextureSize || height > MaxTextureSize) throw new InvalidOperationException($"{name}: {width}x{height} is beyond the GPU's {MaxTextureSize}");
        var target = new FakeRenderTarget(this, name, width, height, format);
        live.Add(target);
        Commands.Add(new(FakeGpuCommandKind.Create, target));
        return target;
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba8)
    {
        if (rgba8.Length != width * height * 4) throw new ArgumentException("size does not match the bytes", nameof(rgba8));
        var texture = new FakeTexture(width, height);
        Textures.Add(texture);
        return texture;
    }

    public void Clear(IRenderTarget target, float r, float g, float b, float a) => Commands.Add(new(FakeGpuCommandKind.Clear, Own(target)));

    public void Draw(Material material, int pass, IRenderTarget target) => Record(material, pass, target, null, null);

    public void Draw(Material material, int pass, IRenderTarget target, IRenderTarget second)
    {
        var (t, s) = (Own(target), Own(second));
        if (t == s || t.Width != s.Width || t.Height != s.Height)
            throw new ArgumentException($"a pass draws into two targets of one size at once, not {t} and {s}", nameof(second));
        Record(material, pass, target, null, null, s);
    }

    public void DrawBlended(Material material, int pass, IRenderTarget target, PixelRect area, BlendMode blend)
    {
        var t = Own(target);
        if (area.X < 0 || area.Y < 0 || area.X + area.Width > t.Width || area.Y + area.Height > t.Height)
            throw new ArgumentOutOfRangeException(nameof(area), $"{area} lies outside {t}");
        if (!area.IsEmpty) Record(material, pass, target, area, blend);
    }

    void Record(Material material, int pass, IRenderTarget target, PixelRect? area, BlendMode? blend, FakeRenderTarget? second = null)
    {
        var passes = material.Program.Passes;
        if (pass < 0 || pass >= passes.Count) throw new ArgumentOutOfRangeException(nameof(pass), $"{material.Program.Name} has no pass {pass}");
        var seen = new Dictionary<string, UniformValue>(StringComparer.Ordinal);
        foreach (var name in passes[pass].Uniforms)
            if (material.Has(name)) seen[name] = material.Get(name).Snapshot();
        Commands.Add(new(FakeGpuCommandKind.Draw, Own(target), passes[pass].Name, seen, area, blend, second));
    }

    public void Discard(IRenderTarget target) => Commands.Add(new(FakeGpuCommandKind.Discard, Own(target)));

    public byte[] ReadPixelsRgba8(IRenderTarget target)
    {
        Waits++;
        return new byte[target.Width * target.Height * 4];
    }

    public float[] ReadPixelsFloat(IRenderTarget target)
    {
        Waits++;
        return new float[target.Width * target.Height * 4];
    }

    public List<FakeReadBack> ReadBacks { get; } = [];

    public IReadBack CreateReadBack(int width, int height)
    {
        var readBack = new FakeReadBack(width, height);
        ReadBacks.Add(readBack);
        return readBack;
    }

    public IReadBack CreateStoredReadBack(int width, int height) => CreateReadBack(width, height);

    internal void Disposed(FakeRenderTarget target)
    {
        live.Remove(target);
        Commands.Add(new(FakeGpuCommandKind.Dispose, target));
    }

    FakeRenderTarget Own(IRenderTarget target) => target switch
    {
        FakeRenderTarget { IsCreated: true } t when ReferenceEquals(t.Gpu, this) => t,
        FakeRenderTarget t => throw new ObjectDisposedException(t.Name),
        _ => throw new ArgumentException(target.Name + " is not a target of this GPU", nameof(target)),
    };
}

public sealed class FakeRenderTarget(FakeGpu gpu, string name, int width, int height, RenderTargetFormat format) : IRenderTarget
{
    internal FakeGpu Gpu { get; } = gpu;
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public RenderTargetFormat Format { get; } = format;
    public TextureFilter Filter { get; set; }
    public TextureWrap Wrap { get; set; }
    public bool IsCreated { get; private set; } = true;
    public (int, int) Size => (Width, Height);

    public void Dispose()
    {
        if (!IsCreated) return;
        IsCreated = false;
        Gpu.Disposed(this);
    }

    public override string ToString() => $"{Name} {Width}x{Height} {Format}";
}

public sealed class FakeTexture(int width, int height) : ITexture
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public bool IsDisposed { get; private set; }
    public void Dispose() => IsDisposed = true;
    public override string ToString() => $"picture {Width}x{Height}";
}
