using Veloria.Autopilot;

namespace Veloria.Menu;

// Random mode and the autopilot are components of the main camera; the menu only hands them its changes.
public sealed partial class UIStateMachineFluid
{
    TouchAutoPilot? Autopilot => Host.MainCamera?.GetComponent<TouchAutoPilot>();

    partial void enableAutopilot(bool enabled)
    {
        if (Autopilot is { } autopilot) autopilot.Enabled = enabled;
    }

    partial void initializeAutopilot(int fingers) => Autopilot?.initialize(fingers);

    partial void setAutopilotSpeed(float speed)
    {
        if (Autopilot is { } autopilot) autopilot.speed = speed;
    }

    partial void createRandom() => Simulation?.createRandom();
}
