namespace Oskerfell.Backend.Tests.Scale;

/// <summary>Tests that flush or stop the shared test servers: they run alone, after every other test of the project.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServerFaultsCollection
{
    public const string Name = "server faults";
}
