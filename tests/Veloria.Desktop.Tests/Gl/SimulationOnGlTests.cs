using Silk.NET.OpenGL;
using Veloria.Json;
using Veloria.TestSupport;

namespace Veloria.Desktop.Tests.Gl;

/// <summary>The simulation host drawing on llvmpipe: what the result image shows for each background choice.</summary>
[Collection(GlCollection.Name)]
public sealed class SimulationOnGlTests(GlContext gl)
{
    const int Width = 64, Height = 36;

    static Action<JsonNode> Background(string type, string color = "#0B0B1A", bool reactive = false) => s =>
    {
        s["Background"]["Type"]["current"] = new JsonObject { ["name"] = type, ["value"] = type };
        s["Background"]["Color"]["current"] = color;
        s["Background"]["Reactive"]["current"] = reactive;
        // Small targets keep the read-backs quick; the size rules are tested elsewhere.
        OfferedSize.Choose(s, "Resolution", 64);
    };

    sealed record Image(int Width, int Height, float[] Pixels)
    {
        public float[] At(int x, int y)
        {
            var start = (y * Width + x) * 4;
            return Pixels[start..(start + 3)];
        }

        /// <summary>Mean colour of a band of rows, bottom row 0.</summary>
        public float[] Rows(int from, int to)
        {
            var sum = new float[3];
            for (var y = from; y < to; y++)
                for (var x = 0; x < Width; x++)
                    for (var c = 0; c < 3; c++) sum[c] += At(x, y)[c];
            return sum.Select(s => s / ((to - from) * Width)).ToArray();
        }
    }

    Image Result(Action<JsonNode> sections, int frames = 3) => gl.Run((_, gpu) =>
    {
        while (gpu.Gl.GetError() != GLEnum.NoError) { }
        using var scene = HeadlessGame.On(gpu, Width, Height, sections).Frames(frames);
        Assert.Empty(scene.Log.Errors);
        Assert.Equal(GLEnum.NoError, gpu.Gl.GetError());
        var result = scene.Sim.result!;
        return new Image(result.Width, result.Height, gpu.ReadPixelsFloat(result));
    });

    [Theory]
    [InlineData("Black", "#336699", 0f, 0f, 0f)]
    [InlineData("Color", "#336699", 0.2f, 0.4f, 0.6f)]
    public void Without_dye_the_result_is_the_background(string type, string color, float r, float g, float b)
    {
        var image = Result(Background(type, color));

        Assert.All(Enumerable.Range(0, image.Width * image.Height), p =>
        {
            var px = image.Pixels[(p * 4)..(p * 4 + 3)];
            Assert.InRange(px[0], r - 0.002f, r + 0.002f);
            Assert.InRange(px[1], g - 0.002f, g + 0.002f);
            Assert.InRange(px[2], b - 0.002f, b + 0.002f);
        });
    }

    [Fact]
    public void The_picture_background_is_upright()
    {
        var image = Result(Background("Image"));

        // The shipped picture is dark indigo at its top and rose at its bottom; texture rows start at the bottom.
        var bottom = image.Rows(0, 4);
        var top = image.Rows(image.Height - 4, image.Height);
        Assert.True(bottom[0] > top[0] + 0.3f, $"bottom {string.Join(", ", bottom)}, top {string.Join(", ", top)}");
    }

    [Fact]
    public void The_carried_picture_settles_on_the_picture_itself()
    {
        var plain = Result(Background("Image"));
        var carried = Result(Background("Image", reactive: true), frames: 40);

        var largest = plain.Pixels.Zip(carried.Pixels, (a, b) => Math.Abs(a - b)).Max();
        Assert.True(largest < 0.01f, $"largest difference {largest}");
    }

    [Fact]
    public void The_clock_backdrop_is_dark_with_a_glow_behind_the_digits()
    {
        var image = Result(Background("Clock"));

        var centre = image.At(image.Width / 2, image.Height / 2);
        var corner = image.At(0, image.Height - 1);
        Assert.True(centre.Sum() > corner.Sum(), $"centre {string.Join(", ", centre)}, corner {string.Join(", ", corner)}");
        // Above and below the band of the digits the backdrop stays dark.
        var outsideDigits = Enumerable.Range(0, image.Height).Where(y => Math.Abs((y + 0.5) / image.Height - 0.5) > 0.2);
        Assert.All(outsideDigits.SelectMany(y => image.Rows(y, y + 1)), c => Assert.InRange(c, 0f, 0.2f));
    }

    [Fact]
    public void A_resized_screen_gets_new_targets_that_draw_on_the_next_frame()
    {
        var (size, pixel, errors) = gl.Run((_, gpu) =>
        {
            using var scene = HeadlessGame.On(gpu, Width, Height, Background("Color", "#FF8000")).Frames(2);
            scene.Platform.Screen.Width = 24;
            scene.Platform.Screen.Height = 48;
            scene.Frames(2);
            var result = scene.Sim.result!;
            return ((result.Width, result.Height), gpu.ReadPixelsFloat(result)[..3], scene.Log.Errors.ToList());
        });

        Assert.Empty(errors);
        // Portrait: 64 ÷ 2 = 32 across, rounded down to 16s; 64 along, a multiple of 8.
        Assert.Equal((32, 64), size);
        // The display's dither moves a pixel by less than half a step of the 8-bit window.
        Assert.Equal(1f, pixel[0], 0.5 / 255);
        Assert.Equal(128 / 255f, pixel[1], 0.5 / 255);
    }

    [Fact]
    public void Stored_sizes_beyond_the_driver_are_held_within_reach_and_the_fluid_draws()
    {
        var (velocity, result, pixel, lines) = gl.Run((_, gpu) =>
        {
            while (gpu.Gl.GetError() != GLEnum.NoError) { }
            using var scene = HeadlessGame.On(gpu, Width, Height, s =>
            {
                Background("Color", "#FF8000")(s);
                // A hand edit that used to take the driver down on every start.
                s["Fluid"]["Resolution"]["current"]["value"] = 1e9;
                s["Fluid"]["Complexity"]["current"]["value"] = 1e9;
            }).Frames(2);
            var sim = scene.Sim;
            return ((sim.velocity!.width, sim.velocity.height), (sim.result!.Width, sim.result.Height),
                gpu.ReadPixelsFloat(sim.result)[..3], scene.Log.Lines.ToList());
        });

        // The largest choices the menu offers: 256 cells, a 1536 dye and result, 1536 ÷ (64 ÷ 36) across.
        Assert.Equal((256, 144), velocity);
        Assert.Equal((1536, 864), result);
        Assert.Equal(1f, pixel[0], 0.5 / 255);
        Assert.Equal(128 / 255f, pixel[1], 0.5 / 255);
        Assert.Equal(2, lines.Count(l => l.StartsWith("Stored \"Fluid\"", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.StartsWith("ERROR ", StringComparison.Ordinal));
    }
}
