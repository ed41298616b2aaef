/*
 * Runs the simulation scene frame by frame on a recording fake GPU and checks the draws, render
 * targets, pictures and files it leaves behind. Tests that examine one frame's commands first run
 * a frame to get set-up out of the way, empty the record with Forget, and then run the frame in
 * question. Settings edited after Build are handed over with saveSettings before the next frame.
 * Where a test needs an old texture or target, it takes the reference first, because the
 * simulation's own fields move on to new objects.
 */
using Veloria.Platform;
using Veloria.Settings;
using Veloria.Simulation;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Simulation;

public sealed class FrameLoopTests
{
    static readonly InputEvent KeyS = new(InputEventType.Key, Key: "S", KeyDown: true);

    [Fact]
    public void Creation_keeps_the_screen_awake_at_60_frames_per_second()
    {
        using var scene = SimScene.Build();

        // No frame has run, so both values must already be set when the scene is built.
        Assert.Equal((false, 60), (scene.Screen.AllowSleep, scene.Screen.TargetFrameRate));
    }

    [Fact]
    public void A_frame_ends_with_the_display_pass_into_the_result_image()
    {
        // The first frame creates the targets; forgetting it lets the last assert prove that a
        // steady frame creates and disposes nothing.
        using var scene = SimScene.Build().Frame().Forget().Frame();
        var sim = scene.Sim;

        var display = scene.Gpu.Draws.Last();
        Assert.Equal("DISPLAY", display.Pass);
        Assert.Same(sim.result, display.Target);
        // Read() is asked after the frame, so this also fails if the density pair is swapped once
        // the display has sampled it.
        Assert.Same(sim.density!.Read(), display.Uniform("uSource").Texture);
        Assert.Equal(new System.Numerics.Vector2(1f / sim.density.width, 1f / sim.density.height), display.Uniform("texelSize").Vector);
        Assert.DoesNotContain(scene.Gpu.Commands, c => c.Kind is FakeGpuCommandKind.Create or FakeGpuCommandKind.Dispose);
    }

    /// <summary>
    /// One row changes only the width and the other only the height, so either dimension alone has
    /// to trigger the rebuild.
    /// </summary>
    [Theory]
    [InlineData(1280, 1080)]
    [InlineData(1920, 700)]
    public void A_new_window_size_rebuilds_everything_and_skips_that_frame(int width, int height)
    {
        using var scene = SimScene.Build(1920, 1080).Frame(3);
        var targetsBefore = scene.Gpu.LiveTargets.Count;
        var oldDye = scene.Sim.density!.Read();
        // A point still queued when the size changes must not survive into the rebuilt simulation;
        // the list is expected empty below.
        scene.Sim.targetPointAct.Add(new(0.5f, 0.5f));

        scene.Screen.Width = width;
        scene.Screen.Height = height;
        scene.Forget().Frame();

        Assert.DoesNotContain(scene.Gpu.Draws, d => d.Pass == "DISPLAY");
        Assert.False(oldDye.IsCreated);
        // An equal count means the rebuild released as many targets as it created; a forgotten one
        // would make the number grow with each resize.
        Assert.Equal(targetsBefore, scene.Gpu.LiveTargets.Count);
        Assert.Equal(new TargetSizes(width, height).Result(1024), (scene.Sim.result!.Width, scene.Sim.result.Height));
        Assert.Empty(scene.Sim.targetPointAct);

        // Drawing resumes one frame later, and the output image must then point at the new result
        // rather than the one from before the rebuild.
        scene.Forget().Frame();
        Assert.Equal("DISPLAY", scene.Gpu.Draws.Last().Pass);
        Assert.Same(scene.Sim.result, scene.Sim.outputImage!.texture);
    }

    [Fact]
    public void Reactive_picture_is_imprinted_into_the_background_pair_before_the_display()
    {
        using var scene = SimScene.Build(sections: s =>
        {
            SimScene.SetBackground(s, "Image");
            s["Background"]["Reactive"]["current"] = true;
            s["Background"]["Intensity"]["current"] = 0.4f;
        }).Frame();
        var pair = scene.Sim.backgroundImageRT!;
        // Both halves are taken before the frame because the imprint swaps their roles; afterwards
        // Read() and Write() would name other targets.
        var (read, write) = (pair.Read(), pair.Write());

        scene.Forget().Frame();

        var commands = scene.Gpu.Commands;
        // The imprint reads the old picture and writes the other half, after which the old half's
        // content is no longer needed and is discarded. These must be the first two commands,
        // ahead of the fluid steps.
        Assert.Equal([$"Draw SETIMAGE into {write.Name}", $"Discard {read.Name}"], commands.Take(2).Select(c => c.ToString()));
        var setImage = commands[0];
        Assert.Same(read, setImage.Uniform("uSource").Texture);
        Assert.Same(scene.Sim.backgroundImage, setImage.Uniform("_background").Texture);
        Assert.Equal(0.4f, setImage.Uniform("intImage").Float);
        // The display shows the copy as the fluid has carried it on since.
        Assert.Same(pair.Read(), commands.Last(c => c.Pass == "DISPLAY").Uniform("_background").Texture);
    }

    [Fact]
    public void Background_image_without_a_saved_photo_is_the_shipped_picture()
    {
        // No photo file is put into the data folder, so loading has to fall back to the shipped
        // 960 by 540 picture and say so in the log.
        using var scene = SimScene.Build(sections: s => SimScene.SetBackground(s, "Image")).Frame();

        Assert.Contains("No saved background image found. Use default.", scene.Log.Lines);
        Assert.Equal((960, 540), (scene.Sim.backgroundImage!.Width, scene.Sim.backgroundImage.Height));
        Assert.Same(scene.Sim.backgroundImage, scene.Gpu.Draws.Last().Uniform("_background").Texture);
    }

