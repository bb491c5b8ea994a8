namespace Oskerfell.Hostile.Bench;

/// <summary>One kind of hostile load, run beside the well-behaved client.</summary>
internal interface IAttack
{
    string Name { get; }

    /// <summary>Starts the attack and returns once it is in full force; it goes on until <paramref name="stop"/>.</summary>
    Task StartAsync(Uri service, CancellationToken stop);

    /// <summary>Waits for the attack's connections to be let go.</summary>
    Task StoppedAsync();

    /// <summary>What the attacker got back, in a few words.</summary>
    string Outcome { get; }
}
