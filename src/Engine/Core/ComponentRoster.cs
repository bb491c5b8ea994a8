namespace Oskerfell.Engine.Core;

/// <summary>
/// The components of the kept and the current scene, in the order the host calls them (kept scene
/// first, objects and their components in creation order), kept from frame to frame and gathered
/// again only after an object or a component came or went. Each frame hook has its own list of the
/// components whose class gives that hook a body, so a frame passes over none of the many that only
/// hold data (ragdoll parts, meshes, lights); whether one is started, active and enabled is still
/// asked as it is called, as that changes without the roster hearing of it.
/// </summary>
internal sealed class ComponentRoster
{
    /// <summary>
    /// A component in a list of the roster. A struct, because storing a reference into an array of a
    /// class that is not sealed makes the runtime check the element's type at every store.
    /// </summary>
    internal readonly struct Entry(Component component)
    {
        public Component Component { get; } = component;
    }

    private static readonly Hook[] CalledEachFrame = [Hook.PhysicsStep, Hook.Frame, Hook.LateFrame];

    private readonly Entry[][] _byHook = new Entry[(int)Hook.Destroy + 1][];
    private readonly List<Entry>[] _gathering = CalledEachFrame.Select(_ => new List<Entry>()).ToArray();
    private readonly List<Entry> _gatheringUnstarted = new();
    private Entry[] _unstarted = [];
    private int _unstartedCount;
    private bool _stale = true;

    /// <summary>An object or a component was added to or left one of the scenes; the next look gathers again.</summary>
    public void MarkStale() => _stale = true;

    /// <summary>
    /// The components that may have a body for <paramref name="hook"/>, a frame hook. The array
    /// handed out is never written again, so a hook that adds or removes components while the host
    /// walks it changes only what the next call returns.
    /// </summary>
    public ReadOnlySpan<Entry> With(Hook hook, Scene kept, Scene current)
    {
        Refresh(kept, current);
        return _byHook[(int)hook];
    }

    /// <summary>Components not yet started; <see cref="ForgetStarted"/> drops the ones started since.</summary>
    public ReadOnlySpan<Entry> Unstarted(Scene kept, Scene current)
    {
        Refresh(kept, current);
        return _unstarted.AsSpan(0, _unstartedCount);
    }

    /// <summary>Drops started and destroyed components from the unstarted list, keeping the order of the rest.</summary>
    public void ForgetStarted()
    {
        // A list gathered again is already right; the array handed out before it must stay as it was.
        if (_stale) return;
        var kept = 0;
        for (var i = 0; i < _unstartedCount; i++)
        {
            var entry = _unstarted[i];
            if (!entry.Component.Started && !entry.Component.IsDestroyed) _unstarted[kept++] = entry;
        }
        Array.Clear(_unstarted, kept, _unstartedCount - kept);
        _unstartedCount = kept;
    }

    private void Refresh(Scene kept, Scene current)
    {
        if (!_stale) return;
        _stale = false;
        foreach (var list in _gathering) list.Clear();
        _gatheringUnstarted.Clear();
        Gather(kept);
        Gather(current);
        for (var i = 0; i < CalledEachFrame.Length; i++) _byHook[(int)CalledEachFrame[i]] = _gathering[i].ToArray();
        _unstarted = _gatheringUnstarted.ToArray();
        _unstartedCount = _unstarted.Length;
    }

    private void Gather(Scene scene)
    {
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var components = objects[i].Components;
            for (var j = 0; j < components.Count; j++)
            {
                var component = components[j];
                if (!component.Started) _gatheringUnstarted.Add(new Entry(component));
                for (var h = 0; h < CalledEachFrame.Length; h++)
                    if (component.Overrides(CalledEachFrame[h])) _gathering[h].Add(new Entry(component));
            }
        }
    }
}
