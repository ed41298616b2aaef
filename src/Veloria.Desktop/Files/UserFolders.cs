using Veloria.Storage;

namespace Veloria.Desktop.Files;

/// <summary>
/// The person's pictures, videos and documents folders (XDG user directories on Linux). VELORIA_HOME keeps
/// them under that folder instead, so tests and trial runs never write into the person's own folders.
/// </summary>
public sealed class UserFolders(string pictures, string videos, string documents)
{
    public string Pictures { get; } = pictures;
    public string Videos { get; } = videos;
    public string Documents { get; } = documents;

    public static UserFolders FromEnvironment()
    {
        var home = Environment.GetEnvironmentVariable(StorageFolders.HomeVariable);
        if (!string.IsNullOrWhiteSpace(home))
        {
            var root = Path.GetFullPath(home);
            return new(Path.Combine(root, "Pictures"), Path.Combine(root, "Videos"), Path.Combine(root, "Documents"));
        }
        // .NET's lookup reads XDG_PICTURES_DIR and the rest from the environment, then from user-dirs.dirs, then
        // falls back to ~/Pictures; DoNotVerify keeps a folder that does not exist yet (it is made when first used).
        return new(Folder(Environment.SpecialFolder.MyPictures), Folder(Environment.SpecialFolder.MyVideos), Folder(Environment.SpecialFolder.MyDocuments));
    }

    static string Folder(Environment.SpecialFolder folder) => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
}
