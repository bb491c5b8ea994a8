using System.Reflection;

namespace Oskerfell.Engine.Core;

/// <summary>An object in a scene: a name, a tag, an active flag, a transform and its components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(GameHost host, Scene scene, string name)
    {
        Host = host;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public GameHost Host { get; }

    /// <summary>The scene the object belongs to; the host's kept scene for objects that survive loads.</summary>
    public Scene Scene { get; internal set; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => _components;

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents.</summary>
    public bool ActiveInHierarchy =>
        !IsDestroyed && _activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy);

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    /// <summary>Creates a child object at the parent's origin.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = Scene.CreateObject(name);
        child.Transform.SetParent(Transform, keepWorld: false);
        return child;
    }

    /// <summary>Adds a component; <paramref name="configure"/> runs before the component's first hook.</summary>
    public T Add<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        Attach(component);
        configure?.Invoke(component);
        RefreshComponent(component);
        return component;
    }

    /// <summary>Adds a component of a type chosen at run time.</summary>
    public Component Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        RefreshComponent(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object {Name} has been destroyed.");
        component.Attach(this);
        _components.Add(component);
        Host.ComponentsChanged();
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) return match;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    /// <summary>The first component of this type on this object or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of this type on this object and below it, depth first.</summary>
    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) list.Add(match);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first descendant named <paramref name="name"/>, depth first, at any depth; null when there is none.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.Name == name) return child.SceneObject;
            if (child.SceneObject.FindDescendant(name) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>A descendant by a path of names separated by '/', such as "10/Bowl3".</summary>
    public SceneObject? FindChild(string path)
    {
        var current = Transform;
        foreach (var part in path.Split('/'))
        {
            var next = current.Find(part);
            if (next is null) return null;
            current = next;
        }
        return current.SceneObject;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshTree();
    }

    /// <summary>
    /// Calls the method of this name on every component of the object that has one, passing
    /// <paramref name="argument"/> when the method takes an argument. Returns whether any component had it.
    /// Only animation events call by name: their clips name the method as text.
    /// </summary>
    internal bool Call(string methodName, object? argument)
    {
        var received = false;
        var count = _components.Count;
        for (var i = 0; i < count && i < _components.Count; i++)
        {
            var component = _components[i];
            if (component.IsDestroyed) continue;
            var method = MethodCache.Find(component.GetType(), methodName, argument);
            if (method is null) continue;
            received = true;
            try
            {
                method.Invoke(component, method.GetParameters().Length == 1 ? new[] { argument } : null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Log.Log.Exception(ex.InnerException);
            }
        }
        return received;
    }

    /// <summary>Keeps this root object alive when another scene is loaded.</summary>
    public void KeepAcrossScenes()
    {
        var root = this;
        while (root.Parent is not null) root = root.Parent;
        Host.Keep(root);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => Host.DestroyLater(this);

    /// <summary>Destroys the object and its children at once.</summary>
    public void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.DestroyNow();
        var wasActive = ActiveInHierarchy;
        for (var i = _components.Count - 1; i >= 0; i--) Retire(_components[i], wasActive);
        _components.Clear();
        Host.ComponentsChanged();
        IsDestroyed = true;
        Transform.Parent?.DetachChild(Transform);
        Scene.Forget(this);
    }

    internal void RemoveComponent(Component component)
    {
        if (component.IsDestroyed || !_components.Contains(component)) return;
        Retire(component, true);
        _components.Remove(component);
        Host.ComponentsChanged();
    }

    private void Retire(Component component, bool callHooks)
    {
        if (component.IsDestroyed) return;
        if (callHooks && component.EnableCalled)
        {
            component.EnableCalled = false;
            Hooks.Run(component, Hook.Disable);
        }
        if (component.Loaded) Hooks.Run(component, Hook.Destroy);
        component.IsDestroyed = true;
        Host.Scheduler.Cancel(component, null);
        Host.Routines.Stop(component);
    }

    internal void OnParentChanged() => RefreshTree();

    /// <summary>Tells the object's active components about a contact or trigger change; used by the physics world.</summary>
    internal void DispatchContactBegin(ContactInfo contact) => Dispatch(contact, Hooks.ContactBegin);

    internal void DispatchContactStay(ContactInfo contact) => Dispatch(contact, Hooks.ContactStay);

    internal void DispatchContactEnd(SceneObject other) => Dispatch(other, Hooks.ContactEnd);

    internal void DispatchTriggerEnter(SceneObject other) => Dispatch(other, Hooks.TriggerEnter);

    internal void DispatchTriggerExit(SceneObject other) => Dispatch(other, Hooks.TriggerExit);

    private void Dispatch<T>(T argument, Action<Component, T> hook)
    {
        // Indexed so a contact costs no copy; a component added by a handler is reached too.
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is { IsActiveAndEnabled: true } c) hook(c, argument);
    }

    /// <summary>Brings every component below this object in line with its active and enabled state.</summary>
    internal void RefreshTree()
    {
        if (IsDestroyed) return;
        var active = ActiveInHierarchy;
        for (var i = 0; i < _components.Count; i++) RefreshComponent(_components[i]);
        if (!active)
            foreach (var c in _components) Host.Routines.Stop(c);
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.RefreshTree();
    }

    internal void RefreshComponent(Component component)
    {
        if (component.IsDestroyed || !Scene.IsLive) return;
        var active = ActiveInHierarchy;
        if (active && !component.Loaded)
        {
            component.Loaded = true;
            Hooks.Run(component, Hook.Load);
            if (component.IsDestroyed || IsDestroyed) return;
        }
        var shouldRun = active && component.Enabled;
        if (shouldRun && !component.EnableCalled)
        {
            component.EnableCalled = true;
            Hooks.Run(component, Hook.Enable);
        }
        else if (!shouldRun && component.EnableCalled)
        {
            component.EnableCalled = false;
            Hooks.Run(component, Hook.Disable);
        }
    }

    public override string ToString() => Name;
}
