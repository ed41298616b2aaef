using Veloria.Platform;

namespace Veloria.Simulation;

/// <summary>
/// The source of the background type "NDI", a component of the simulation's receiver object: the simulation
/// hands it the target to fill and draws each picture it received since the last frame.
/// </summary>
public interface IReceivedPictures
{
    IRenderTarget? targetTexture { set; }

    /// <summary>The picture received since the last call, or null.</summary>
    ITexture? TakeNewFrame();
}
