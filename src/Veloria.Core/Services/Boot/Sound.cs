using Veloria.Engine;
using Veloria.Platform;

namespace Veloria.Services.Boot;

/// <summary>Starts the sound of its own object once, before the first frame.</summary>
public sealed class Sound : Component
{
    /// <summary>The resource name of the WAV sound to play.</summary>
    public string clip = "";

    ISoundEffect? source;

    protected internal override void Start()
    {
        if (Platform.Sounds is not { } sounds || Platform.Resources.GetBytes(clip) is not { } wav) return;
        source = sounds.Load(clip, wav);
        source?.Play();
    }
}
