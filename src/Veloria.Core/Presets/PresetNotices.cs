using Veloria.Engine;
using Veloria.UserInterface;

namespace Veloria.Presets;

/// <summary>The notifications of the preset store and the exchange files: title and text, as people see them.</summary>
public static class PresetNotices
{
    public static readonly (string Title, string Text) NotFound = ("Preset not found", "No Preset was found, please create one first!");
    public static readonly (string Title, string Text) Loaded = ("Preset loaded", "Preset loaded successfully!");
    public static readonly (string Title, string Text) NothingToDelete = ("No presets", "No preset to delete!");
    public static readonly (string Title, string Text) Deleted = ("Preset deleted", "Preset deleted successfully!");
    public static readonly (string Title, string Text) NoneSaved = ("No preset", "No presets, please save a preset first!");
    public static readonly (string Title, string Text) ImportFailed = ("Preset importing failed", "Failed to import Preset.");
    public static readonly (string Title, string Text) Imported = ("Preset imported", "Preset imported successfully, you can now load it!");

    public static readonly (string Title, string Text) EmptyName = ("Empty name", "Please enter a preset name before saving!");
    public static readonly (string Title, string Text) InvalidName = ("Invalid name", "Only characters and digits are allowed for preset names!");
    public static readonly (string Title, string Text) Saved = ("Preset saved", "Preset saved successfully!");

    // A name of letters only can still be one of the app's own files ("backup"); saving it would replace that file.
    public static readonly (string Title, string Text) ReservedName = ("Invalid name", "This name belongs to one of Veloria's own files, please choose another!");
    public static readonly (string Title, string Text) SaveFailed = ("Preset not saved", "The preset file could not be written.");
    public static readonly (string Title, string Text) ExportFailed = ("Preset export failed", "The preset could not be exported.");

    public static (string Title, string Text) Exported(string fileName) => ("Preset exported", "Saved as " + fileName);

    /// <summary>What an export through the save dialog tells.</summary>
    public static FileOfferNotices ExportNotices(EngineHost host) => new(notice => Show(host, notice), ExportFailed, ExportFailed, Exported);

    /// <summary>Shows the notice through the scene's notification host.</summary>
    public static void Show(EngineHost host, (string Title, string Text) notice) =>
        host.Notifications()?.Notify("", notice.Title, notice.Text);
}
