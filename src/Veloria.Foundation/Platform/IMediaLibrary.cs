namespace Veloria.Platform;

/// <summary>The system's file dialogs. Pictures and videos are kept through <see cref="IMediaFolders"/>.</summary>
public interface IMediaLibrary
{
    /// <summary>
    /// Asks the user for a file to open; <paramref name="extensions"/> (without dots) narrow the choice, none
    /// allows any file. The answer arrives later on the main thread: the path, or null when cancelled or when
    /// no dialog could be shown.
    /// </summary>
    void PickFile(string title, IReadOnlyList<string> extensions, Action<string?> onPicked);

    /// <summary>
    /// Asks where to save a file, proposing <paramref name="suggestedName"/>; an empty
    /// <paramref name="extension"/> allows any name. The answer arrives later on the main thread: the chosen
    /// path, or null when cancelled or when no dialog could be shown. The caller writes the file.
    /// </summary>
    void SaveFileAs(string title, string suggestedName, string extension, Action<string?> onChosen);

    /// <summary>
    /// Raised on the main thread, just before a dialog answers null, when no dialog could be shown at all
    /// (the desktop offers no dialog service); the text says what is missing.
    /// </summary>
    event Action<string>? DialogUnavailable;
}
