using Veloria.Engine;
using Veloria.Settings;

namespace Veloria.Recording;

/// <summary>Builds the object "Recorder": the result-image tap, the recorder and the screenshots.</summary>
public static class RecordingScene
{
    public static Recorder Build(Scene scene, NavierStokesSettings settings)
    {
        var holder = scene.CreateObject(Recorder.ObjectName);
        holder.SetActive(false);
        holder.AddComponent<ResultImageTap>();
        holder.AddComponent<Screenshots>();
        var recorder = holder.AddComponent<Recorder>();
        recorder.Settings = settings;
        holder.SetActive(true);
        return recorder;
    }
}
