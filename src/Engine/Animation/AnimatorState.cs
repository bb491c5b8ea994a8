namespace Oskerfell.Engine.Animation;

/// <summary>A named state of a layer: the clip it plays, how fast, whether it loops, and the ways out of it.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorTransition> _transitions = new();
    private float _speed = 1f;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip)
    {
        _controller = controller;
        Name = name;
        Clip = clip;
        Looping = clip?.Looping ?? false;
    }

    public string Name { get; }

    /// <summary>The clip played, or null for a state that holds the pose it finds.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback rate, 1 being the clip's own pace; never negative.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value >= 0 ? value : 0;
    }

    /// <summary>Whether playback starts over at the end of the clip; starts as the clip's own setting.</summary>
    public bool Looping { get; set; }

    /// <summary>Seconds in one pass, 0 for a state without a clip.</summary>
    public float Length => Clip?.Length ?? 0f;

    /// <summary>Transitions tried in the order they were added.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var transition = new AnimatorTransition(_controller, destination);
        _transitions.Add(transition);
        return transition;
    }

    public override string ToString() => Name;
}
