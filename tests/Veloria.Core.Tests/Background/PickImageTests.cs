/*
 * Follows a background picture from the menu button through the picker to the fluid's background
 * and to the copy kept in the data folder. Press plays a button event, Media.Answer stands for the
 * user's pick, and FramesUntil steps frames until the work off the main thread has shown its
 * result. The tests compare the backgroundImage reference before and after, and read the log and
 * the notices for what the user is told. The good path, a cancelled pick, unreadable files, a
 * failed save and the reset to the shipped picture are covered.
 */
using Veloria.Background;
using Veloria.Menu;
using Veloria.Simulation;
using Veloria.Tests.Fakes;
using Veloria.Tests.Menu;
using Veloria.Tests.Simulation;

namespace Veloria.Tests.Background;

[Collection(LargePictures.Name)]
public class PickImageTests
{
    // The behaviour tab with the background type "Image", where the picture buttons show.
    static MenuScene ImageBackground(int width = 1080, int height = 720)
    {
        // The selected tab is stored before the menu starts, so that opening it lands on the tab
        // that has the picture buttons.
        var scene = MenuScene.Start(d => SimScene.SetBackground(d["sections"], "Image"), prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"), width: width, height: height);
        scene.Toggle.open();
        return scene;
    }

    static void Press(MenuScene scene, string label) =>
        scene.Play(new MenuScriptEvent("button") { Section = "Background", Label = label });

    // Reading and writing run off the main thread; frames go on until the routine has seen them end.
    static void FramesUntil(MenuScene scene, Func<bool> done)
    {
        // Gives up after 600 frames, each with a pause of at least a millisecond for the
        // background work. The condition is evaluated once more after the loop, so it must be free
        // of side effects.
        for (var i = 0; i < 600 && !done(); i++)
        {
            Thread.Sleep(1);
            scene.Frame();
        }
        Assert.True(done(), "the picture work did not end");
    }

    string PictureFile(MenuScene scene, byte[] bytes, string name = "picked.png")
    {
        var path = Path.Combine(scene.Folders.Root, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_picked_picture_shows_at_its_screen_fitted_size_and_is_kept_as_photo()
    {
        using var scene = ImageBackground();
        var before = scene.Sim.backgroundImage;
        // On a 1080 × 720 screen the ratios are 1080 / 4000 = 0.27 and 720 / 3000 = 0.24. The
        // larger one is used so that the picture covers the screen, giving 1080 × 810.
        var path = PictureFile(scene, PictureFileTests.Png(4000, 3000));

        Press(scene, "Load image");
        Assert.Equal(1, scene.Media.Pending);
        scene.Media.Answer(path);
        // Waits for both the log line and the new image, so the test does not depend on which
        // comes first.
        FramesUntil(scene, () => scene.Log.Lines.Any(l => l.StartsWith("File saved to", StringComparison.Ordinal)) && !ReferenceEquals(before, scene.Sim.backgroundImage));
        var photo = Path.Combine(scene.Folders.PersistentDataPath, NavierStokesSim.PhotoFile);
        FramesUntil(scene, () => File.Exists(photo));

        Assert.Equal((1080, 810), (scene.Sim.backgroundImage!.Width, scene.Sim.backgroundImage.Height));
        Assert.Contains("Permission result: Granted", scene.Log.Lines);
        Assert.Contains("Image path: " + path, scene.Log.Lines);
        Assert.Contains("File saved to" + photo, scene.Log.Lines);
        // The full name is needed because the helper method PictureFile in this class hides the
        // type of the same name.
        var kept = Veloria.Background.PictureFile.Decode(File.ReadAllBytes(photo), 4000, out _)!;
        Assert.Equal((1080, 810), (kept.Width, kept.Height));
        // The next rebuild loads the kept picture, as the next start does.
        var linesBefore = scene.Log.Lines.Count;
        scene.Sim.resChanged();
        Assert.Equal((1080, 810), (scene.Sim.backgroundImage!.Width, scene.Sim.backgroundImage.Height));
        Assert.DoesNotContain("No saved background image found. Use default.", scene.Log.Lines.Skip(linesBefore));
    }

    [Fact]
    public void A_cancelled_picker_changes_nothing()
    {
        using var scene = ImageBackground();
        var before = scene.Sim.backgroundImage;

        Press(scene, "Load image");
        // A null answer is a cancelled pick. It is logged as "Image path: " with nothing after it,
        // and is neither an error nor worth a notice.
        scene.Media.Answer(null);
        scene.Frame(5);

        Assert.Same(before, scene.Sim.backgroundImage);
        Assert.Contains("Image path: ", scene.Log.Lines);
        Assert.Empty(scene.Log.Errors);
        Assert.Empty(scene.Notices);
        Assert.False(File.Exists(Path.Combine(scene.Folders.PersistentDataPath, NavierStokesSim.PhotoFile)));
    }

    /// <summary>
    /// Three ways to fail: bytes that are no picture, a PNG cut off after 80 bytes, and a header
    /// announcing 20,000 × 20,000, or 400 million, pixels.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "notes.png", "not a picture at all"u8.ToArray() },
        { "cut.png", PictureFileTests.Png(64, 64)[..80] },
        { "huge.png", PictureFileTests.PngHeaderOnly(20000, 20000) },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void A_file_that_does_not_decode_is_logged_and_noticed_and_the_old_background_stays(string name, byte[] bytes)
    {
        using var scene = ImageBackground();
        var before = scene.Sim.backgroundImage;
        var path = PictureFile(scene, bytes, name);

        Press(scene, "Load image");
        scene.Media.Answer(path);
        FramesUntil(scene, () => scene.Log.Errors.Any());

        // Exactly one error is expected, so a failure must not be reported again further along.
        Assert.Equal(["Couldn't load texture from " + path], scene.Log.Errors);
        Assert.Same(before, scene.Sim.backgroundImage);
        Assert.Equal([PickImage.NotLoaded.Title], scene.Notices);
        Assert.False(File.Exists(Path.Combine(scene.Folders.PersistentDataPath, NavierStokesSim.PhotoFile)));
    }

    [Fact]
    public void A_picture_that_cannot_be_kept_still_shows_and_says_so()
    {
        using var scene = ImageBackground();
        // A folder where the file should go: the rename over it fails.
        Directory.CreateDirectory(Path.Combine(scene.Folders.PersistentDataPath, NavierStokesSim.PhotoFile));
        var before = scene.Sim.backgroundImage;

        Press(scene, "Load image");
        scene.Media.Answer(PictureFile(scene, PictureFileTests.Png(40, 30)));
        FramesUntil(scene, () => scene.Log.Errors.Any());

        // The new picture shows although saving failed: display does not depend on the kept copy.
        Assert.NotSame(before, scene.Sim.backgroundImage);
        Assert.StartsWith("Background picture not saved to ", Assert.Single(scene.Log.Errors));
        Assert.Equal([PickImage.NotSaved.Title], scene.Notices);
    }

    [Fact]
    public void A_missing_file_is_refused_the_same_way()
    {
        using var scene = ImageBackground();
        Press(scene, "Load image");
        // This path is never written, so the failure comes from reading and not from decoding, yet
        // the notice is the same.
        scene.Media.Answer(Path.Combine(scene.Folders.Root, "gone.png"));
        FramesUntil(scene, () => scene.Log.Errors.Any());
        Assert.Equal([PickImage.NotLoaded.Title], scene.Notices);
    }

    [Fact]
    public void Default_picture_shows_the_shipped_picture_and_forgets_the_kept_one()
    {
        using var scene = ImageBackground();
        var shipped = scene.Sim.backgroundImage;
        Press(scene, "Load image");
        scene.Media.Answer(PictureFile(scene, PictureFileTests.Png(40, 30)));
        var photo = Path.Combine(scene.Folders.PersistentDataPath, NavierStokesSim.PhotoFile);
        // The reset must have a kept file to delete, so the test waits for the save to finish
        // before pressing the button.
        FramesUntil(scene, () => File.Exists(photo));
        Assert.NotSame(shipped, scene.Sim.backgroundImage);

        Press(scene, "Reset image");
        FramesUntil(scene, () => scene.Log.Lines.Contains("Background picture reset to the default"));

        Assert.Same(shipped, scene.Sim.backgroundImage);
        Assert.False(File.Exists(photo));
        // A rebuild looks for the kept picture again; getting the same shipped object back shows
        // that the reset outlasts it.
        scene.Sim.resChanged();
        Assert.Same(shipped, scene.Sim.backgroundImage);
    }

    [Fact]
    public void Default_picture_while_the_default_shows_says_so()
    {
        using var scene = ImageBackground();
        var shipped = scene.Sim.backgroundImage;

        Press(scene, "Reset image");
        // One frame is enough, as there is no kept picture to remove and no file work to wait for.
        scene.Frame();

        Assert.Equal([PickImage.AlreadyDefault.Title], scene.Notices);
        Assert.Same(shipped, scene.Sim.backgroundImage);
    }
}
