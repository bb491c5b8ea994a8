namespace Oskerfell.Backend.Client;

/// <summary>
/// The game's key and secret that open a connection to the service. The secret never leaves
/// this process: the connection proves it knows it by signing the service's challenge.
/// </summary>
public sealed class BackendCredentials
{
    public BackendCredentials(string apiKey, string apiSecret)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(apiKey);
        ArgumentException.ThrowIfNullOrWhiteSpace(apiSecret);
        ApiKey = apiKey;
        ApiSecret = apiSecret;
    }

    public string ApiKey { get; }

    internal string ApiSecret { get; }

    /// <summary>Shows the key only, so a credentials object that ends up in a log leaks nothing.</summary>
    public override string ToString() => $"BackendCredentials({ApiKey})";
}
