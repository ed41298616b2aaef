/*
 * Follows dropped files from their name to their effect on the menu document, the simulation and
 * the stored photo. DropKinds.Of is tested on paths alone. The scene tests write a real file, hand
 * it over with Drop and then use FramesUntil, because the work outlasts the frame that received
 * the event.
 */
using Veloria.Background;
using Veloria.Drops;
using Veloria.Platform;
using Veloria.Simulation;
using Veloria.Tests.Background;
using Veloria.Tests.Menu;

namespace Veloria.Tests.Drops;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(LargePictures.Name)]
public class FileDropsTests
{
    [Theory]
    [InlineData("/home/me/Sunset.veloria", DropKind.Preset)]
    [InlineData("/home/me/SUNSET.VELORIA", DropKind.Preset)]
    [InlineData("/home/me/beach.JPG", DropKind.Picture)]
    [InlineData("/home/me/beach.png", DropKind.Picture)]
    [InlineData("/home/me/track.Mp3", DropKind.Music)]
    [InlineData("/home/me/track.wav", DropKind.Music)]
    [InlineData("/home/me/notes.txt", DropKind.Unknown)]
    [InlineData("/home/me/README", DropKind.Unknown)]
    // Only the file's own name counts, never a folder's.
    [InlineData("/home/me/photos.png/README", DropKind.Unknown)]
    public void A_dropped_file_is_taken_for_what_its_name_says(string path, DropKind kind) => Assert.Equal(kind, DropKinds.Of(path));

    static void Drop(MenuScene scene, string path)
    {
        // The event is taken out again after one frame so that later frames do not receive the
        // same drop.
        scene.Input.Events.Add(new InputEvent(InputEventType.FileDropped, Path: path));
        scene.Frame();
        scene.Input.Events.Clear();
    }

    static void FramesUntil(MenuScene scene, Func<bool> done)
    {
        // Up to 600 tries with at least a millisecond between them give background work real time
        // to end. The condition is evaluated again in the assertion, so it must be free of side
        // effects.
        for (var i = 0; i < 600 && !done(); i++)
        {
            Thread.Sleep(1);
            scene.Frame();
        }
        Assert.True(done(), "the dropped file's work did not end");
    }

    [Fact]
    public void A_dropped_picture_becomes_the_background()
    {
        using var scene = MenuScene.Start();
        var path = Path.Combine(scene.Folders.Root, "beach.png");
        File.WriteAllBytes(path, PictureFileTests.Png(640, 360));
        var photo = Path.Combine(scene.Folders.PersistentDataPath, NavierStokesSim.PhotoFile);

        Drop(scene, path);
        // Both the document's type and the photo file are awaited, so the checks below do not
        // depend on which comes first.
        FramesUntil(scene, () => scene.Sections["Background"]["Type"]["current"]["name"].Value == "Image" && File.Exists(photo));

        Assert.Equal((640, 360), (scene.Sim.backgroundImage!.Width, scene.Sim.backgroundImage.Height));
        Assert.Equal("Image", scene.Stored["sections"]["Background"]["Type"]["current"]["value"].Value);
        Assert.Equal("Image", scene.Sim.Solver.BackgroundType);
    }

    [Theory]
    [InlineData("broken.png")]
    [InlineData("notes.txt")]
    public void A_dropped_file_that_cannot_be_used_is_refused_with_a_notification_and_changes_nothing(string name)
    {
        using var scene = MenuScene.Start();
        var path = Path.Combine(scene.Folders.Root, name);
        // The same text fails at different points: broken.png is accepted by its name and fails as
        // a picture, while notes.txt is already refused by its name.
        File.WriteAllText(path, "no picture at all");
        var stored = scene.Stored.ToString();

        Drop(scene, path);
        var expected = name.EndsWith(".png") ? PickImage.NotLoaded.Title : DropKinds.NotUsed.Title;
        // The notice marks the end of the attempt; comparing the stored document earlier could
        // pass before anything had been tried.
        FramesUntil(scene, () => scene.Notices.Count > 0);

        Assert.Equal([expected], scene.Notices);
        Assert.Equal(stored, scene.Stored.ToString());
        Assert.False(File.Exists(Path.Combine(scene.Folders.PersistentDataPath, NavierStokesSim.PhotoFile)));
    }
}
