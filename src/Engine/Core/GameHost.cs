using System.Collections.Concurrent;

namespace Oskerfell.Engine.Core;

/// <summary>
/// Owns the frame loop of one running game: scenes, objects kept across loads, time, timed calls,
/// routines and the engine systems. <see cref="Tick"/> runs one frame.
/// </summary>
public sealed class GameHost
{
    private readonly Scene _kept;
    private readonly ComponentRoster _roster = new();
    private readonly List<SceneObject> _objectBuffer = new();
    private readonly List<object> _destroyQueue = new();
    // Arrays replaced on change, so a system added or removed during a step cannot disturb the walk.
    private IFixedStepSystem[] _fixedSystems = [];
    private IFrameSystem[] _frameSystems = [];
    // Read from any thread (the log and analytics are reached through it), written from the main thread.
    private readonly ConcurrentDictionary<Type, object> _services = new();
    private readonly object _serviceGate = new();
    private double _physicsAccumulator;

    /// <param name="realTime">Unscaled time of the game; the machine's clock unless given.</param>
    /// <param name="wallTime">Time of waits on the outside world; the machine's clock unless a test steps it with the frames.</param>
    public GameHost(IRealTimeSource? realTime = null, IRealTimeSource? wallTime = null)
    {
        Clock = new Clock(realTime ?? new StopwatchTime(), wallTime ?? new StopwatchTime());
        Scheduler = new Scheduler(Clock);
        Routines = new RoutineRunner(Clock);
        Scenes = new SceneManager(this);
        _kept = new Scene(this, "KeptAcrossScenes", -1) { IsLive = true };
        CurrentInFlow.Value = this;
    }

    // Flows with the thread and the tasks it starts, so two games in one process (tests running side by
    // side) each see their own host, while a game's own worker threads and callbacks still find it.
    private static readonly AsyncLocal<GameHost?> CurrentInFlow = new();

    /// <summary>
    /// The host most recently created on this thread or the one that started it; the game's plain
    /// classes and static views (the singletons, the settings facade, the log) reach the engine through it.
    /// </summary>
    public static GameHost? Current => CurrentInFlow.Value;

    public Clock Clock { get; }

    public Scheduler Scheduler { get; }

    public RoutineRunner Routines { get; }

    public SceneManager Scenes { get; }

    /// <summary>Objects that survive scene loads.</summary>
    public Scene KeptScene => _kept;

    private volatile bool _quitRequested;

    public bool QuitRequested => _quitRequested;

    /// <summary>Asks the executable to end the game after this frame. Safe from any thread (a signal handler).</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>Creates an object in the current scene.</summary>
    public SceneObject CreateObject(string name) => Scenes.Current.CreateObject(name);

    public void AddSystem(object system)
    {
        if (system is IFixedStepSystem f) _fixedSystems = [.. _fixedSystems, f];
        if (system is IFrameSystem u) _frameSystems = [.. _frameSystems, u];
    }

    public void RemoveSystem(object system)
    {
        if (system is IFixedStepSystem f) _fixedSystems = Array.FindAll(_fixedSystems, s => s != f);
        if (system is IFrameSystem u) _frameSystems = Array.FindAll(_frameSystems, s => s != u);
    }

    /// <summary>Registers a shared service (a physics world, an audio mixer, the input state) by type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Registers <paramref name="service"/>, or forgets the one of this type when it is null.</summary>
    public void SetOrRemoveService<T>(T? service) where T : class
    {
        if (service is null) _services.TryRemove(typeof(T), out _);
        else SetService(service);
    }

