using Veloria.Engine;
using Veloria.Menu;
using Veloria.Platform;

namespace Veloria.Services.Boot;

/// <summary>Plays the button click of the object "ButtonSound"; bound to buttons.</summary>
public sealed class SoundManager : Component
{
    ISoundEffect? click;
    bool loaded;

    public void clickButton()
    {
        if (!loaded)
        {
            loaded = true;
            if (Platform.Sounds is { } sounds && Platform.Resources.GetBytes(UIFeedback.ClickSoundName) is { } wav)
                click = sounds.Load(UIFeedback.ClickSoundName, wav);
        }
        click?.Play();
    }
}
