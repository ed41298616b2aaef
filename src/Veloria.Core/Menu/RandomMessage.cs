using Veloria.Engine;
using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

/// <summary>Shows one of the children of <see cref="messages"/>, chosen at random, when it first appears.</summary>
public sealed class RandomMessage : UiComponent
{
    public SceneObject? messages;

    /// <summary>
    /// Chooses among all children but the last, as the panel always has; with one child that child shows.
    /// </summary>
    protected internal override void Start()
    {
        if (messages is not { Children.Count: > 0 } list) return;
        var index = Platform.Random.Next(0, Math.Max(1, list.Children.Count - 1));
        list.Children[index].SetActive(true);
    }

    protected internal override UiComponent Copy() => new RandomMessage { messages = messages };
}
