using Veloria.Platform;

namespace Veloria.Simulation;

// The NDI background: a newly received picture is drawn into its target, covering it in the picture's shape.
public sealed partial class NavierStokesSim
{
    IReceivedPictures? receiverComponent => ndiReceiver?.RequireComponent<IReceivedPictures>();

    void showReceivedPicture()
    {
        if (backgroundImageNDI == null || density == null || receiverComponent?.TakeNewFrame() is not { } picture) return;
        var m = material;
        m.SetTexture("_background", picture);
        // Only the target's shape is read from the source at full intensity; the dye has the same size.
        m.SetTexture("uSource", density.Read());
        m.SetFloat("intImage", 1);
        Gpu.Draw(m, passSetImage, backgroundImageNDI);
    }

    // The connection stays: the receiver's last picture counts as new and is drawn into the new target.
    void giveReceiverItsTarget(IRenderTarget? target)
    {
        if (receiverComponent is { } receiver) receiver.targetTexture = target;
    }
}
