using System.Collections;

namespace Oskerfell.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. The host calls its hooks in this order: <see cref="OnLoad"/>
/// when the object is first active, <see cref="OnEnable"/>, <see cref="OnFirstFrame"/> before its
/// first frame, then <see cref="OnPhysicsStep"/> per physics step, <see cref="OnFrame"/> and
/// <see cref="OnLateFrame"/> per frame, the contact and trigger hooks as they happen, and finally
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/>. An exception thrown by any hook is logged and
/// the frame goes on.
/// </summary>
public abstract class Component
{
    private readonly int _overriddenHooks;
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    protected Component() => _overriddenHooks = Hooks.OverriddenBy(GetType());

    /// <summary>Whether this component's class has its own body for <paramref name="hook"/>.</summary>
    internal bool Overrides(Hook hook) => (_overriddenHooks & (1 << (int)hook)) != 0;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public GameHost Host => SceneObject.Host;

    public Clock Clock => SceneObject.Host.Clock;

    public string Name => SceneObject.Name;

    /// <summary>Whether the component takes part in frames; switching it calls <see cref="OnEnable"/> or <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed) SceneObject.RefreshComponent(this);
        }
    }

    /// <summary>True once the component or its object has been destroyed; such a component is never called again.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && SceneObject.ActiveInHierarchy;

    internal bool Loaded { get; set; }

    internal bool EnableCalled { get; set; }

    internal bool Started { get; set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    protected internal virtual void OnLoad()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnContactBegin(ContactInfo contact)
    {
    }

    protected internal virtual void OnContactStay(ContactInfo contact)
    {
    }

    protected internal virtual void OnContactEnd(SceneObject other)
    {
    }

    protected internal virtual void OnTriggerEnter(SceneObject other)
    {
    }

    protected internal virtual void OnTriggerExit(SceneObject other)
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Makes <paramref name="call"/> once, after <paramref name="delaySeconds"/> of game time, unless this component is destroyed first.</summary>
    public TimedCall CallLater(Action call, float delaySeconds) =>
        Host.Scheduler.Schedule(this, call, delaySeconds, 0);

    /// <summary>Makes <paramref name="call"/> after <paramref name="delaySeconds"/>, then every <paramref name="intervalSeconds"/>, until cancelled.</summary>
    public TimedCall CallRepeating(Action call, float delaySeconds, float intervalSeconds) =>
        Host.Scheduler.Schedule(this, call, delaySeconds, Math.Max(intervalSeconds, 1e-4f));

    /// <summary>Cancels every pending timed call of <paramref name="call"/> that this component asked for.</summary>
    public void CancelCall(Action call) => Host.Scheduler.Cancel(this, call);

    /// <summary>Cancels every pending timed call on this component.</summary>
    public void CancelAllCalls() => Host.Scheduler.Cancel(this, null);

    public bool IsCallPending(Action call) => Host.Scheduler.IsPending(this, call);

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Host.Routines.Stop(this);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Host.DestroyLater(this);

    /// <summary>Removes this component at once.</summary>
    public void DestroyNow() => SceneObject.RemoveComponent(this);

    public T? GetComponent<T>() where T : class => SceneObject.Get<T>();

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{GetType().Name} on {Name}";
}
