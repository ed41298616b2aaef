using Veloria.Engine;
using Veloria.Graphics;
using Veloria.Platform;
using Veloria.Simulation;

namespace Veloria.Services.Boot;

/// <summary>
/// The calm fluid behind the boot splash, drawn each frame by one pass into a picture the window shows until
/// a fluid scene has its own result image.
/// </summary>
public sealed class SplashBackdrop : Component
{
    // Half the window's size is plenty for soft swirls and halves the cost on a software renderer.
    const int Downscale = 2;

    static readonly Lazy<ShaderProgram> Program = new(() => EmbeddedShaders.Load("Splash.glsl"));

    Material? material;
    int pass = -1;

    /// <summary>What the window shows while the splash is up.</summary>
    public OutputImage outputImage { get; } = new();

    protected internal override void Update()
    {
        if (Platform.Gpu is not { } gpu) return;
        var screen = Platform.Screen;
        var (w, h) = (Math.Max(1, screen.Width / Downscale), Math.Max(1, screen.Height / Downscale));
        var target = outputImage.texture;
        if (target == null || target.Width != w || target.Height != h)
        {
            target?.Dispose();
            target = outputImage.texture = gpu.CreateRenderTarget("splash", w, h, RenderTargetFormat.RGBA8);
        }
        material ??= new Material(Program.Value);
        if (pass < 0) pass = Program.Value.FindPass("SPLASH");
        material.SetFloat("uTime", (float)Time.Now);
        material.SetFloat("aspectRatio", w / (float)h);
        gpu.Draw(material, pass, target);
    }

    protected internal override void OnDestroy()
    {
        outputImage.texture?.Dispose();
        outputImage.texture = null;
        material?.Dispose();
    }
}
