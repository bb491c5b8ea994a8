namespace Oskerfell.Engine.Animation;

/// <summary>One state machine of a controller. Layers play side by side; a later layer's tracks win over an earlier one's.</summary>
public sealed class AnimatorLayer
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _fromAnyState = new();

    internal AnimatorLayer(AnimatorController controller, string name)
    {
        _controller = controller;
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state the layer starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Transitions that may leave whichever state is playing (never to the same state); exit times do not apply to them.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _fromAnyState;

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (FindState(name) is not null) throw new ArgumentException($"Layer {Name} already has a state {name}.", nameof(name));
        var state = new AnimatorState(_controller, name, clip) { Speed = speed };
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var transition = new AnimatorTransition(_controller, destination);
        _fromAnyState.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var state in _states)
            if (state.Name == name) return state;
        return null;
    }
}
