/*
 * Checks what render targets and textures store and report, without any shader: clears are read
 * back per format, uploaded bytes come back in order, and sampling settings are queried from
 * OpenGL itself. Work runs inside gl.Run and comes back as arrays or numbers for the assertions.
 * The last tests cover creation that must fail, with a GlException that names the target and its
 * format. FloatClears is shared with PassTests, so changing a row changes the tests there too.
 */
using Silk.NET.OpenGL;
using Veloria.Desktop.Gpu;
using Veloria.Platform;

namespace Veloria.Desktop.Tests.Gl;

[Collection(GlCollection.Name)]
public sealed class RenderTargetTests(GlContext gl)
{
    // Odd sides, so a read-back that assumes padded rows or square targets shows up.
    const int W = 5, H = 3;

    /// <summary>
    /// Clear values are exactly representable in each format; what a format lacks reads back as 0,
    /// and a missing alpha as 1. Signed values prove the half formats are really float storage.
    /// </summary>
    public static TheoryData<RenderTargetFormat, float[], float[]> FloatClears => new()
    {
        { RenderTargetFormat.RGBAHalf, [0.5f, -2f, 0.25f, 1f], [0.5f, -2f, 0.25f, 1f] },
        { RenderTargetFormat.RGBAHalf, [1024f, -0.125f, 0f, 0.75f], [1024f, -0.125f, 0f, 0.75f] },
        { RenderTargetFormat.RGHalf, [0.25f, -2f, 0.5f, 0.5f], [0.25f, -2f, 0f, 1f] },
        { RenderTargetFormat.RHalf, [-2f, 0.5f, 0.5f, 0.5f], [-2f, 0f, 0f, 1f] },
        // No sign and no alpha: negatives clamp to 0; 2 proves values above 1 survive.
        { RenderTargetFormat.RGB111110Float, [0.5f, 2f, 0.25f, 0.3f], [0.5f, 2f, 0.25f, 1f] },
        { RenderTargetFormat.RGB111110Float, [-1f, 0.75f, 4f, 0f], [0f, 0.75f, 4f, 1f] },
    };

    [Theory]
    [MemberData(nameof(FloatClears))]
    public void Float_clear_reads_back_as_written(RenderTargetFormat format, float[] clear, float[] expected)
    {
        var pixels = gl.Run((_, gpu) =>
        {
            using var target = gpu.CreateRenderTarget("probe", W, H, format);
            gpu.Clear(target, clear[0], clear[1], clear[2], clear[3]);
            return gpu.ReadPixelsFloat(target);
        });

        // Four floats per pixel whatever the format, 60 in all; a one-channel RHalf target is
        // still widened to RGBA.
        Assert.Equal(W * H * 4, pixels.Length);
        for (var i = 0; i < pixels.Length; i++)
            Assert.True(pixels[i] == expected[i % 4], $"{format} pixel {i / 4} channel {"RGBA"[i % 4]}: {pixels[i]}, expected {expected[i % 4]}");
    }

    [Fact]
    public void Packed_float_clear_lands_within_one_step_of_its_mantissa()
    {
        // 11-bit channels keep 6 mantissa bits and the 10-bit blue 5. The conversion may truncate
        // (llvmpipe does), so the error is up to one whole step, not half of one.
        float[] clear = [0.3f, 1.7f, 0.1f];
        // A step is the value's power of two divided by 2 to the mantissa bits. 0.3 lies in 0.25
        // to 0.5, giving 0.25 / 64; 1.7 in 1 to 2, giving 1 / 64; 0.1 in 0.0625 to 0.125, giving
        // 0.0625 / 32 for blue. A changed clear value needs its step worked out anew.
        float[] step = [0.25f / 64, 1f / 64, 0.0625f / 32];
        var pixels = gl.Run((_, gpu) =>
        {
            using var target = gpu.CreateRenderTarget("bloom", W, H, RenderTargetFormat.RGB111110Float);
            gpu.Clear(target, clear[0], clear[1], clear[2], 1);
            return gpu.ReadPixelsFloat(target);
        });

        // Alpha is left out because the format has none.
        for (var c = 0; c < 3; c++)
            Assert.InRange(pixels[c], clear[c] - step[c], clear[c] + step[c]);
    }

