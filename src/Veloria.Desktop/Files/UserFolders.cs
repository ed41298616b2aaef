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
        var user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dirs = ReadUserDirs(user);
        string Dir(string key, string fallback) => dirs.TryGetValue(key, out var d) ? d : Path.Combine(user, fallback);
        return new(Dir("XDG_PICTURES_DIR", "Pictures"), Dir("XDG_VIDEOS_DIR", "Videos"), Dir("XDG_DOCUMENTS_DIR", "Documents"));
    }

    // user-dirs.dirs holds lines such as XDG_PICTURES_DIR="$HOME/Bilder".
    static Dictionary<string, string> ReadUserDirs(string user)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var file = Path.Combine(string.IsNullOrWhiteSpace(config) ? Path.Combine(user, ".config") : config, "user-dirs.dirs");
        if (!File.Exists(file)) return result;
        try
        {
            // A few lines; anything longer or other than a plain file is not the folder list.
            foreach (var line in RegularFile.ReadAllText(file, 64 << 10).Split('\n'))
            {
                var eq = line.IndexOf('=');
                if (line.StartsWith('#') || eq < 0) continue;
                var value = line[(eq + 1)..].Trim().Trim('"').Replace("$HOME", user, StringComparison.Ordinal);
                if (Path.IsPathFullyQualified(value)) result[line[..eq].Trim()] = value;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return result;
    }
}
