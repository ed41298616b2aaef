namespace Veloria.Platform;

/// <summary>The user's picture and video collection, and the system's file dialogs.</summary>
public interface IMediaLibrary
{
    /// <summary>Copies a picture into the album; returns the saved path or null.</summary>
    string? SavePicture(byte[] encoded, string album, string fileName);
    string? SaveVideo(string sourcePath, string album, string fileName);

    /// <summary>Asks the user for a file; the answer arrives later on the main thread (null when cancelled).</summary>
    void PickFile(string title, IReadOnlyList<string> extensions, Action<string?> onPicked);
    void SaveFileAs(string title, string suggestedName, string extension, Action<string?> onChosen);
}
