using Veloria.Json;

namespace Veloria.Menu;

// The gallery hands its presets to the menu's preset loading like any other preset record.
public sealed partial class UIStateMachineFluid
{
    /// <summary>
    /// Whether <see cref="loadPresetRecord"/> loads anything: false until the preset store's loading joins this
    /// class, and until then the gallery's tiles show but take no tap.
    /// </summary>
    public bool LoadsPresets => false;

    /// <summary>Loads a preset record {"name", "value": sections} as the preset store loads its own.</summary>
    public void loadPresetRecord(JsonNode record) => loadPreset(record);
}
