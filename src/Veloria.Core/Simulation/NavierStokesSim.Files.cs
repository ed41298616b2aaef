using Veloria.Settings;

namespace Veloria.Simulation;

// The debug copy: a text file in the persistent data folder, named by its name plus ".json".
public sealed partial class NavierStokesSim
{
    /// <summary>The debug copy of the parameters that the key S writes.</summary>
    public const string DebugCopyName = "Ziriv";

    /// <summary>Writes the text to name + ".json", replacing an older file whole.</summary>
    void SaveFile(string name, string content) => new PresetFiles(Platform.Folders, Log).Save(name, content);
}
