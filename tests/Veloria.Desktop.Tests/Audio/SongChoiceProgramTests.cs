/*
 * Runs the real program headless on JSON scripts of menu events, then looks in its verbose output
 * and its dumped menu for the song that played. The stored choice takes two runs in one home
 * folder: the first selects a song, the second only opens the sound tab, so it has to find the
 * choice in what the first left there. The expected length comes from decoding the same embedded
 * song here, not from a number written into the test.
 */
using System.Globalization;
using Veloria.Desktop.Audio;
using Veloria.Json;

namespace Veloria.Desktop.Tests.Audio;

/// <summary>The song chosen from the menu through the input file plays, is stored, and plays again at the next start.</summary>
public sealed class SongChoiceProgramTests : IDisposable
{
    readonly string home = Directory.CreateTempSubdirectory("veloria-song-").FullName;

    /// <summary>
    /// Builds the text to look for in the output: a clip of 180.5 seconds gives "Length180.5", and
    /// the invariant culture keeps the point where the machine's own culture would write a comma.
    /// </summary>
    static string LengthLine(string song)
    {
        using var engine = new Veloria.Audio.Mixing.AudioEngine(new FileDecoder(), new Veloria.Storage.EmbeddedResources(), new Veloria.Platform.MemoryLog());
        using var clip = engine.Clips.OpenResource("Songs/" + song, out var error) ?? throw new Xunit.Sdk.XunitException(error);
        return "Length" + clip.LengthSeconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads the dump anew at each call and searches the rows of all panels together; Single throws
    /// when the Song row is missing or appears twice.
    /// </summary>
    JsonNode SongRow(string dump) => JsonNode.Parse(File.ReadAllText(dump))["panels"].SelectMany(p => p["rows"])
        .Single(r => r["section"].Value == "Music" && r["param"].Value == "Song");

    [Fact]
    public void The_song_chosen_in_the_menu_plays_and_comes_back_at_the_next_start()
    {
        var script = Path.Combine(home, "choose.json");
        File.WriteAllText(script, """
            [{"t": 0.05, "type": "menu", "action": "open"},
             {"t": 0.1, "type": "menu", "action": "tab", "tab": "sound"},
             {"t": 0.15, "type": "menu", "action": "toggle", "section": "Music", "param": "Visualizer"},
             {"t": 0.3, "type": "menu", "action": "select", "section": "Music", "param": "Song", "title": "Trance"}]
            """);
        var dump = Path.Combine(home, "menu.json");

        // Thirty frames of 1/60 s make 0.5 s, so the selection at 0.3 s still falls inside the
        // run.
        var first = ProgramRun.StartIn(home, "--verbose", "--headless", "--size", "640x480", "--frames", "30", "--fixed-dt", "0.0166667",
            "--input", script, "--dump-menu", dump);
        Assert.True(first.ExitCode == 0, first.Errors);
        Assert.Contains("Song: Trance", first.Output);
        Assert.Contains(LengthLine("Trance"), first.Output);
        Assert.Equal(("Trance", true), (SongRow(dump)["value"].Value, SongRow(dump)["visible"].AsBool));

        var opened = Path.Combine(home, "open.json");
        File.WriteAllText(opened, """[{"t": 0.05, "type": "menu", "action": "open"}, {"t": 0.1, "type": "menu", "action": "tab", "tab": "sound"}]""");
        // Writes to the same dump path, so the first run's row has to be checked before this
        // start.
        var second = ProgramRun.StartIn(home, "--verbose", "--headless", "--size", "640x480", "--frames", "20", "--fixed-dt", "0.0166667",
            "--input", opened, "--dump-menu", dump);
        Assert.True(second.ExitCode == 0, second.Errors);
        Assert.Contains(LengthLine("Trance"), second.Output);
        Assert.Equal("Trance", SongRow(dump)["value"].Value);
    }

    [Fact]
    public void All_songs_go_on_with_the_next_song_when_one_ends()
    {
        var script = Path.Combine(home, "end.json");
        File.WriteAllText(script, """
            [{"t": 0.05, "type": "menu", "action": "open"},
             {"t": 0.1, "type": "menu", "action": "tab", "tab": "sound"},
             {"t": 0.15, "type": "menu", "action": "toggle", "section": "Music", "param": "Visualizer"},
             {"t": 0.3, "type": "menu", "action": "player", "control": "seek", "fraction": 0.998}]
            """);

        // The seek leaves 0.2 % of the song, 0.4 s of one lasting 200 s, and the 150 frames have
        // to outlast that rest for the next song to start.
        var run = ProgramRun.StartIn(home, "--verbose", "--headless", "--size", "640x480", "--frames", "150", "--input", script);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Next song: Trance", run.Output);
        Assert.Contains(LengthLine("Trance"), run.Output);
    }

    public void Dispose()
    {
        try { Directory.Delete(home, recursive: true); }
        catch (IOException) { }
    }
}
