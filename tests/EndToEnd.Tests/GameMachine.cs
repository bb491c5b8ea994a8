namespace Oskerfell.EndToEnd.Tests;

/// <summary>What a run of the game finds on its computer: the build it runs from and how its environment differs from the tests' own.</summary>
/// <param name="BuildFolder">The folder holding Oskerfell.dll and what the build put beside it.</param>
/// <param name="Environment">Variables to set; a null value takes the variable away.</param>
public sealed record GameMachine(string BuildFolder, IReadOnlyDictionary<string, string?> Environment)
{
    /// <summary>The build beside the tests, in the tests' own environment.</summary>
    public static GameMachine AsTestsRun { get; } = new(AppContext.BaseDirectory, new Dictionary<string, string?>());
}
