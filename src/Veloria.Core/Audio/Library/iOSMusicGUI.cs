using Veloria.Engine;
using Veloria.UserInterface;

namespace Veloria.Audio.Library;

/// <summary>
/// The device music-library picker ("Load music"). A desktop has no such library; the command only refuses
/// while a recording runs, as every change of the sound input does.
/// </summary>
public sealed class iOSMusicGUI : Component
{
    public void LoadAudioClipFromItunes()
    {
        if (Host.Recorder()?.isRecording ?? false)
            Host.Dialogs()?.warningRecording();
    }
}
