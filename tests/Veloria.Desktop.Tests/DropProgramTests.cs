/*
 * Runs the real program once, headless, with an input file that drops a picture, a sound file and
 * a text file on it, then reads what the run left behind. The saved preferences show which
 * settings changed, the data folder holds the copies, and the log tells what became of the music
 * and the text file. The screenshot shows that the picture was really drawn. The program's home
 * lies in the same temp folder as the dropped files, and Dispose deletes it all.
 */
using StbImageSharp;
using StbImageWriteSharp;
using Veloria.Json;

namespace Veloria.Desktop.Tests;

/// <summary>Files dropped on the real program's window, through the input file's "drop" event.</summary>
public sealed class DropProgramTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-drop-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_picture_becomes_the_background_music_plays_in_the_visualizer_and_anything_else_is_explained()
    {
        var picture = Path.Combine(folder, "green.png");
        var green = new byte[320 * 180 * 3];
        // Three bytes a pixel in the order red, green, blue. Green at 200 and red at 40 lie well
        // inside the limits of the last check.
        for (var i = 0; i < green.Length; i += 3) (green[i], green[i + 1], green[i + 2]) = ((byte)40, (byte)200, (byte)90);
        using (var file = File.Create(picture))
            new ImageWriter().WritePng(green, 320, 180, StbImageWriteSharp.ColorComponents.RedGreenBlue, file);
        var music = Path.Combine(folder, "tone.ogg");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone660-44100-stereo.ogg"), music);
        var notes = Path.Combine(folder, "notes.txt");
        File.WriteAllText(notes, "a shopping list");
        var script = Path.Combine(folder, "drops.json");
        File.WriteAllText(script, $$"""
            [{"t": 0.1, "type": "drop", "path": "{{picture}}"},
             {"t": 0.2, "type": "drop", "path": "{{music}}"},
             {"t": 0.3, "type": "drop", "path": "{{notes}}"}]
            """);
        var home = Path.Combine(folder, "home");
        var png = Path.Combine(folder, "drops.png");

        // 45 frames of 0.016666 s make about 0.75 s, which leaves some 0.45 s after the last drop
        // at 0.3 s.
        var run = ProgramRun.StartIn(home, "--headless", "--size", "640x360", "--frames", "45", "--fixed-dt", "0.016666", "--input", script, "--screenshot", png);

        Assert.True(run.ExitCode == 0, run.Errors);
        // The settings are stored as a string that itself holds JSON, hence the second parse.
        var sections = JsonNode.Parse(JsonNode.Parse(File.ReadAllText(Path.Combine(home, "preferences.json")))["settings"].Value)["sections"];
        Assert.Equal(("Image", true, "Files"), (sections["Background"]["Type"]["current"]["name"].Value, sections["Music"]["Visualizer"]["current"].AsBool,
            sections["Music"]["Source"]["current"]["name"].Value));
        Assert.True(File.Exists(Path.Combine(home, "data", "Photo.png")));
        Assert.Equal(File.ReadAllBytes(music), File.ReadAllBytes(Path.Combine(home, "data", "song.ogg")));
        var log = File.ReadAllText(Path.Combine(home, "data", "logs", "veloria.log"));
        Assert.Contains("Playing song using Audio Source!", log);
        Assert.Contains("Dropped file not used: " + notes, log);
        // The left half of the window, away from the toast: the green picture.
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlue);
        // Row 300, column 100: with a 640 pixel wide image the offset is (300 * 640 + 100) * 3 =
        // 576300.
        var p = (300 * image.Width + 100) * 3;
        Assert.True(image.Data[p + 1] > 150 && image.Data[p] < 90, $"not the dropped picture: {image.Data[p]} {image.Data[p + 1]} {image.Data[p + 2]}");
    }
}
