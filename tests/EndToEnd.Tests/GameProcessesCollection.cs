namespace Oskerfell.EndToEnd.Tests;

/// <summary>
/// Tests that run the built game as processes of its own (or set the process's environment for
/// them): they take the processor in turn, alone, after the in-process tests have run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameProcessesCollection
{
    public const string Name = "game processes";
}
