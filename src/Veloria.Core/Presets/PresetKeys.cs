namespace Veloria.Presets;

/// <summary>Preferences keys of the preset exchange.</summary>
public static class PresetKeys
{
    /// <summary>
    /// The export key text, which installations that exchange files must share; absent or empty means
    /// <see cref="ExchangeCipher.DefaultKeyText"/>.
    /// </summary>
    public const string ExportKeyText = "exportKeyText";
}
