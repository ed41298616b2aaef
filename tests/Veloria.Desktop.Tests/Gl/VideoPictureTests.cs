/*
 * Draws a colour ramp into an RGBA target on the GPU, lets VideoPicture turn it into yuv420p, and
 * reads both targets back. The RGBA bytes that come back, rather than the generated ramp, are
 * piped through ffmpeg, so both conversions start from the same pixels. The two results are
 * compared plane by plane with a small tolerance. It needs the GL context of the test collection
 * and an ffmpeg that can be started by name.
 */
using System.Diagnostics;
using Silk.NET.OpenGL;
using Veloria.Desktop.Gpu;
using Veloria.Platform;
using Veloria.Recording;

namespace Veloria.Desktop.Tests.Gl;

/// <summary>The recording's yuv420p picture, laid out on the GPU, against what ffmpeg itself makes of the RGBA copy.</summary>
[Collection(GlCollection.Name)]
public sealed unsafe class VideoPictureTests(GlContext gl)
{
    const int Width = 64, Height = 36;

    // Smooth ramps in all three channels, so the chroma of a 2 × 2 block hardly depends on how it is averaged.
    static byte[] Ramps()
    {
        var pixels = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                // The byte casts never wrap: at x = 63, y = 35 red is 252, green 245 and blue 255
                // - 126 - 105 = 24. A Width above 64 would wrap red to 0 and put a hard edge into
                // the chroma.
                var i = (y * Width + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(x * 4), (byte)(y * 7), (byte)(255 - x * 2 - y * 3), 255);
            }
        return pixels;
    }

    [Fact]
    public void The_picture_holds_the_bytes_ffmpeg_converts_the_rgba_copy_into()
    {
        var (rgba, yuv) = gl.Run((_, gpu) =>
        {
            using var source = (GlRenderTarget)gpu.CreateRenderTarget("source", Width, Height, RenderTargetFormat.RGBA8);
            gpu.Gl.BindTexture(TextureTarget.Texture2D, source.Texture);
            gpu.Gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
            fixed (byte* p = Ramps())
                gpu.Gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, Width, Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
            // The texture binding and unpack alignment were changed by raw GL calls rather than
            // through gpu, so this has to come before the picture is drawn.
            gpu.ForgetState();
            using var picture = new VideoPicture(gpu, Width, Height);
            picture.Draw(source);
            using var stored = gpu.CreateStoredReadBack(picture.Target.Width, picture.Target.Height);
            using var copy = gpu.CreateReadBack(Width, Height);
            Assert.True(stored.Request(picture.Target));
            Assert.True(copy.Request(source));
            // Each RGBA texel of the target carries four plane bytes, so the length must come to
            // 64 × 36 × 3 / 2 = 3456.
            var yuv = new byte[picture.Target.Width * picture.Target.Height * 4];
            var rgba = new byte[Width * Height * 4];
            for (var tries = 0; !stored.TryTake(yuv) && tries < 1000; tries++) Thread.Sleep(1);
            for (var tries = 0; !copy.TryTake(rgba) && tries < 1000; tries++) Thread.Sleep(1);
            return (rgba, yuv);
        });

        var expected = FfmpegYuv420(rgba);
        Assert.Equal(Width * Height * 3 / 2, expected.Length);
        Assert.Equal(expected.Length, yuv.Length);
        var luma = Width * Height;
        var worstLuma = Enumerable.Range(0, luma).Max(i => Math.Abs(expected[i] - yuv[i]));
        // Chroma starts after the 2304 luma bytes and takes 1152 more, 576 for each of its two
        // planes.
        var worstChroma = Enumerable.Range(luma, luma / 2).Max(i => Math.Abs(expected[i] - yuv[i]));
        Assert.True(worstLuma <= 1, $"luma differs by up to {worstLuma}");
        Assert.True(worstChroma <= 3, $"chroma differs by up to {worstChroma}");
    }

    static byte[] FfmpegYuv420(byte[] rgba)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-f", "rawvideo", "-pix_fmt", "rgba", "-video_size", $"{Width}x{Height}", "-i", "pipe:0",
                     "-pix_fmt", "yuv420p", "-f", "rawvideo", "pipe:1" })
            start.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(start)!;
        var output = new MemoryStream();
        // Both output pipes are drained before the input is written; otherwise ffmpeg could block
        // on a full pipe while this side blocks in Write.
        var reading = ffmpeg.StandardOutput.BaseStream.CopyToAsync(output);
        var errors = ffmpeg.StandardError.ReadToEndAsync();
        ffmpeg.StandardInput.BaseStream.Write(rgba);
        ffmpeg.StandardInput.Close();
        reading.Wait();
        ffmpeg.WaitForExit();
        Assert.True(ffmpeg.ExitCode == 0, errors.Result);
        return output.ToArray();
    }
}
