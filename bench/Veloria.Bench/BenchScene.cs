using Veloria.Desktop.Files;
using Veloria.Desktop.Recording;
using Veloria.Desktop.Sdl;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Recording;
using Veloria.Tests.Fakes;
using Veloria.TestSupport;

namespace Veloria.Bench;

/// <summary>
/// The main scene on the bench window, with the default document changed by a configuration and two scripted
/// fingers; it can record through ffmpeg into its temporary folders.
/// </summary>
static class BenchScene
{
    public static HeadlessGame Open(SdlWindow window, IGpu gpu, Action<JsonNode>? sections = null)
    {
        var platform = new TestPlatform { Gpu = gpu }.WithScreen(window.PixelWidth, window.PixelHeight);
        platform.Fingers = new ScriptedFingers(platform.Screen);
        platform.VideoRecorder = new FfmpegRecorder(null, platform.Log);
        var root = platform.Folders.Root;
        platform.MediaFolders = new UserMediaFolders(new UserFolders(Path.Combine(root, "Pictures"), Path.Combine(root, "Videos"), Path.Combine(root, "Documents")));
        return new HeadlessGame(platform, HeadlessGame.InSections(sections));
    }

    public static Recorder Recorder(this HeadlessGame game) => game.Host.Find(Veloria.Recording.Recorder.ObjectName)!.GetComponent<Recorder>()!;
}
