using Veloria.Engine;

namespace Veloria.Menu;

/// <summary>A row that depends on another parameter of its section: the dependent parameter's key and its row.</summary>
public sealed class Item(string name, SceneObject item)
{
    public string name = name;
    public SceneObject item = item;
}
