/*
 * Passes fixed wording and loading-icon calls to the host's user interface; where the host has no
 * notifications or menu view, the call does nothing.
 */
using Veloria.Engine;
using Veloria.UserInterface;

namespace Veloria.Audio.Library;

/// <summary>What the user is told when a music file cannot be used, and the loading indicator they watch meanwhile.</summary>
public static class MusicNotices
{
    public const string NotPlayableTitle = "File not playable";
    /// <summary>
    /// Repeats the types in Files.MusicFileTypes, so change both together. The music stays because
    /// Files test-opens the pick before copying over the old song.
    /// </summary>
    public const string NotPlayableText = "This file could not be played. The music stays as it was. Please choose an mp3, wav or ogg file.";
    public const string NotCopiedTitle = "File not copied";
    public const string NotCopiedText = "The file could not be copied into the app. The music stays as it was.";
    public const string NoPickerTitle = "No file picker";
    public const string NoPickerText = "Files cannot be picked here.";

    public static void Notify(EngineHost host, string title, string text) => host.Notifications()?.Notify("", title, text);

    public static void ShowLoading(EngineHost host) => host.MenuView()?.showLoadingIcon();

    /// <summary>
    /// Files calls this where it gives up; after a successful copy it goes straight on to play.
    /// </summary>
    public static void HideLoading(EngineHost host) => host.MenuView()?.hideLoadingIcon();
}
