using Veloria.Engine;

namespace Veloria.Services.Boot;

/// <summary>Switches its own object off before the first frame: objects that do not belong on this platform carry it.</summary>
public sealed class hideAndroid : Component
{
    protected internal override void Start() => GameObject.SetActive(false);
}
