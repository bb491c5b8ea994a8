namespace Oskerfell.Game.Scoring;

/// <summary>Handler of the action the lane must carry out after a bowl.</summary>
public delegate void ScoreActionEvent(Frame.Action action);