    /// <summary>
    /// Its 3 by 2 size differs from the shipped picture's 960 by 540, so the size alone tells which
    /// of the two was loaded.
    /// </summary>
    const string ThreeByTwoPng = "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAEUlEQVR4nGM4oaHxH4YZkDkAoS0Miz+GyrYAAAAASUVORK5CYII=";

    [Theory]
    [InlineData(ThreeByTwoPng, 3, 2, false)]
    [InlineData("bm90IGEgcGljdHVyZQ==", 960, 540, true)]
    public void A_saved_photo_is_used_when_it_decodes(string base64, int width, int height, bool fallsBack)
    {
        // The second row also writes a file, but one expected not to decode: a file that exists
        // and is unreadable must end in the same fallback as a missing one.
        using var scene = SimScene.Build(sections: s => SimScene.SetBackground(s, "Image"),
            dataFolder: f => File.WriteAllBytes(f.DataFile(NavierStokesSim.PhotoFile), Convert.FromBase64String(base64))).Frame();

        Assert.Equal((width, height), (scene.Sim.backgroundImage!.Width, scene.Sim.backgroundImage.Height));
        Assert.Equal(fallsBack, scene.Log.Contains("No saved background image found. Use default."));
    }

    [Fact]
    public void A_replaced_photo_is_freed_at_the_next_rebuild_and_an_empty_call_keeps_it()
    {
        using var scene = SimScene.Build(sections: s => SimScene.SetBackground(s, "Image"),
            dataFolder: f => File.WriteAllBytes(f.DataFile(NavierStokesSim.PhotoFile), Convert.FromBase64String(ThreeByTwoPng))).Frame();
        var photo = (FakeTexture)scene.Sim.backgroundImage!;

        // Null leaves the backgroundImage field on the photo but puts the shipped picture into the
        // material, so field and uniform differ from here on.
        scene.Sim.setBackgroundImage(null);
        Assert.Same(photo, scene.Sim.backgroundImage);
        Assert.Equal((960, 540), (scene.Sim.smat!.Get("_background").Texture!.Width, scene.Sim.smat.Get("_background").Texture!.Height));

        // With the file gone, the rebuild cannot load the photo again and has to replace it, which
        // is when the old texture must be disposed.
        File.Delete(scene.Folders.DataFile(NavierStokesSim.PhotoFile));
        scene.Sim.resChanged();
        Assert.True(photo.IsDisposed);
    }

    [Theory]
    [InlineData("NDI", true)]
    [InlineData("Black", false)]
    public void The_ndi_background_target_exists_only_for_the_ndi_type(string type, bool exists)
    {
        // Both rows start with the NDI target in place. The Black row then checks that it is given
        // up, the NDI row that saving the same type again neither loses nor doubles it.
        using var scene = SimScene.Build(sections: s => SimScene.SetBackground(s, "NDI")).Frame();
        SimScene.SetBackground(scene.Sections, type);
        scene.Settings.saveSettings();

        scene.Frame();

        Assert.Equal(exists, scene.Sim.backgroundImageNDI != null);
        // Live targets are counted besides the field, since a field set to null would hide a
        // target that was never disposed.
        Assert.Equal(exists ? 1 : 0, scene.Gpu.LiveTargets.Count(t => t.Name == "backgroundImageNDI"));
    }

    [Fact]
    public void Clock_object_is_shown_only_for_the_clock_background()
    {
        using var scene = SimScene.Build(sections: s => SimScene.SetBackground(s, "Clock")).Frame();
        // Build leaves the clock inactive, so true here means the simulation switched it on. It is
        // read now because the next frame changes the same object.
        var shown = scene.Clock.ActiveSelf;
        SimScene.SetBackground(scene.Sections, "Color");
        scene.Settings.saveSettings();

        scene.Frame();

        Assert.Equal((true, false), (shown, scene.Clock.ActiveSelf));
    }

    [Fact]
    public void Key_S_writes_the_parameters_as_a_debug_copy_also_in_a_rebuild_frame()
    {
        using var scene = SimScene.Build().Frame();
        // The new width makes the next frame a rebuild frame, which skips the drawing; the key
        // arriving in it must still be handled.
        scene.Screen.Width = 1280;

        scene.Frame(1, KeyS);

        var path = scene.Folders.DataFile(SettingsNames.DebugCopy + ".json");
        Assert.Equal(scene.Sections.ToString(), File.ReadAllText(path));
        Assert.Contains("Save to" + path, scene.Log.Lines);
        // Load takes the bare name, while the file on disk carries the .json ending.
        Assert.Equal(scene.Sections.ToString(), new PresetFiles(scene.Folders, scene.Log).Load(SettingsNames.DebugCopy));
    }

    [Fact]
    public void Loading_a_missing_file_gives_the_empty_text_and_an_error()
    {
        using var scene = SimScene.Build();

        Assert.Equal("", new PresetFiles(scene.Folders, scene.Log).Load("nothing here"));
        Assert.Contains("File not found", scene.Log.Errors);
    }

    [Fact]
    public void An_unloaded_scene_gives_back_every_target_and_picture()
    {
        using var scene = SimScene.Build(sections: s =>
        {
            SimScene.SetBackground(s, "Image");
            s["Background"]["Reactive"]["current"] = true;
        }).Frame();
        // This target is taken and never released, so unloading has to free handed-out pool
        // targets as well as idle ones.
        scene.Sim.GetTempRT(64, 36, rgb: true, RenderTargetFormat.RGBAHalf);

        scene.Host.UnloadScene(scene.Host.ActiveScene!);

        Assert.Empty(scene.Gpu.LiveTargets);
        Assert.All(scene.Gpu.Textures, t => Assert.True(t.IsDisposed));
    }
}
