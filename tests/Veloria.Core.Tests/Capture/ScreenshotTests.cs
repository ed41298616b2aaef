/*
 * Takes screenshots through the Screenshots component and looks at what reaches the pictures
 * folder, the notifications and the log. Saving goes on after the request, so both tests run
 * frames until Busy is back to zero before they check anything. One test covers a writable album,
 * the other a blocked folder.
 */
using StbImageSharp;
using Veloria.Platform;
using Veloria.Recording;

namespace Veloria.Tests.Capture;

public sealed class ScreenshotTests
{
    [Fact]
    public void Screenshots_of_the_result_image_land_in_the_album_under_free_names()
    {
        using var scene = new RecordingScene();
        var result = scene.Scene.Sim.outputImage!.texture!;

        // One request comes from the method and one from the F12 key before the first is awaited,
        // so both want the name Image.png and the second must move on to "Image (2).png".
        scene.Screenshots.takeScreenshot();
        scene.Scene.Input.Events.Add(new InputEvent(InputEventType.Key, Key: "F12", KeyDown: true));
        scene.Frames(1);
        scene.Scene.Input.Events.Clear();
        scene.FramesUntil(() => scene.Screenshots.Busy == 0);

        var album = Path.Combine(scene.Media.Pictures, Screenshots.Album);
        // In ordinal order the space sorts before the dot, which puts "Image (2).png" first.
        Assert.Equal(["Image (2).png", "Image.png"], Directory.GetFiles(album).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var picture = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(album, "Image.png")));
        Assert.Equal((result.Width, result.Height), (picture.Width, picture.Height));
        // The copy is of the result image, which the menu is never drawn into.
        Assert.All(scene.Scene.Gpu.ReadBacks.SelectMany(r => r.Sources), s => Assert.Same(result, s));
        Assert.Equal(("Screenshot saved!", "Screenshot saved successfully in your pictures folder (Veloria)!"), scene.LastToast);
        Assert.Contains(scene.Scene.Log.Lines, l => l == "Permission result: Granted");
    }

    [Fact]
    public void Without_a_writable_album_the_screenshot_is_refused()
    {
        using var scene = new RecordingScene();
        scene.Media.Block(scene.Media.Pictures);

        scene.Screenshots.takeScreenshot();
        scene.FramesUntil(() => scene.Screenshots.Busy == 0);

        Assert.Equal(("Saving failed!", "Screenshot was not saved. Please check that Veloria may write into your pictures folder!"), scene.LastToast);
        Assert.Contains(scene.Scene.Log.Lines, l => l == "Permission result: Denied");
    }
}
