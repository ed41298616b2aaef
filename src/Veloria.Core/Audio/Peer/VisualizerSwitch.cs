using Veloria.Engine;
using Veloria.Settings;
using Veloria.Settings.Parameters;

namespace Veloria.Audio.Peer;

/// <summary>
/// "Music" › "Visualizer" switches the object "AudioPeer" (the sound input and its drivers): off from the first
/// frame while it is off, and on or off at once when a person flips it. The simulation's fixed step keeps the
/// object in line with the document on every other road.
/// </summary>
public sealed class VisualizerSwitch : Component
{
    public const string Section = "Music", Name = "Visualizer";

    public NavierStokesSettings? settings;

    public SceneObject? peerObject;

    protected internal override void Start()
    {
        if (settings == null) return;
        var visualizer = settings.Parameters.Bool(Section, Name);
        if (!visualizer.Value) peerObject?.SetActive(false);
        visualizer.Edited += () => peerObject?.SetActive(visualizer.Value);
    }
}