    /// <summary>
    /// The service of this type; on first use it is made by <paramref name="create"/>, registered, and
    /// added as a system when it is one, so engine pieces come into being when a component first needs them.
    /// </summary>
    public T GetOrAddService<T>(Func<GameHost, T> create) where T : class
    {
        var existing = GetService<T>();
        if (existing is not null) return existing;
        lock (_serviceGate)
        {
            existing = GetService<T>();
            if (existing is not null) return existing;
            var made = create(this);
            SetService(made);
            AddSystem(made);
            return made;
        }
    }

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"The engine has no {typeof(T).Name}.");

    internal void Keep(SceneObject root)
    {
        if (root.Scene == _kept) return;
        _kept.Adopt(root);
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> of real time.</summary>
    public void Tick(float deltaSeconds)
    {
        if (float.IsNaN(deltaSeconds) || deltaSeconds < 0) deltaSeconds = 0;
        Scenes.ProcessPendingLoad();
        Clock.BeginFrame(deltaSeconds);

        RunFirstFrames();
        RunPhysics();
        RunHook(Hook.Frame);
        Scheduler.RunDue();
        Routines.Resume(endOfFrame: false);
        foreach (var system in _frameSystems) RunSystem(system, Clock.DeltaTime);
        RunHook(Hook.LateFrame);
        Routines.Resume(endOfFrame: true);
        ProcessDestroyQueue();
    }

    private void RunPhysics()
    {
        _physicsAccumulator += Clock.DeltaTime;
        var step = Clock.FixedDeltaTime;
        var steps = 0;
        while (_physicsAccumulator >= step - 1e-9)
        {
            _physicsAccumulator -= step;
            if (++steps > Clock.MaxStepsPerFrame)
            {
                _physicsAccumulator = 0;
                break;
            }
            Clock.InPhysicsStep = true;
            Clock.FixedStepCount++;
            try
            {
                RunHook(Hook.PhysicsStep);
                foreach (var system in _fixedSystems) RunSystem(system, step);
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }
    }

    private static void RunSystem(IFixedStepSystem system, float dt)
    {
        try { system.FixedStep(dt); }
        catch (Exception ex) { Log.Log.Exception(ex); }
    }

    private static void RunSystem(IFrameSystem system, float dt)
    {
        try { system.FrameUpdate(dt); }
        catch (Exception ex) { Log.Log.Exception(ex); }
    }

    private void RunFirstFrames()
    {
        foreach (var entry in _roster.Unstarted(_kept, Scenes.Current))
        {
            var c = entry.Component;
            if (c.Started || !c.Loaded || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Hooks.Run(c, Hook.FirstFrame);
        }
        _roster.ForgetStarted();
    }

    private void RunHook(Hook hook)
    {
        foreach (var entry in _roster.With(hook, _kept, Scenes.Current))
        {
            var c = entry.Component;
            if (c.Started && c.IsActiveAndEnabled) Hooks.Run(c, hook);
        }
    }

    /// <summary>An object or a component came or went in a scene: the components the frame calls are gathered again.</summary>
    internal void ComponentsChanged() => _roster.MarkStale();

    internal void DestroyLater(object target)
    {
        if (!_destroyQueue.Contains(target)) _destroyQueue.Add(target);
    }

    private void ProcessDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var target in batch)
            {
                if (target is SceneObject obj) obj.DestroyNow();
                else if (target is Component c && !c.IsDestroyed) c.DestroyNow();
            }
        }
    }

    /// <summary>The first active object with this name, kept objects first.</summary>
    public SceneObject? FindByName(string name) => FindByName(_kept, name) ?? FindByName(Scenes.Current, name);

    // Walks the scene's own list, not a snapshot: a look-up changes nothing, and game code asks every frame.
    private static SceneObject? FindByName(Scene scene, string name)
    {
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].Name == name && objects[i].ActiveInHierarchy) return objects[i];
        return null;
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindByTag(string tag)
    {
        foreach (var obj in AllObjects())
            if (obj.Tag == tag && obj.ActiveInHierarchy) return obj;
        return null;
    }

    /// <summary>Every active object with this tag.</summary>
    public List<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var obj in AllObjects())
            if (obj.Tag == tag && obj.ActiveInHierarchy) list.Add(obj);
        return list;
    }

    /// <summary>The first live component of this type on an active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var obj in AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            var c = obj.Get<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every live component of this type on active objects.</summary>
    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var obj in AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var c in obj.Components)
                if (c is T match && !c.IsDestroyed) list.Add(match);
        }
        return list;
    }

    /// <summary>Objects of the kept scene, then of the current scene, in creation order; a snapshot safe to change while walking.</summary>
    public IReadOnlyList<SceneObject> AllObjects()
    {
        _objectBuffer.Clear();
        _objectBuffer.AddRange(_kept.Objects);
        _objectBuffer.AddRange(Scenes.Current.Objects);
        return _objectBuffer.ToArray();
    }
}
