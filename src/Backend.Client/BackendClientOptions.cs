namespace Oskerfell.Backend.Client;

/// <summary>Where the service is and how patiently the client talks to it.</summary>
public sealed class BackendClientOptions
{
    /// <param name="time">Times the requests' patience and the pauses between reconnects.</param>
    public BackendClientOptions(Uri serviceUri, BackendCredentials credentials, TimeProvider time)
    {
        ServiceUri = serviceUri;
        Credentials = credentials;
        Time = time;
    }

    /// <summary>The service's request socket, for example ws://127.0.0.1:5080/ws.</summary>
    public Uri ServiceUri { get; }

    public BackendCredentials Credentials { get; }

    public TimeProvider Time { get; }

    /// <summary>How long a request waits for its answer before it is answered with a time-out error.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Wait before the first reconnect attempt; doubles on each failure up to <see cref="ReconnectDelayMax"/>.</summary>
    public TimeSpan ReconnectDelayMin { get; init; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan ReconnectDelayMax { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Largest request the client will send, in UTF-8 bytes; larger ones fail at once.</summary>
    public int MaxRequestBytes { get; init; } = 16 * 1024;

    /// <summary>Largest message the client accepts from the service, in bytes.</summary>
    public int MaxResponseBytes { get; init; } = 1024 * 1024;

    /// <summary>Set whenever the client queues something for <see cref="BackendClient.Pump"/>; none for a game that pumps every frame.</summary>
    public DeliverySignal? Deliveries { get; init; }
}
