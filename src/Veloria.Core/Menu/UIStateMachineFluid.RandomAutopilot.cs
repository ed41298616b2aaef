using Veloria.RandomMode;

namespace Veloria.Menu;

// Random mode is a component of the main camera; the menu only hands it the random button's press.
public sealed partial class UIStateMachineFluid
{
    partial void createRandom() => Host.RequireMainCamera().RequireComponent<RandomModeLoop>().createRandom();
}
