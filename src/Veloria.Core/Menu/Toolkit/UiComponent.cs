using Veloria.Engine;

namespace Veloria.Menu.Toolkit;

/// <summary>
/// A part of the retained menu tree. Rows are copies of template objects, so every UI component can put a
/// copy of its settings on a new object. Listeners never travel with a copy: each row attaches its own.
/// </summary>
public abstract class UiComponent : Component
{
    protected internal abstract UiComponent Copy();
}
