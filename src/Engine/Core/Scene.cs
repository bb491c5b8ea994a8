namespace Oskerfell.Engine.Core;

/// <summary>One loaded scene: the objects created for it, in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();

    internal Scene(GameHost host, string name, int buildIndex)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameHost Host { get; }

    public string Name { get; }

    /// <summary>Position in the build order, or -1 for the host's own scenes.</summary>
    public int BuildIndex { get; }

    /// <summary>False while the scene is being built: objects get their first hooks once building is done.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>Every object of the scene, children included, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(Host, this, name);
        _objects.Add(obj);
        Host.ComponentsChanged();
        return obj;
    }

    internal void Adopt(SceneObject obj)
    {
        obj.Scene.Forget(obj);
        obj.Scene = this;
        _objects.Add(obj);
        Host.ComponentsChanged();
        foreach (var child in obj.Transform.Children) Adopt(child.SceneObject);
    }

    internal void Forget(SceneObject obj)
    {
        _objects.Remove(obj);
        Host.ComponentsChanged();
    }

    /// <summary>Runs the first hooks of every object built while the scene was not yet live.</summary>
    internal void GoLive()
    {
        IsLive = true;
        foreach (var obj in _objects.ToArray())
            if (!obj.IsDestroyed && obj.ActiveInHierarchy)
                foreach (var component in obj.Components.ToArray())
                    obj.RefreshComponent(component);
    }

    internal void DestroyAll()
    {
        foreach (var obj in _objects.ToArray())
            if (obj.Parent is null) obj.DestroyNow();
        _objects.Clear();
        Host.ComponentsChanged();
    }

    public override string ToString() => Name;
}
