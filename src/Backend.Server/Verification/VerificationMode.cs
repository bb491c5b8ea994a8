namespace Oskerfell.Backend.Server.Verification;

/// <summary>Whether a submitted score must prove itself by a game record the service plays again.</summary>
public enum VerificationMode
{
    /// <summary>Every score is ranked only as the service's own replay of its record scores it.</summary>
    Required,

    /// <summary>Scores are ranked as claimed, records or not: for tests that fill boards by the thousand.</summary>
    Off,
}
