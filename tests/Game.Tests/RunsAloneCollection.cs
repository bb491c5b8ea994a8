namespace Oskerfell.Game.Tests;

/// <summary>
/// Test classes that talk to a real service within wall-clock patience, or count what one thread
/// allocates over a stretch of frames: they run one at a time after the classes that run side by
/// side, so a processor busy with other tests can stretch neither their waits nor their frames.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAloneCollection
{
    public const string Name = "runs alone";
}
