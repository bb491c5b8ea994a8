using Oskerfell.Backend.Client;

namespace Oskerfell.Game.Online;

/// <summary>Where the game service is and how the game signs in to it.</summary>
public sealed record OnlineConnection
{
    public OnlineConnection(Uri serviceAddress, BackendCredentials credentials)
    {
        var socket = serviceAddress.Scheme is "https" or "wss" ? "wss" : "ws";
        var basePath = serviceAddress.AbsolutePath.TrimEnd('/');
        ServiceUri = new UriBuilder(serviceAddress) { Scheme = socket, Path = basePath + "/ws" }.Uri;
        PushUri = new UriBuilder(serviceAddress) { Scheme = socket, Path = basePath + "/push" }.Uri;
        Credentials = credentials;
    }

    /// <summary>The service's request socket.</summary>
    public Uri ServiceUri { get; }

    /// <summary>The service's push relay socket.</summary>
    public Uri PushUri { get; }

    public BackendCredentials Credentials { get; }

    /// <summary>How long a request waits for its answer before it counts as failed, in seconds.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The country the device reports (two letters), or null for the system's own.</summary>
    public string? DeviceRegion { get; init; }

    /// <summary>
    /// The game's own service had to start on a fresh database (its old one was damaged): the
    /// boards no longer hold the player's best, so it is sent again once signed in.
    /// </summary>
    public bool StartedAfresh { get; init; }

    /// <summary>The test account that the backend test screen addresses its push test to; empty for the player's own devices.</summary>
    public string DevelopmentPlayerId { get; init; } = string.Empty;
}
