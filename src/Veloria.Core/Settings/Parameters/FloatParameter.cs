using Veloria.Json;

namespace Veloria.Settings.Parameters;

/// <summary>A "float" entry: "current" a number, "from"/"to" its range.</summary>
public sealed class FloatParameter(Func<JsonNode> entry, Action save, string section, string name) : SettingParameter(entry, save, section, name)
{
    public float Value => Current.AsFloat;

    public float From => Entry["from"].AsFloat;

    public float To => Entry["to"].AsFloat;

    /// <summary>The value at <paramref name="fraction"/> of the way from <see cref="From"/> to <see cref="To"/>, in single precision.</summary>
    public float At(float fraction) => From + (To - From) * fraction;

    public void Set(float value)
    {
        Entry["current"] = value;
        Saved();
    }
}
