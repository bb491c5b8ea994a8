namespace Oskerfell.Engine.Animation;

/// <summary>
/// A move to <see cref="Destination"/> when every condition holds and, when an exit time is set, once the
/// state has played that far. Transitions are instant: the new state's pose replaces the old one.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination)
    {
        _controller = controller;
        Destination = destination;
    }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>
    /// Normalised time (1 = one pass of the clip) the state must reach before the transition may be taken,
    /// or null to take it as soon as the conditions hold.
    /// </summary>
    public float? ExitTime { get; private set; }

    /// <summary>Requires the trigger, declaring it on the controller when new.</summary>
    public AnimatorTransition WhenTrigger(string trigger)
    {
        _controller.DeclareTrigger(trigger);
        _conditions.Add(new AnimatorCondition(trigger, true, true));
        return this;
    }

    /// <summary>Requires the boolean to have <paramref name="value"/>, declaring it (false) on the controller when new.</summary>
    public AnimatorTransition WhenBool(string parameter, bool value)
    {
        _controller.EnsureBool(parameter);
        _conditions.Add(new AnimatorCondition(parameter, false, value));
        return this;
    }

    /// <summary>Waits until the state has played to <paramref name="normalisedTime"/>.</summary>
    public AnimatorTransition AfterExitTime(float normalisedTime = 1f)
    {
        if (!(normalisedTime >= 0)) throw new ArgumentOutOfRangeException(nameof(normalisedTime));
        ExitTime = normalisedTime;
        return this;
    }
}
