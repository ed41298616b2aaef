namespace Veloria.Settings.Parameters;

/// <summary>
/// The settings a part of the app reads, and the one action that brings it up to date: run once when it
/// starts and again after every save that changed one of them, so the frame reads fields, never the document.
/// </summary>
public sealed class ParameterWatch : IDisposable
{
    readonly List<SettingParameter> parameters = [];
    Action? onChange;

    /// <summary>Adds a setting to the watch and hands it back, for a field initialiser.</summary>
    public T Add<T>(T parameter) where T : SettingParameter
    {
        parameters.Add(parameter);
        if (onChange != null) parameter.Changed += onChange;
        return parameter;
    }

    /// <summary>Runs <paramref name="apply"/> now and after every change of a watched setting; a second start replaces the first.</summary>
    public void Start(Action apply)
    {
        Dispose();
        onChange = apply;
        foreach (var parameter in parameters) parameter.Changed += apply;
        apply();
    }

    public void Dispose()
    {
        if (onChange == null) return;
        foreach (var parameter in parameters) parameter.Changed -= onChange;
        onChange = null;
    }
}
