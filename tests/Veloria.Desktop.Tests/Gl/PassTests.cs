/*
 * Draws the passes of ProbePasses.Program into 5 × 3 render targets and checks the pixels read
 * back, the errors raised or the count of GPU waits. A test hands a callback to gl.Run and gets a
 * GlGpu there; inside it, values are set on a material first, then a pass is drawn, then the
 * target is read. Targets and materials are disposed when the callback ends, so pixels must be
 * read before it returns, and only plain arrays, numbers or exceptions come out to be asserted on.
 * Tests share gl but no material or target.
 */
using System.Numerics;
using Veloria.Desktop.Gpu;
using Veloria.Graphics;
using Veloria.Platform;

using Veloria.TestSupport;

namespace Veloria.Desktop.Tests.Gl;

/// <summary>
/// xUnit runs the tests of one collection one after another, so classes that name this collection
/// do not use the shared context at the same time.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class PassTests(GlContext gl)
{
    const int W = 5, H = 3;

    /// <summary>
    /// The read-back holds four floats per pixel, so the first four are the red, green, blue and
    /// alpha of the first pixel alone. The range copies them, so a later draw cannot change a
    /// result taken earlier.
    /// </summary>
    static float[] Pixel(GlGpu gpu, IRenderTarget target) => gpu.ReadPixelsFloat(target)[..4];

    /// <summary>
    /// Each row needs four entries in color and in expected, as both are indexed by channel.
    /// </summary>
    [Theory]
    [MemberData(nameof(RenderTargetTests.FloatClears), MemberType = typeof(RenderTargetTests))]
    public void Each_format_stores_what_a_pass_writes(RenderTargetFormat format, float[] color, float[] expected)
    {
        var pixels = gl.Run((_, gpu) =>
        {
            using var material = new Material(ProbePasses.Program);
            using var target = gpu.CreateRenderTarget("probe", W, H, format);
            material.SetColor("fillColor", new Vector4(color[0], color[1], color[2], color[3]));
            gpu.Draw(material, material.FindPass("FILL"), target);
            return gpu.ReadPixelsFloat(target);
        });

        // Index 6, for example, is pixel 1, channel B. The comparison is exact, so expected must
        // hold the value as the format stores it, rounding included.
        for (var i = 0; i < pixels.Length; i++)
            Assert.True(pixels[i] == expected[i % 4], $"{format} pixel {i / 4} channel {"RGBA"[i % 4]}: {pixels[i]}, expected {expected[i % 4]}");
    }

    [Fact]
    public void Rgba8_stores_what_a_pass_writes()
    {
        var pixels = gl.Run((_, gpu) =>
        {
            using var material = new Material(ProbePasses.Program);
            using var target = gpu.CreateRenderTarget("picture", W, H, RenderTargetFormat.RGBA8);
            // 51 / 255 is a whole step of an 8-bit channel, so it must come back as exactly 51.
            material.SetColor("fillColor", new Vector4(0, 51 / 255f, 1, 1));
            gpu.Draw(material, material.FindPass("FILL"), target);
            return gpu.ReadPixelsRgba8(target);
        });

        Assert.Equal([0, 51, 255, 255], pixels[..4]);
    }

    [Fact]
    public void A_pass_draws_into_two_targets_at_once_and_the_next_pass_draws_into_one_again()
    {
        var (first, second, after, untouched) = gl.Run((_, gpu) =>
        {
            using var material = new Material(ProbePasses.Program);
            using var source = gpu.CreateRenderTarget("source", W, H, RenderTargetFormat.RGBAHalf);
            using var a = gpu.CreateRenderTarget("a", W, H, RenderTargetFormat.RGBAHalf);
            // This format has no alpha channel, so its alpha reads back as 1.
            using var b = gpu.CreateRenderTarget("b", W, H, RenderTargetFormat.RGB111110Float);
            material.SetColor("fillColor", new Vector4(0.25f, 0.5f, 0.75f, 1));
            gpu.Draw(material, material.FindPass("FILL"), source);
            // The copy keeps the colour in the first target and swaps red and blue in the second:
            // (0.25, 0.5, 0.75) arrives in b as (0.75, 0.5, 0.25). The outputs differ so that
            // mixed-up targets show.
            gpu.DrawCopy(material, source, a, b);
            var (first, second) = (Pixel(gpu, a), Pixel(gpu, b));
            // A plain draw afterwards goes into its own target only, whatever the two-target draw left bound.
            material.SetColor("fillColor", new Vector4(1));
            gpu.Draw(material, material.FindPass("FILL"), a);
            // b is read a second time to compare with its value before the plain draw; white here
            // would mean the draw had reached both targets.
            return (first, second, Pixel(gpu, a), Pixel(gpu, b));
        });

        Assert.Equal([0.25f, 0.5f, 0.75f, 1], first);
        Assert.Equal([0.75f, 0.5f, 0.25f, 1], second);
        Assert.Equal([1f, 1, 1, 1], after);
        Assert.Equal(second, untouched);
    }

    [Fact]
    public void Two_targets_of_different_sizes_are_refused()
    {
        var error = gl.Run((_, gpu) =>
        {
            using var material = new Material(ProbePasses.Program);
            using var a = gpu.CreateRenderTarget("a", W, H, RenderTargetFormat.RGBAHalf);
            using var b = gpu.CreateRenderTarget("b", W + 1, H, RenderTargetFormat.RGBAHalf);
            // Caught inside the callback, so the exception comes back as a value. The type check
            // below is exact: a subclass of ArgumentException would not pass.
            return Record.Exception(() => gpu.DrawCopy(material, a, a, b));
        });

        Assert.IsType<ArgumentException>(error);
    }

    [Fact]
    public void Each_pass_sees_the_values_set_last_before_it_was_drawn()
    {
        var (scaledTwice, scaledThrice, refilled) = gl.Run((_, gpu) =>
        {
            using var material = new Material(ProbePasses.Program);
            using var a = gpu.CreateRenderTarget("a", W, H, RenderTargetFormat.RGBAHalf);
            using var b = gpu.CreateRenderTarget("b", W, H, RenderTargetFormat.RGBAHalf);
            using var c = gpu.CreateRenderTarget("c", W, H, RenderTargetFormat.RGBAHalf);
            int fill = material.FindPass("FILL"), scale = material.FindPass("SCALE");
            material.SetColor("fillColor", new Vector4(0.25f));
            material.SetFloat("gain", 2);
            // The expected values follow colour × gain + offset. Here offset has not been set and
            // adds nothing: 0.25 × 2 = 0.5. The next draw gives 0.25 × 3 + 1 = 1.75.
            gpu.Draw(material, scale, a);
            var twice = Pixel(gpu, a);
            material.SetFloat("gain", 3);
            material.SetInt("offset", 1);
            gpu.Draw(material, scale, b);
            var thrice = Pixel(gpu, b);
            // FILL last drew nothing; the colour changed while only SCALE was drawn.
            gpu.Draw(material, fill, c);
            material.SetColor("fillColor", new Vector4(0.5f));
            // SCALE takes up the new colour before FILL does. If a change counted as delivered
            // once one pass had received it, FILL would still paint c with 0.25 instead of 0.5.
            gpu.Draw(material, scale, a);
            gpu.Draw(material, fill, c);
            return (twice, thrice, Pixel(gpu, c));
        });

        Assert.Equal([0.5f, 0.5f, 0.5f, 0.5f], scaledTwice);
        Assert.Equal([1.75f, 1.75f, 1.75f, 1.75f], scaledThrice);
        Assert.Equal([0.5f, 0.5f, 0.5f, 0.5f], refilled);
    }

    [Fact]
    public void Textures_reach_the_samplers_they_are_set_on()
    {
        var (straight, crossed, replaced) = gl.Run((_, gpu) =>
        {
            using var material = new Material(ProbePasses.Program);
            using var low = gpu.CreateRenderTarget("low", W, H, RenderTargetFormat.RHalf);
            using var high = gpu.CreateRenderTarget("high", W, H, RenderTargetFormat.RHalf);
            using var output = gpu.CreateRenderTarget("output", W, H, RenderTargetFormat.RGBAHalf);
            gpu.Clear(low, 0.25f, 0, 0, 1);
            gpu.Clear(high, 0.75f, 0, 0, 1);
            // PAIR writes the red of "first" to the red channel and the red of "second" to the
            // green one, so the order of the two values tells which texture each sampler read.
            var pair = material.FindPass("PAIR");
            material.SetTexture("first", low);
            material.SetTexture("second", high);
            gpu.Draw(material, pair, output);
            var straight = Pixel(gpu, output);
            material.SetTexture("first", high);
            material.SetTexture("second", low);
            gpu.Draw(material, pair, output);
            var crossed = Pixel(gpu, output);
            // A target made after one was freed may get its name in OpenGL; it must be sampled as itself.
            var freed = gpu.CreateRenderTarget("freed", W, H, RenderTargetFormat.RHalf);
            gpu.Clear(freed, 0.5f, 0, 0, 1);
            material.SetTexture("first", freed);
            gpu.Draw(material, pair, output);
            // Freed only after a draw has sampled it, and while the material still has it set on
            // "first", so that a binding remembered by its name would be out of date for the
            // successor.
            freed.Dispose();
            using var successor = gpu.CreateRenderTarget("successor", W, H, RenderTargetFormat.RHalf);
            gpu.Clear(successor, 0.125f, 0, 0, 1);
            material.SetTexture("first", successor);
            gpu.Draw(material, pair, output);
            return (straight, crossed, Pixel(gpu, output));
        });

        Assert.Equal([0.25f, 0.75f], straight[..2]);
        Assert.Equal([0.75f, 0.25f], crossed[..2]);
        // 0.125 is the successor's clear value, where 0.5 would be the freed target's. "second"
        // was left on low, hence 0.25.
        Assert.Equal([0.125f, 0.25f], replaced[..2]);
    }

    [Fact]
    public void Arrays_deliver_as_many_elements_as_were_set()
    {
        var pixel = gl.Run((_, gpu) =>
        {
            using var material = new Material(ProbePasses.Program);
            using var target = gpu.CreateRenderTarget("sum", W, H, RenderTargetFormat.RGBAHalf);
            // With count at 3 the sum is 0.5 + 0.25 + 1 = 1.75; the fourth element, 8, would show
            // at once if it were added. Green and blue carry the second point, so the elements
            // must also lie at the right distance from each other.
            material.SetFloatArray("values", [0.5f, 0.25f, 1f, 8f]);
            material.SetVectorArray("points", [new Vector2(9, 9), new Vector2(0.75f, -1.5f)]);
            material.SetInt("count", 3);
            gpu.Draw(material, material.FindPass("SUM"), target);
            return Pixel(gpu, target);
        });

        Assert.Equal([1.75f, 0.75f, -1.5f, 1f], pixel);
    }

    [Fact]
    public void Drawing_into_existing_targets_never_waits_for_the_gpu()
    {
        var waits = gl.Run((_, gpu) =>
        {
            using var material = new Material(ProbePasses.Program);
            using var a = gpu.CreateRenderTarget("a", W, H, RenderTargetFormat.RGBAHalf);
            using var b = gpu.CreateRenderTarget("b", W, H, RenderTargetFormat.RGBAHalf);
            int fill = material.FindPass("FILL"), pair = material.FindPass("PAIR");
            gpu.Draw(material, fill, a);
            gpu.Draw(material, pair, b);
            // Read after both passes have drawn once, so waits caused by a first draw are left out
            // of the difference.
            var before = gpu.Waits;
            for (var i = 0; i < 20; i++)
            {
                material.SetColor("fillColor", new Vector4(i));
                // PAIR samples the target FILL has just drawn into, so each round has one draw
                // depending on another without a read-back between them.
                material.SetTexture("first", a);
                gpu.Draw(material, fill, a);
                gpu.Draw(material, pair, b);
                gpu.Discard(a);
                gpu.Clear(a, 0, 0, 0, 1);
            }
            return gpu.Waits - before;
        });

        Assert.Equal(0, waits);
    }

    [Fact]
    public void A_texture_set_where_a_number_is_declared_is_named_in_the_error()
    {
        // Unlike a caught exception handed back as a value, this one has to pass through gl.Run
        // with its type intact.
        var error = Assert.Throws<GlException>(() => gl.Run((_, gpu) =>
        {
            using var material = new Material(ProbePasses.Program);
            using var target = gpu.CreateRenderTarget("fill", W, H, RenderTargetFormat.RGBAHalf);
            material.SetTexture("fillColor", target);
            gpu.Draw(material, material.FindPass("FILL"), target);
        }));

        Assert.Contains("\"FILL\"", error.Message);
        Assert.Contains("\"fillColor\"", error.Message);
    }
}
