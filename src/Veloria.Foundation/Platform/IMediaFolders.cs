namespace Veloria.Platform;

/// <summary>Where the person keeps pictures and videos; the app saves screenshots and recordings there.</summary>
public interface IMediaFolders
{
    string Pictures { get; }
    string Videos { get; }
}
