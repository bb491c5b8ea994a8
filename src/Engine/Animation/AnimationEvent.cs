namespace Oskerfell.Engine.Animation;

/// <summary>A call by name on the animator's object when playback passes <see cref="Time"/> seconds into a clip.</summary>
/// <param name="Time">Seconds from the start of the clip.</param>
/// <param name="MethodName">The method called on every component of the animator's object that has it.</param>
/// <param name="Argument">A string, float or int handed to the method, or null for none.</param>
public sealed record AnimationEvent(float Time, string MethodName, object? Argument);
