using Veloria.Json;

namespace Veloria.Menu;

// The gallery hands its presets to the menu's preset loading like any other preset record.
public sealed partial class UIStateMachineFluid
{
    /// <summary>Loads a preset record {"name", "value": sections} as the preset store loads its own.</summary>
    public void loadPresetRecord(JsonNode record) => loadPreset(record);
}
