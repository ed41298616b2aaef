namespace Veloria.Platform;

/// <summary>A file of the app's own type that the user opened with the app.</summary>
/// <param name="Name">The file's path or name, for the log.</param>
/// <param name="Content">The file's bytes; readable during the event only.</param>
public sealed record ActivatedFile(string Name, Stream Content);

/// <summary>The system's file association: files of the app's type opened from the desktop or handed to a running app.</summary>
public interface IFileAssociation
{
    /// <summary>Raised on the main thread for each opened file.</summary>
    event Action<ActivatedFile>? FileActivated;
}
