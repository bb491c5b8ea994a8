namespace Oskerfell.Game.Scoring;

/// <summary>Handler of an animation cue by name: "Strike" or "Spare".</summary>
public delegate void UIAnimationEvent(string eventName);
