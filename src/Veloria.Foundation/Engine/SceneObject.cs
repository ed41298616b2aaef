namespace Veloria.Engine;

/// <summary>A named node of a scene: an active flag, children and components.</summary>
public sealed class SceneObject
{
    readonly List<SceneObject> children = [];
    readonly List<Component> components = [];
    bool activeSelf = true;

    internal SceneObject(EngineHost host, Scene scene, string name, SceneObject? parent)
    {
        Host = host;
        Scene = scene;
        Name = name;
        Parent = parent;
    }

    public EngineHost Host { get; }
    public Scene Scene { get; internal set; }
    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(Host, Scene, name, this);
        children.Add(child);
        return child;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        Host.RefreshLiveState(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component constructed by the caller (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        component.GameObject = this;
        components.Add(component);
        Host.Register(component);
        return component;
    }

    /// <summary>The component of that kind, or null: for a part the object may lack; the caller says when.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    /// <summary>The component of that kind, which the object must carry: its absence is a fault of the scene's building.</summary>
    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new MissingSceneObjectException("The object \"" + Name + "\" has no " + typeof(T).Name);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
            if (includeInactive || o.ActiveInHierarchy)
                if (o.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>The first descendant (depth first) with this name, active or not.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var o in SelfAndDescendants())
            if (o != this && o.Name == name) return o;
        return null;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children.ToArray())
            foreach (var o in c.SelfAndDescendants())
                yield return o;
    }

    public void SetParent(SceneObject? parent)
    {
        Parent?.children.Remove(this);
        if (parent == null) Scene.AdoptRoot(this);
        else
        {
            if (Parent == null) Scene.ReleaseRoot(this);
            parent.children.Add(this);
            Scene = parent.Scene;
        }
        Parent = parent;
        Host.RefreshLiveState(this);
    }

    /// <summary>Destroys this object, its children and their components at the end of the current callback phase.</summary>
    public void Destroy() => Host.Destroy(this);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Parent?.children.Remove(this);
        if (Parent == null) Scene.ReleaseRoot(this);
    }

    public override string ToString() => Name;
}
