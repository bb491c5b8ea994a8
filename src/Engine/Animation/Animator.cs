using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: each layer sits in one state, moves on with
/// game time, fires its clip's events on this object and follows transitions when triggers and booleans
/// allow. A state entered by <see cref="Play"/> or by a parameter change starts moving on the next frame.
/// </summary>
public sealed class Animator : Component
{
    private readonly HashSet<string> _triggers = new();
    private readonly Dictionary<string, bool> _bools = new();
    private AnimatorController? _controller;
    private LayerPlayback[]? _layers;

    /// <summary>The state machines played; setting it starts every layer over in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _layers = null;
        }
    }

    /// <summary>Multiplier of every state's speed; 0 holds the animation where it is.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => Layers.Length;

    private LayerPlayback[] Layers => _layers ??= StartLayers();

    /// <summary>Parameters and states come into being on first use, so another component may drive the animator before its own first hooks.</summary>
    private void EnsureStarted() => _layers ??= StartLayers();

    protected internal override void OnEnable() => AnimationSystem.Of(Host).Register(this);

    protected internal override void OnDisable() => AnimationSystem.Of(Host).Unregister(this);

    private LayerPlayback[] StartLayers()
    {
        _triggers.Clear();
        _bools.Clear();
        if (_controller is null) return Array.Empty<LayerPlayback>();
        foreach (var (name, value) in _controller.Bools) _bools[name] = value;
        var layers = new LayerPlayback[_controller.Layers.Count];
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = _controller.Layers[i];
            layers[i] = new LayerPlayback(this, layer);
            if (layer.DefaultState is { } start) layers[i].Enter(start, 0, Clock.FrameCount);
        }
        return layers;
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name)
    {
        EnsureStarted();
        if (_controller is null || !_controller.Triggers.Contains(name))
        {
            Log.Log.Warning($"Animator on {SceneObjectName}: no trigger {name}");
            return;
        }
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value)
    {
        EnsureStarted();
        if (!_bools.ContainsKey(name))
        {
            Log.Log.Warning($"Animator on {SceneObjectName}: no boolean {name}");
            return;
        }
        _bools[name] = value;
    }

    /// <summary>The boolean's value; false for a name the controller does not declare.</summary>
    public bool GetBool(string name)
    {
        EnsureStarted();
        return _bools.TryGetValue(name, out var value) && value;
    }

    /// <summary>
    /// Jumps the layer to the named state, <paramref name="normalisedTime"/> passes in (0 the start, 0.5
    /// halfway). Events before that point do not fire.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalisedTime = 0f)
    {
        var playback = Layer(layer);
        var state = playback.Layer.FindState(stateName);
        if (state is null)
        {
            Log.Log.Error($"Animator on {SceneObjectName}: layer {playback.Layer.Name} has no state {stateName}");
            return;
        }
        playback.Enter(state, float.IsFinite(normalisedTime) ? normalisedTime : 0, Clock.FrameCount);
    }

    /// <summary>Name of the layer's current state, or null when the layer has no states.</summary>
    public string? GetCurrentStateName(int layer = 0) => Layer(layer).State?.Name;

    public bool IsInState(string stateName, int layer = 0) => Layer(layer).State?.Name == stateName;

    /// <summary>Passes played of the layer's current state: 0.5 halfway through the first, 2.25 a quarter into the third; 1 for a state without a clip.</summary>
    public float GetNormalisedTime(int layer = 0) => (float)Layer(layer).NormalisedTime;

    private LayerPlayback Layer(int index)
    {
        var layers = Layers;
        if ((uint)index >= (uint)layers.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"Animator on {SceneObjectName} has {layers.Length} layers.");
        return layers[index];
    }

    private string SceneObjectName => IsDestroyed ? "a destroyed object" : Name;

    internal void Advance(float deltaSeconds, long frame)
    {
        var layers = Layers;
        for (var i = 0; i < layers.Length; i++)
        {
            if (!IsActiveAndEnabled || layers != _layers) return;
            layers[i].Update(deltaSeconds, frame);
        }
    }
}
