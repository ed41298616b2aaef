namespace Veloria.Platform;

/// <summary>Where the app may keep files: data that must survive (presets, pictures) and a cache the system may wipe.</summary>
public interface IStorageFolders
{
    string PersistentDataPath { get; }
    string CachePath { get; }
}
