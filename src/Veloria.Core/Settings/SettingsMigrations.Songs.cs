using Veloria.Json;

namespace Veloria.Settings;

// The choice of the built-in song, which older versions lacked: the source "Preset" always played one song.
internal sealed partial class SettingsMigrations
{
    const string SongChoiceName = "Song";

    void AddSongChoice()
    {
        var music = Section("Music");
        if (Missing(music) || !Missing(music[SongChoiceName]) || Fragment("musicSong") is not { } song) return;
        // The song a stored installation plays now stays the one chosen, so nothing changes for it on upgrade.
        var playing = preferences.GetString(Veloria.Audio.AudioKeys.ClipPath);
        foreach (var choice in song["all"])
            if (choice["value"].Matches(playing)) song["current"] = choice.Clone();
        InsertAfter(music, "Source", SongChoiceName, song);
    }

    /// <summary>Adds <paramref name="name"/> right behind <paramref name="after"/>, or at the end without it, so the menu shows the rows together.</summary>
    static void InsertAfter(JsonNode section, string after, string name, JsonNode entry)
    {
        var keys = section.Keys.ToList();
        var at = keys.IndexOf(after);
        var behind = at < 0 ? [] : keys[(at + 1)..];
        var moved = behind.Select(k => (Key: k, Node: section.Remove(k)!)).ToList();
        section[name] = entry;
        foreach (var (key, node) in moved) section[key] = node;
    }
}
