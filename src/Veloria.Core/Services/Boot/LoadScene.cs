using Veloria.Engine;
using Veloria.Presets;
using Veloria.Settings;

namespace Veloria.Services.Boot;

/// <summary>
/// The boot scene's component. Its diagnostic window offers two maintenance operations before a fluid scene
/// loads: exporting the backup of the settings that the one-time preset move wrote, and resetting the
/// settings to the default document while keeping the user's presets.
/// </summary>
public sealed class LoadScene : Component
{
    public const string BackupFileName = SettingsNames.BackupPreset + PresetFiles.Extension;

    /// <summary>Offers "backup.json" of the data folder through the save dialog.</summary>
    public void exportBackup()
    {
        try
        {
            FileOffer.Offer(Host, Path.Combine(Platform.Folders.PersistentDataPath, BackupFileName), BackupFileName, "Export backup",
                "Something went wrong while exporting");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Something went wrong while exporting: " + e);
        }
    }

    /// <summary>Resets the stored settings to the default document, keeping the user preset list.</summary>
    public void clickDebug() => SettingsReset.Reset(Platform);
}
