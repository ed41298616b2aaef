using Veloria.Engine;
using Veloria.Menu.Toolkit;

namespace Veloria.Ndi;

/// <summary>Shows the receiver's newest picture in the image on its own object (the preview of the NDI panel).</summary>
public sealed class SetReceiverImage : Component
{
    public NdiReceiver? _receiver;

    protected internal override void Update()
    {
        RequireComponent<UiImage>().picture = _receiver?.texture;
    }
}
