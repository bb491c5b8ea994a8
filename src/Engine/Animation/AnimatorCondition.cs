namespace Oskerfell.Engine.Animation;

/// <summary>A test on one animator parameter: a trigger that is set, or a boolean with a given value.</summary>
/// <param name="Parameter">The parameter's name.</param>
/// <param name="IsTrigger">True for a trigger, which the transition consumes when it is taken.</param>
/// <param name="Value">For a boolean, the value it must have.</param>
public readonly record struct AnimatorCondition(string Parameter, bool IsTrigger, bool Value);
