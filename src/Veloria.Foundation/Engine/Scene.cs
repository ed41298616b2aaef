namespace Veloria.Engine;

/// <summary>A set of root objects loaded together; the fluid scenes are told apart by name ("Main", "MainSimplified").</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = [];

    internal Scene(EngineHost host, string name)
    {
        Host = host;
        Name = name;
    }

    public EngineHost Host { get; }
    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(Host, this, name, null);
        roots.Add(obj);
        return obj;
    }

    public IEnumerable<SceneObject> AllObjects() => roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    internal void AdoptRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
        obj.Scene = this;
    }

    internal void ReleaseRoot(SceneObject obj) => roots.Remove(obj);
}
