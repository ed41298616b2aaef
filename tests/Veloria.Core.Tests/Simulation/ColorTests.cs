/*
 * Checks how a finger's splash gets its colour, from the chosen colour type in the document to the
 * colour that getSplashColor returns or the texture the shader receives. ColorType makes the edit
 * that SimScene.Build applies to the sections before the simulation starts, and the tests then
 * call the simulation directly. Some types keep state between calls, such as the hue, a timer or
 * the assigned colours, so the number and order of calls matter there. The remaining tests hold
 * the menu's gradient entries, the shipped pictures and ColorGradient to one another.
 */
using System.Numerics;
using StbImageSharp;
using Veloria.Graphics;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Simulation;
using Veloria.Storage;

namespace Veloria.Tests.Simulation;

public sealed class ColorTests
{
    /// <summary>
    /// Replaces the current choice of "Color" › "Type". The optional second edit is handed the
    /// "Color" section, not the whole set, so its paths start one level lower.
    /// </summary>
    static Action<JsonNode> ColorType(string name, string value, Action<JsonNode>? more = null) => s =>
    {
        s["Color"]["Type"]["current"] = new JsonObject { ["name"] = name, ["value"] = value };
        more?.Invoke(s["Color"]);
    };

    /// <summary>
    /// One tolerance covers the distance over all four channels, so a wrong alpha fails as well as
    /// a wrong hue.
    /// </summary>
    static void AssertColor(Vector4 expected, Vector4 actual)
    {
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The position is age times velocity with whole turns taken off: age 5 gives 2.5 and so 0.5.
    /// The rows at 2 and 4 pin down what happens on the whole numbers, where start and end of the
    /// gradient meet.
    /// </summary>
    [Theory]
    // Velocity 0.5: age 0 shows the end, then the gradient runs from its start once every two seconds.
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1.5f, 0.75f)]
    // t = 1 is not a multiple of 2: the start again; t = 2 is: the end.
    [InlineData(2f, 0f)]
    [InlineData(4f, 1f)]
    [InlineData(5f, 0.5f)]
    public void The_gradient_sweeps_with_the_fingers_age(float age, float position)
    {
        using var scene = SimScene.Build(sections: ColorType("Gradient", "colorGradient", c =>
        {
            c["Velocity"]["current"] = 0.5f;
            c["Gradient"]["current"] = new JsonObject { ["index"] = "5" };
        })).Frame();

        var color = scene.Sim.getSplashColor(new Finger { Age = age });

        AssertColor(ShippedGradients.All[5].Evaluate(position), color);
    }

    /// <summary>
    /// Covers both ways in which sound makes a stroke, hitSplash and initialSplat. Colours 0 and 1
    /// come from the first, 2 and 3 from the second.
    /// </summary>
    [Fact]
    public void The_sounds_strokes_travel_along_the_gradient_with_the_clock()
    {
        // A new finger's age would paint every beat in the gradient's end colour, one flat tone for a whole song.
        using var scene = SimScene.Build(sections: ColorType("Gradient", "colorGradient", c =>
        {
            c["Velocity"]["current"] = 0.5f;
            c["Gradient"]["current"] = new JsonObject { ["index"] = "5" };
        })).Frame();
        var end = ShippedGradients.All[5].Evaluate(1);

        var colors = new List<Vector4>();
        foreach (var beat in new Action[]
        {
            () => scene.Sim.hitSplash(sound: false, intensity: 2),
            () => scene.Sim.initialSplat(false, 1, new Vector2(100, 100), new Vector2(0, -1), 2),
        })
        {
            // Time has to pass before the first beat as well, so that neither colour is taken at
            // the moment the scene begins.
            scene.Seconds(0.6);
            beat();
            // The newest entry of splatColor is the stroke this beat has just added.
            colors.Add(scene.Sim.splatColor[^1]);
            scene.Seconds(0.6);
            beat();
            colors.Add(scene.Sim.splatColor[^1]);
        }

        Assert.All(colors, c => Assert.True(Vector4.Distance(c, end) > 0.05f, $"{c} is the gradient's end {end}"));
        Assert.True(Vector4.Distance(colors[0], colors[1]) > 0.05f, "two hits 0.6 s apart share one colour");
        Assert.True(Vector4.Distance(colors[2], colors[3]) > 0.05f, "two beats 0.6 s apart share one colour");
    }

    /// <summary>
    /// Odd indexes take the first colour and even ones the second. The row with -1 matters because
    /// -1 % 2 is -1 in C#, so a test for a remainder of 1 would give it the wrong colour.
    /// </summary>
    [Theory]
    [InlineData(-1, "#00E5FF")]
    [InlineData(0, "#FF2E88")]
    [InlineData(1, "#00E5FF")]
    [InlineData(2, "#FF2E88")]
    [InlineData(7, "#00E5FF")]
    public void Two_colors_go_by_the_fingers_parity(int index, string expected)
    {
        using var scene = SimScene.Build(sections: ColorType("Two colors", "twoColors")).Frame();

        HtmlColor.TryParse(expected, out var color);
        AssertColor(color, scene.Sim.getSplashColor(new Finger { Index = index }));
    }

    [Fact]
    public void An_unreadable_colour_paints_white_and_says_so_once()
    {
        // Spoils the first colour, which is the one the odd index 1 asks for.
        using var scene = SimScene.Build(sections: ColorType("Two colors", "twoColors", c => c["First"]["current"] = "not a colour")).Frame();

        var colors = Enumerable.Range(0, 3).Select(_ => scene.Sim.getSplashColor(new Finger { Index = 1 })).ToList();

        Assert.All(colors, c => Assert.Equal(Vector4.One, c));
        // Three calls must leave one line; a message per splat would flood the log while a finger
        // is down.
        Assert.Single(scene.Log.Lines, l => l.Contains("not a colour", StringComparison.Ordinal));
    }

    [Fact]
    public void Rgb_bounces_the_hue_up_and_down_at_its_rate()
    {
        // Frames run first so that SmoothDeltaTime has settled; the test checks below that it is
        // 1/60.
        using var scene = SimScene.Build(sections: ColorType("RGB", "RGB", c => c["Velocity RGB"]["current"] = 0.5f)).Frame(10);
        var sim = scene.Sim;
        var dt = scene.Host.Time.SmoothDeltaTime;
        var hues = new List<float>();

        // One splat per frame at 0.5 per second: up in two seconds, down in two more.
        for (var i = 0; i < 260; i++)
        {
            // No frame runs in between, so it is the call itself that moves the hue, by 0.5/60 or
            // 1/120.
            sim.getSplashColor(new Finger());
            hues.Add(sim.hue);
        }

        Assert.Equal(1f / 60, dt, 5);
        Assert.Equal(0.5f / 60, hues[0], 5);
        // 120 steps of 1/120 reach 1 at index 119, or one call later if rounding leaves the sum
        // just short. IndexOf compares exactly, so the hue has to be held at 1 and not overshoot;
        // a missing 1 gives -1 and fails.
        Assert.InRange(hues.IndexOf(1), 119, 120);
        Assert.InRange(hues.IndexOf(0), 239, 241);
        Assert.True(hues[^1] > hues[^2], "rising again from 0");
        // The hue must turn at the top at once: staying there for a second call would put another
        // 1 in the list.
        Assert.Single(hues, h => h == 1);
    }

    /// <summary>
    /// The corners lie a sixth apart and hue 1 comes back to red. 1/12 is halfway from red to
    /// yellow, so green is 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 0, 0)]
    [InlineData(1f / 6, 1, 1, 0)]
    [InlineData(1f / 3, 0, 1, 0)]
    [InlineData(0.5f, 0, 1, 1)]
    [InlineData(2f / 3, 0, 0, 1)]
    [InlineData(5f / 6, 1, 0, 1)]
    [InlineData(1f, 1, 0, 0)]
    [InlineData(1f / 12, 1, 0.5f, 0)]
    public void Hues_are_fully_saturated_colours(float hue, float r, float g, float b)
    {
        AssertColor(new Vector4(r, g, b, 1), NavierStokesSim.HsvToRgb(hue));
    }

    [Fact]
    public void Random_time_changes_the_hue_every_tenth_of_a_second_of_splatting()
    {
        using var scene = SimScene.Build(sections: ColorType("Random Time", "Random Time")).Frame(10);
        var sim = scene.Sim;

        // Sixty calls without a frame between them stand for one second of splatting, since the
        // timer moves with the calls.
        var colors = Enumerable.Range(0, 60).Select(_ => sim.getSplashColor(new Finger())).ToList();

        // 1/60 s per call: a new hue on every seventh call (the timer must pass 0.1).
        var changes = colors.Zip(colors.Skip(1)).Count(p => p.First != p.Second);
        // 60 calls at seven per hue give about eight changes. One more or less is allowed, as the
        // timer's state at the first call and rounding shift the count.
        Assert.InRange(changes, 7, 9);
        Assert.All(colors, c => Assert.Equal(1, Math.Max(c.X, Math.Max(c.Y, c.Z))));
    }

    /// <summary>
    /// The start position is the key: a second finger with another index but the same position gets
    /// the same colour again.
    /// </summary>
    [Fact]
    public void Other_types_give_each_start_position_its_own_random_colour_until_a_rebuild()
    {
        using var scene = SimScene.Build(sections: ColorType("Random per touch", "randomPerTouch")).Frame();
        var sim = scene.Sim;
        var a = new Finger { StartPosition = new Vector2(10, 10) };

        var first = sim.getSplashColor(a);
        var again = sim.getSplashColor(new Finger { StartPosition = new Vector2(10, 10), Index = 4 });
        var colors = Enumerable.Range(0, 30).Select(i => sim.getSplashColor(new Finger { StartPosition = new Vector2(i, 99) })).ToList();

        Assert.Equal(first, again);
        Assert.All(colors.Append(first), c =>
        {
            Assert.Equal(1, c.W);
            // A channel must be a whole number of hundredths, so times 100 it equals its own
            // rounding to three decimals.
            foreach (var channel in new[] { c.X, c.Y, c.Z }) Assert.Equal(MathF.Round(channel * 100), channel * 100, 3);
        });
        // Thirty positions need not give thirty colours, since random ones may coincide; more than
        // 20 rules out a shared colour.
        Assert.True(colors.Distinct().Count() > 20);
        // The rebuild forgets the assignments, so the same position may get another colour
        // afterwards.
        sim.resChanged();
        Assert.Empty(sim.assignedColors);
    }

    [Fact]
    public void The_scene_has_a_gradient_for_every_picture_of_the_menu()
    {
        using var scene = SimScene.Build();

        var entries = scene.Sections["Color"]["Gradient"]["all"].Select(e => e["index"].Value).ToList();

        Assert.True(scene.Sim.myGradients.Count >= 8);
        // Compares count, order and text at once: entry i must carry the index i, because the same
        // number selects both the gradient and its picture.
        Assert.Equal(Enumerable.Range(0, scene.Sim.myGradients.Count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), entries);
    }

    [Fact]
    public void Each_gradient_picture_shows_its_gradient_from_left_to_right()
    {
        var resources = new EmbeddedResources();
        for (var i = 0; i < ShippedGradients.All.Count; i++)
        {
            var picture = ImageResult.FromMemory(resources.GetBytes(i.ToString(System.Globalization.CultureInfo.InvariantCulture))!, ColorComponents.RedGreenBlueAlpha);
            // Byte offset of the middle row at four bytes a pixel. A picture 100 wide and 20 high
            // gives 10 * 100 * 4 = 4000.
            var row = picture.Height / 2 * picture.Width * 4;
            foreach (var x in new[] { 0, picture.Width / 3, picture.Width / 2, picture.Width - 1 })
            {
                // Samples at the pixel's centre, so at a width of 100 the first pixel stands for
                // 0.005 and not 0. The factor 255 brings the colour to the scale of the bytes.
                var expected = ShippedGradients.All[i].Evaluate((x + 0.5f) / picture.Width) * 255;
                var p = row + x * 4;
                var actual = new Vector4(picture.Data[p], picture.Data[p + 1], picture.Data[p + 2], picture.Data[p + 3]);
                Assert.True(Vector4.Distance(expected, actual) < 3, $"picture {i} at x {x}: {actual}, gradient {expected}");
            }
        }
    }

    [Fact]
    public void Every_position_gradient_of_the_menu_ships_as_a_picture()
    {
        using var scene = SimScene.Build();
        var resources = new EmbeddedResources();

        foreach (var entry in scene.Sections["Color"]["Pos. based gradient"]["all"])
        {
            // These pictures are looked up under "Textures/", unlike the gradient pictures, whose
            // name is the bare index.
            var bytes = resources.GetBytes("Textures/" + entry["index"].Value);
            Assert.NotNull(bytes);
            var picture = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            Assert.True(picture.Width >= 64 && picture.Height >= 64, $"Textures/{entry["index"].Value} is {picture.Width}x{picture.Height}");
        }
    }

    [Fact]
    public void The_position_gradient_colours_splats_in_the_shader()
    {
        using var scene = SimScene.Build(sections: ColorType("Pos. based gradient", "Pos. based gradient")).Frame();

        scene.Sim.velocitySplash(new Finger());
        scene.Frame();

        // Velocity and dye share the ADVECTION pass, and isVel 0 picks out the dye's draw. The
        // colour comes from a texture in the shader here, so the uniforms are checked and not a
        // returned colour.
        var dye = scene.Gpu.Draws.Last(d => d.Pass == "ADVECTION" && d.Uniform("isVel").Float == 0);
        Assert.Equal(1, dye.Uniform("colorUsed").Int);
        Assert.Equal(UniformKind.Texture, dye.Uniform("_colorTex").Kind);
        Assert.NotNull(dye.Uniform("_colorTex").Texture);
    }

    /// <summary>
    /// Three colours sit at 0, 0.5 and 1, so 0.25 is halfway between black and red and gives 0.5.
    /// Times before 0 and after 1 take the nearest end and do not wrap round.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0)]
    [InlineData(2f, 0)]
    public void A_gradient_blends_between_its_keys_and_holds_its_ends(float time, float red)
    {
        var gradient = new ColorGradient("test", "#000000", "#FF0000", "#000000");

        AssertColor(new Vector4(red, 0, 0, 1), gradient.Evaluate(time));
    }
}
