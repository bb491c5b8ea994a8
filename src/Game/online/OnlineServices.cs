using Oskerfell.Backend.Client;
using Oskerfell.Backend.Client.Push;
using Oskerfell.Engine.Core;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Online;

/// <summary>
/// The game's connections to the game service for one run: the request client and the push
/// client, started in the background and reached by the online components through the host.
/// </summary>
public sealed class OnlineServices : IDisposable
{
    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(3);

    private OnlineServices(OnlineConnection connection, BackendClient client, PushRelayClient push)
    {
        Connection = connection;
        Client = client;
        Push = push;
    }

    public OnlineConnection Connection { get; }

    public BackendClient Client { get; }

    /// <summary>The push-messaging client: it gets this device's push token and receives its notifications.</summary>
    public PushRelayClient Push { get; }

    /// <summary>
    /// Starts both clients (returning at once; they connect in the background) and registers them
    /// with <paramref name="host"/>. The device keeps its identity in <paramref name="dataFolder"/>.
    /// </summary>
    public static OnlineServices Start(GameHost host, OnlineConnection connection, string dataFolder)
    {
        var device = DeviceIdentity.LoadOrCreate(dataFolder, PlayerCountry.Current(host, connection.DeviceRegion));
        var client = new BackendClient(new BackendClientOptions(connection.ServiceUri, connection.Credentials, MachineClock.Time) { RequestTimeout = connection.RequestTimeout }, device);
        var earlierToken = PlayerPrefsManager.GetPushToken();
        var push = new PushRelayClient(connection.PushUri, connection.Credentials, MachineClock.Time, earlierToken.Length > 0 ? earlierToken : null);
        var pump = new BackendPump(client);
        var inbox = new PushInbox();
        push.NotificationReceived += notification => pump.Post(() => inbox.Deliver(notification));

        client.AvailabilityChanged += available => Engine.Log.Log.Info(available
            ? $"Connected to the game service at {connection.ServiceUri}"
            : "Lost the connection to the game service; reconnecting");
        host.SetService(pump);
        host.SetService(inbox);
        host.AddSystem(pump);
        var services = new OnlineServices(connection, client, push);
        host.SetService(services);
        client.Start();
        push.Start();
        return services;
    }

    /// <summary>
    /// Starts the clients for a service that came up after the game did (null: it could not be had,
    /// and the game stays offline) and has the backend manager sign in; the game no longer waits for it.
    /// </summary>
    public static OnlineServices? Arrived(GameHost host, OnlineConnection? connection, string dataFolder)
    {
        host.SetOrRemoveService<OnlineStartPending>(null);
        if (connection is null) return null;
        var services = Start(host, connection, dataFolder);
        GameSparkManager.instance?.ServiceArrived();
        return services;
    }

    /// <summary>Closes both connections, waiting a few seconds at most.</summary>
    public void Dispose()
    {
        var stopping = Task.WhenAll(Client.StopAsync(), Push.StopAsync());
        try
        {
            stopping.Wait(StopPatience);
        }
        catch (AggregateException ex)
        {
            Engine.Log.Log.Warning("The online connections did not close cleanly: " + ex.InnerException?.Message);
        }
    }
}