    [Fact]
    public void Rgba8_clear_reads_back_as_bytes()
    {
        var pixels = gl.Run((_, gpu) =>
        {
            using var target = gpu.CreateRenderTarget("picture", W, H, RenderTargetFormat.RGBA8);
            // Fractions of 255 land exactly on bytes 51 and 204, so no rounding tolerance is
            // needed.
            gpu.Clear(target, 0f, 51 / 255f, 204 / 255f, 1f);
            return gpu.ReadPixelsRgba8(target);
        });

        Assert.Equal(W * H * 4, pixels.Length);
        for (var p = 0; p < W * H; p++) Assert.Equal([0, 51, 204, 255], pixels[(p * 4)..(p * 4 + 4)]);
    }

    [Fact]
    public void Texture_keeps_its_rows_in_upload_order()
    {
        // Three pixels wide: the bottom row (first in the bytes) is red, green, blue; the top row grey steps.
        byte[] rgba =
        [
            255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
            10, 10, 10, 128, 20, 20, 20, 64, 30, 30, 30, 0,
        ];
        // Asymmetric rows make a vertical flip visible, and grey 30 at alpha 0 would turn to 0 if
        // colours were multiplied by alpha. The bytes must return unchanged.
        var back = gl.Run((_, gpu) =>
        {
            using var texture = gpu.CreateTexture(3, 2, rgba);
            return gpu.ReadPixelsRgba8(texture);
        });

        Assert.Equal(rgba, back);
    }

    /// <summary>
    /// The two rows differ in both filter and wrap, so whatever a new target starts with, at least
    /// one row needs each setter to take effect.
    /// </summary>
    public static TheoryData<TextureFilter, TextureWrap, GLEnum, GLEnum> Sampling => new()
    {
        { TextureFilter.Linear, TextureWrap.Clamp, GLEnum.Linear, GLEnum.ClampToEdge },
        { TextureFilter.Point, TextureWrap.Repeat, GLEnum.Nearest, GLEnum.Repeat },
    };

    [Theory]
    [MemberData(nameof(Sampling))]
    public void Sampling_settings_reach_the_texture(TextureFilter filter, TextureWrap wrap, GLEnum glFilter, GLEnum glWrap)
    {
        var (min, mag, s, t) = gl.Run((_, gpu) =>
        {
            using var target = (GlRenderTarget)gpu.CreateRenderTarget("velocity", W, H, RenderTargetFormat.RGHalf);
            target.Filter = filter;
            target.Wrap = wrap;
            var g = gpu.Gl;
            // GetTexParameter answers for the texture currently bound, so the target has to be
            // bound before the four queries.
            g.BindTexture(TextureTarget.Texture2D, target.Texture);
            return (g.GetTexParameter(TextureTarget.Texture2D, GetTextureParameter.TextureMinFilter),
                g.GetTexParameter(TextureTarget.Texture2D, GetTextureParameter.TextureMagFilter),
                g.GetTexParameter(TextureTarget.Texture2D, GetTextureParameter.TextureWrapS),
                g.GetTexParameter(TextureTarget.Texture2D, GetTextureParameter.TextureWrapT));
        });

        // One Filter value has to reach both minification and magnification, and one Wrap value
        // both axes.
        Assert.Equal([(int)glFilter, (int)glFilter, (int)glWrap, (int)glWrap], new[] { min, mag, s, t });
    }

    [Fact]
    public void Refused_target_names_its_format()
    {
        // The width is 1,048,576, chosen to exceed what the driver accepts. The message must carry
        // the target's name, the format's own name and its OpenGL name, so a failure can be traced
        // from the log alone.
        var error = Assert.Throws<GlException>(() => gl.Run((_, gpu) => gpu.CreateRenderTarget("pressure", 1 << 20, 4, RenderTargetFormat.RHalf)));

        Assert.Contains("\"pressure\"", error.Message);
        Assert.Contains("RHalf", error.Message);
        Assert.Contains("GL_R16F", error.Message);
    }

    [Fact]
    public void The_largest_texture_side_comes_from_the_driver_and_a_target_beyond_it_is_refused()
    {
        var (limit, queried) = gl.Run((_, gpu) => (gpu.MaxTextureSize, gpu.Gl.GetInteger(GetPName.MaxTextureSize)));

        Assert.Equal(queried, limit);
        // A plausibility range: it catches a zero or garbage answer that the comparison with the
        // same query would let through.
        Assert.InRange(limit, 2048, 1 << 20);
        // One past the limit is the smallest side that must be refused; the height of 4 leaves the
        // width as the sole reason.
        Assert.Throws<GlException>(() => gl.Run((_, gpu) => gpu.CreateRenderTarget("velocity", limit + 1, 4, RenderTargetFormat.RGHalf)));
    }
}
