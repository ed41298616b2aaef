using Veloria.Audio.Levels;
using Veloria.Audio.Library;
using Veloria.Audio.Peer;
using Veloria.Audio.Reactor;
using Veloria.Audio.Frequencies;
using Veloria.Engine;
using Veloria.Settings;
using Veloria.Simulation;

namespace Veloria.Audio.Setup;

/// <summary>
/// The sound input and its drivers as the main scene holds them: the music library on the main camera, the
/// object "AudioPeer" and below it the drivers, so that switching the visualizer off stops them together.
/// </summary>
public static class AudioScene
{
    public const string ReactorName = "AudioReactor";

    /// <summary>
    /// Splat sources of the spectrum driver: eight bins of five channels (about 110 Hz each at 44.1 kHz) put the
    /// kick, the bass line and the low chords on bins of their own, and the line modes stay on the screen.
    /// </summary>
    public const int NumberOfBins = 8;

    /// <summary>
    /// The strength of every audio splat, one value for all six modes, chosen by eye with music: at 10 the line
    /// modes looked best but every "Hit" washed the whole screen flat; at 3 the hits keep their shape, the lines
    /// and bursts still fill the screen within seconds, and "Rain" is capped by its own limit anyway.
    /// </summary>
    public const float SizePower = 3;

    /// <summary>Adds the music library to the main camera; call while the camera is still inactive.</summary>
    public static void AddLibrary(SceneObject camera)
    {
        var music = camera.AddComponent<iOSMusic>();
        var files = camera.AddComponent<Files>();
        camera.AddComponent<iOSMusicGUI>();
        camera.AddComponent(new SongChoice { music = music });
        music.files = files;
        files.music = music;
    }

    public static AudioPeer Build(Scene scene, NavierStokesSim sim, NavierStokesSettings settings)
    {
        var peerObject = scene.CreateObject(AudioPeer.ObjectName);
        peerObject.SetActive(false);
        var peer = peerObject.AddComponent(new AudioPeer { settings = settings });
        var reactorObject = peerObject.CreateChild(ReactorName);
        reactorObject.AddComponent<SpectrumKernel>();
        var reactor = reactorObject.AddComponent(new FrequencyReactor
        {
            numberOfBins = NumberOfBins,
            sizePower = SizePower,
            Settings = settings,
            simulation = sim,
        });
        for (var i = 0; i < NumberOfBins; i++) reactor.bins.Add(reactorObject.CreateChild("Bin" + i));
        reactorObject.AddComponent(new AudioLevels { settings = settings });
        // Off from the start while the visualizer is: not a moment of music before the menu would switch it off.
        peerObject.SetActive(settings.Parameters.Bool(VisualizerSwitch.Section, VisualizerSwitch.Name).Value);
        sim.audioPeer = peerObject;
        sim.GameObject.AddComponent(new VisualizerSwitch { settings = settings, peerObject = peerObject });
        sim.GameObject.AddComponent(new SourceSwitch { settings = settings });
        scene.Host.RequireMainCamera().RequireComponent<iOSMusic>().peer = peer;
        return peer;
    }
}
