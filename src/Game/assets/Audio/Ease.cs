namespace Oskerfell.Game.Assets.Audio;

/// <summary>The raised-cosine S-curve used wherever a value or a level moves between two points: no corner at either end.</summary>
internal static class Ease
{
    /// <param name="t">progress from 0 to 1</param>
    public static double InOut(double t) => 0.5 - 0.5 * Math.Cos(Math.PI * t);
}
