using Veloria.Settings.Parameters;

namespace Veloria.TouchSounds;

/// <summary>
/// The "Music" settings the touch music plays by, read at each change so the fixed step reads fields: the two
/// instruments, the tempo, the octave shift of new melodies and whether the visualizer has the speakers.
/// </summary>
public sealed class TouchMusicSettings : IDisposable
{
    public const string Section = "Music";

    readonly ChoiceParameter first, second, octaveShift;
    readonly FloatParameter tempo;
    readonly BoolParameter visualizer;
    readonly ParameterWatch watch = new();
    readonly ParameterWatch instruments = new();

    /// <param name="routeInstruments">Called with the two instruments' titles now and after each change of either.</param>
    public TouchMusicSettings(SettingsParameters settings, Action<string, string> routeInstruments)
    {
        first = instruments.Add(settings.Choice(Section, "1st instrument"));
        second = instruments.Add(settings.Choice(Section, "2nd instrument"));
        tempo = watch.Add(settings.Float(Section, "Tempo"));
        octaveShift = watch.Add(settings.Choice(Section, "Octave shift"));
        visualizer = watch.Add(settings.Bool(Section, "Visualizer"));
        watch.Start(read);
        instruments.Start(() => routeInstruments(first.Title, second.Title));
    }

    public float BeatsPerMinute { get; private set; }

    public int OctaveShift { get; private set; }

    /// <summary>The visualizer is on: the touch music gives way to the sound input.</summary>
    public bool VisualizerOn { get; private set; }

    void read()
    {
        BeatsPerMinute = tempo.Value;
        OctaveShift = (int)octaveShift.ChoiceValue.AsFloat;
        VisualizerOn = visualizer.Value;
    }

    public void Dispose()
    {
        watch.Dispose();
        instruments.Dispose();
    }
}
