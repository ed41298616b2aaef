using Veloria.Engine;

namespace Veloria.Services.Boot;

/// <summary>Switches off the parameter selector variant made for one phone's notch, before the first frame.</summary>
public sealed class ScreenLayout : Component
{
    public const string NotchSelectorName = "ParamSelectorIphoneX";

    protected internal override void Start() => Host.Find(NotchSelectorName)?.SetActive(false);
}
