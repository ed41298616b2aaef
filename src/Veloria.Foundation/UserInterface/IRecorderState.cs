namespace Veloria.UserInterface;

/// <summary>What the menu and the music sources need to know of the video recorder.</summary>
public interface IRecorderState
{
    bool isRecording { get; }
}
