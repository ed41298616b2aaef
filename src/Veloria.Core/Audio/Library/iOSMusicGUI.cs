using Veloria.Engine;
using Veloria.Menu;

namespace Veloria.Audio.Library;

/// <summary>
/// The device music-library picker ("Load music"). A desktop has no such library; the command only refuses
/// while a recording runs, as every change of the sound input does.
/// </summary>
public sealed class iOSMusicGUI : Component
{
    public void LoadAudioClipFromItunes()
    {
        if (Host.FindComponent<IRecorderState>(includeInactive: true)?.isRecording ?? false)
            ModalDialogues.Find(Host)?.warningRecording();
    }
}
