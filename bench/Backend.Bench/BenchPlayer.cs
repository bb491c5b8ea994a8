using Oskerfell.Backend.Client;
using Oskerfell.Backend.Client.Requests;

namespace Oskerfell.Backend.Bench;

/// <summary>One benchmark device: its own data folder, client and signed-in player.</summary>
internal sealed class BenchPlayer
{
    /// <param name="deviceId">The device id to sign in with: one of the seeded players.</param>
    public BenchPlayer(Uri serviceUri, BackendCredentials credentials, string dataFolder, string deviceId, string country)
    {
        Country = country;
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, DeviceIdentity.DeviceIdFileName), deviceId);
        Client = new BackendClient(new BackendClientOptions(serviceUri, credentials, TimeProvider.System) { Deliveries = Deliveries }, DeviceIdentity.LoadOrCreate(dataFolder, country));
        Client.Start();
    }

    /// <summary>
    /// This player's own: like a game on its own device, each player has a thread of its own that
    /// pumps its answers and sends its next request, sleeping on this between answers. It does not
    /// spin: sixteen spinning players took ~6 of the machine's cores from the service they measure.
    /// </summary>
    public DeliverySignal Deliveries { get; } = new(spinCount: 0);

    public BackendClient Client { get; }

    public string Country { get; }

    public string UserId { get; private set; } = string.Empty;

    public async Task SignInAsync()
    {
        string? userId = null;
        new DeviceAuthenticationRequest().Send(Client, response =>
            userId = response.HasErrors ? throw new InvalidOperationException(response.Json.ToJsonString()) : response.UserId);
        while (userId is null)
        {
            await Task.Delay(5);
            Client.Pump();
        }

        UserId = userId;
    }
}
