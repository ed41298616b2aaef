using Veloria.Engine;

namespace Veloria.Menu;

// The section headings that collapse and expand their panels.
public sealed partial class UIStateMachineFluid
{
    void collapseHeading(SceneObject heading)
    {
        heading.RequireComponent<ExpandHide>().state = false;
    }

    // Runs once every panel is complete, so the first frame drawn after a rebuild already shows collapsed
    // sections collapsed and rows at their full height.
    void applySectionStates()
    {
        foreach (var panel in contentWrapper?.Children ?? [])
            foreach (var row in panel.Children.ToArray())
                // Only the panel's heading expands; its other rows have nothing to set.
                if (row.GetComponent<ExpandHide>() is { } expand) expand.setContent(expand.state, initial: true);
    }
}
