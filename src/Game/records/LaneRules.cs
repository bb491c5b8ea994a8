namespace Oskerfell.Game.Records;

/// <summary>
/// The version of the lane's rules: its physics, its count and the pin setter's pace. A game record
/// played again under other rules may fall differently, so a record names the rules it was bowled
/// under and is played again only under those. Raise it with every change that can move a body.
/// </summary>
public static class LaneRules
{
    public const int Version = 2;
}
