using Veloria.Json;

namespace Veloria.Settings;

// The sound's own controls, which the first versions lacked.
internal sealed partial class SettingsMigrations
{
    /// <summary>Where each control goes: after the row it belongs with.</summary>
    static readonly (string Name, string After)[] SoundControls =
        [("Volume", "Enabled"), ("Output device", "Volume"), ("Microphone", "Load file")];

    /// <summary>The master volume and the choice of output device and microphone in "Music".</summary>
    void AddSoundControls()
    {
        var music = Section("Music");
        if (!music.IsObject || SoundControls.All(c => !Missing(music[c.Name]))) return;
        if (Fragment("soundControls") is not { } controls) return;
        var upgraded = new JsonObject();
        void Put(string name, JsonNode entry)
        {
            upgraded[name] = entry;
            foreach (var (control, after) in SoundControls)
                if (after == name && Missing(music[control]) && Missing(upgraded[control])) Put(control, controls[control]);
        }
        foreach (var (name, entry) in music.Members) Put(name, entry);
        // A section without the rows they belong after gets them at its end.
        foreach (var (control, _) in SoundControls)
            if (Missing(upgraded[control])) Put(control, controls[control]);
        Sections["Music"] = upgraded;
    }
}
