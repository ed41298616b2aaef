using Veloria.Engine;
using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

/// <summary>A tooltip that each press of a control toggles, playing in or out just below that control.</summary>
public sealed class TooltipAnimation : UiComponent
{
    /// <summary>How far below the control's centre the tooltip sits, in canvas units.</summary>
    public const float Drop = 90;

    /// <summary>The tooltip's animation player; the tooltip is the player's object.</summary>
    public UiAnimator? animator;

    public bool isVisible;

    public void toggle(SceneObject control)
    {
        if (animator == null) return;
        animator.Play(isVisible ? UiAnimator.Out : UiAnimator.In);
        if (animator.GetComponent<UiAnchor>() is { } anchor)
        {
            anchor.target = control;
            anchor.offset = new System.Numerics.Vector2(0, -Drop);
        }
        isVisible = !isVisible;
    }

    protected internal override UiComponent Copy() => new TooltipAnimation();
}
