namespace Veloria.Platform;

/// <summary>
/// Short sounds of the interface, such as the menu click. Each is loaded once and played over whatever else
/// sounds; playing it again restarts it.
/// </summary>
public interface ISoundEffects
{
    /// <summary>Prepares a WAV sound; null when it cannot be read or there is no sound device.</summary>
    ISoundEffect? Load(string name, byte[] wav);
}

/// <summary>One prepared sound.</summary>
public interface ISoundEffect
{
    void Play();
}
