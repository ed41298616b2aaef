using Veloria.Engine;
using Veloria.Platform;
using Veloria.Services.Haptics;
using Veloria.Settings;

namespace Veloria.Menu;

/// <summary>What a click in the menu feels and sounds like: a short vibration tick and a click sound, each when the user wants it.</summary>
public sealed class UIFeedback : Component
{
    public const string ClickSoundName = "Sounds/Click";
    public const long TickMilliseconds = 50;

    public NavierStokesSettings? configManager;

    /// <summary>The click; null where no sound device plays it.</summary>
    public ISoundEffect? sound;

    VibrationHelper? vibration;

    protected internal override void Awake()
    {
        configManager ??= Host.MainCamera?.GetComponent<NavierStokesSettings>();
        vibration = new VibrationHelper(Platform.Haptics);
        if (sound == null && Platform.Sounds is { } sounds && Platform.Resources.GetBytes(ClickSoundName) is { } wav)
            sound = sounds.Load(ClickSoundName, wav);
    }

    public void performUIFeedback()
    {
        var parameters = (configManager ?? throw new InvalidOperationException("The click feedback has no settings")).Parameters;
        if (parameters.Bool("Others", "UI Vibration").Value) (vibration ??= new VibrationHelper(Platform.Haptics)).VibrateTick(TickMilliseconds);
        if (parameters.Bool("Others", "UI Sound").Value) sound?.Play();
    }
}
