/*
 * Forwards the menu's preset commands to the preset store, which saves, loads and deletes, or to
 * the exchange, which takes streams, import and export; a command given before the matching field
 * is set throws InvalidOperationException.
 */
using Veloria.Json;
using Veloria.Menu.Toolkit;
using Veloria.Presets;

namespace Veloria.Menu;

// The preset commands of the menu; the preset store and the exchange files do the work.
public sealed partial class UIStateMachineFluid
{
    public PresetStore? presetStore;
    public PresetExchange? presetExchange;

    PresetStore Store => presetStore ?? throw new InvalidOperationException("The menu has no preset store");
    PresetExchange Exchange => presetExchange ?? throw new InvalidOperationException("The menu has no preset exchange");

    bool savePreset(string presetName) => Store.savePreset(presetName);
    public bool loadPresetStream(Stream stream) => Exchange.loadPresetStream(stream);
    public void importPreset(string? path) => Exchange.importPreset(path);

    public bool loadPreset(JsonNode? preset) => Store.loadPreset(preset);
    void deletePreset(JsonNode preset) => Store.deletePreset(preset);
    void exportPreset() => Exchange.exportPreset();

    void connectPresetInput(UiInputField field)
    {
        // The submit listener needs this component, which carries the field and savePreset as its
        // handler, so it is added before the listener is.
        var accept = field.GameObject.AddComponent(new InputAccept { field = field, handler = savePreset });
        field.onSubmit.AddListener(_ => accept.clickSave());
    }
}
