using Veloria.Settings;

namespace Veloria.Simulation;

// Text files in the persistent data folder, named by their name plus ".json".
public sealed partial class NavierStokesSim
{
    /// <summary>The debug copy of the parameters that the key S writes.</summary>
    public const string DebugCopyName = "Ziriv";

    /// <summary>Writes the text to name + ".json", replacing an older file whole.</summary>
    public void SaveFile(string name, string content) => new PresetFiles(Platform.Folders, Log).Save(name, content);

    /// <summary>The text of name + ".json"; empty, with the error "File not found", when there is no such file.</summary>
    public string LoadFile(string name) => new PresetFiles(Platform.Folders, Log).Load(name);
}
