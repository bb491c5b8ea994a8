namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// A player's country is their own: the first one a device reports, then changed at most once in
/// <see cref="Interval"/>, each change moving the player's best from the old country's board to the
/// new one's (never copying it), so one player cannot lead every country's board by signing in anew.
/// </summary>
public static class CountryChanges
{
    public static readonly TimeSpan Interval = TimeSpan.FromDays(1);
}
