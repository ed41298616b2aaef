using Veloria.Settings;

namespace Veloria.Simulation;

// The debug copy: a text file in the persistent data folder, named by its name plus ".json".
public sealed partial class NavierStokesSim
{
    /// <summary>Writes the text to name + ".json", replacing an older file whole.</summary>
    void SaveFile(string name, string content) => new PresetFiles(Platform.Folders, Log).Save(name, content);
}
