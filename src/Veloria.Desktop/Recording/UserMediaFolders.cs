using Veloria.Desktop.Files;
using Veloria.Platform;

namespace Veloria.Desktop.Recording;

/// <summary>Screenshots and recordings go into the person's own pictures and videos folders.</summary>
public sealed class UserMediaFolders(UserFolders folders) : IMediaFolders
{
    public string Pictures => folders.Pictures;
    public string Videos => folders.Videos;
}
