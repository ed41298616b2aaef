namespace Veloria.Platform;

/// <summary>
/// What ships inside the app, addressed by a path without extension ("settings", "Presets/Aurora", "Textures/3").
/// A missing resource gives null: callers decide whether that is an error.
/// </summary>
public interface IResources
{
    string? GetText(string name);
    byte[]? GetBytes(string name);
    bool Exists(string name);
    IEnumerable<string> Names(string folder);
}
