namespace Oskerfell.Game.Assets.Audio;

/// <summary>One resonance of a struck object: its pitch (hertz), how long it rings (seconds to 1/e) and its level.</summary>
internal readonly record struct Mode(double Hertz, double DecaySeconds, double Level);
