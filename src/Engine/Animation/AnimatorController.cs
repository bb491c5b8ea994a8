namespace Oskerfell.Engine.Animation;

/// <summary>
/// The shared definition of an animator: its layers of states and transitions and its parameters
/// (triggers and booleans). Many animators may use one controller; each keeps its own playback and values.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorLayer> _layers = new();
    private readonly HashSet<string> _triggers = new();
    private readonly Dictionary<string, bool> _bools = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public IReadOnlyCollection<string> Triggers => _triggers;

    /// <summary>Booleans with the value each animator starts with.</summary>
    public IReadOnlyDictionary<string, bool> Bools => _bools;

    public AnimatorLayer AddLayer(string name = "Base")
    {
        var layer = new AnimatorLayer(this, name);
        _layers.Add(layer);
        return layer;
    }

    public AnimatorController DeclareTrigger(string name)
    {
        if (_bools.ContainsKey(name)) throw new ArgumentException($"{name} is already a boolean.", nameof(name));
        _triggers.Add(name);
        return this;
    }

    /// <summary>Declares a boolean with the value each animator starts with.</summary>
    public AnimatorController DeclareBool(string name, bool initial = false)
    {
        if (_triggers.Contains(name)) throw new ArgumentException($"{name} is already a trigger.", nameof(name));
        _bools[name] = initial;
        return this;
    }

    /// <summary>Declares the boolean with false unless it is already declared.</summary>
    internal void EnsureBool(string name)
    {
        if (!_bools.ContainsKey(name)) DeclareBool(name);
    }
}
