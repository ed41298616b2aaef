namespace Veloria.UserInterface;

/// <summary>The modal dialogs that features open; the menu's modal window draws them.</summary>
public interface IDialogs
{
    /// <summary>The object that carries the menu's modal window.</summary>
    public const string ObjectName = "Modal";

    /// <summary>Which music files the app plays.</summary>
    void musicFormatHint();

    /// <summary>The microphone may not be used.</summary>
    void micPermissons();

    /// <summary>The music cannot change while a video is being recorded.</summary>
    void warningRecording();
}
