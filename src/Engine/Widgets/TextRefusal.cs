namespace Oskerfell.Engine.Widgets;

/// <summary>
/// What a <see cref="TextField"/> left out of something typed: whether the field was full, and how many
/// characters (as the player sees them: an emoji is one) it does not take.
/// </summary>
public readonly record struct TextRefusal(bool Full, int NotAccepted);
