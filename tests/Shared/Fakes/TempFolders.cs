using Veloria.Platform;

namespace Veloria.Tests.Fakes;

/// <summary>A data and a cache folder below a fresh temporary folder, deleted with the object.</summary>
public sealed class TempFolders : IStorageFolders, IDisposable
{
    public TempFolders()
    {
        Root = Path.Combine(Path.GetTempPath(), "veloria-tests-" + Guid.NewGuid().ToString("N"));
        PersistentDataPath = Path.Combine(Root, "data");
        CachePath = Path.Combine(Root, "cache");
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(CachePath);
    }

    public string Root { get; }
    public string PersistentDataPath { get; }
    public string CachePath { get; }

    public string DataFile(string fileName) => Path.Combine(PersistentDataPath, fileName);

    /// <summary>File names in the data folder, sorted, without the temporary files of unfinished writes.</summary>
    public IReadOnlyList<string> DataFileNames() =>
        Directory.GetFiles(PersistentDataPath).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList();

    /// <summary>Puts a plain file where the data folder was, so that every write into it fails until <see cref="UnblockDataFolder"/>.</summary>
    public void BlockDataFolder()
    {
        Directory.Delete(PersistentDataPath, recursive: true);
        File.WriteAllText(PersistentDataPath, "");
    }

    public void UnblockDataFolder()
    {
        File.Delete(PersistentDataPath);
        Directory.CreateDirectory(PersistentDataPath);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
