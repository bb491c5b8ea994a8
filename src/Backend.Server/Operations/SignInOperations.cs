using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Connections;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Operations;

/// <summary>Device sign-in and the player's account details.</summary>
internal sealed class SignInOperations
{
    private readonly IBackendStore _store;
    private readonly BackendSettings _settings;
    private readonly IAddressLimits _addresses;
    private readonly ILogger<SignInOperations> _log;

    public SignInOperations(IBackendStore store, BackendSettings settings, IAddressLimits addresses, ILogger<SignInOperations> log)
    {
        _store = store;
        _settings = settings;
        _addresses = addresses;
        _log = log;
    }

    public async Task<JsonObject> DeviceAuthenticationAsync(ConnectionState connection, JsonObject request, CancellationToken cancel)
    {
        var deviceId = RequestFields.RequiredString(request, "deviceId", 128);
        if (deviceId.Length < 8 || !deviceId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':'))
        {
            throw new RequestError("deviceId", ErrorCodes.Invalid);
        }

        RequestFields.OptionalString(request, "deviceOS", 64);
        RequestFields.OptionalString(request, "deviceType", 128);
        RequestFields.OptionalString(request, "operatingSystem", 256);
        var region = RequestFields.OptionalCountry(request, "deviceRegion");

        // A new device costs its address one account; a known one signs in free, and gets the unit back.
        var mayCreate = await _addresses.TryTakeAsync(connection.Address, AddressBudget.Accounts, cancel);
        var player = await _store.SignInDeviceAsync(deviceId, _settings.CountryOverride ?? region, mayCreate, cancel)
            ?? throw new RequestError("deviceId", ErrorCodes.RateLimited);
        if (mayCreate && !player.IsNew)
        {
            await _addresses.ReturnAsync(connection.Address, AddressBudget.Accounts);
        }

        connection.PlayerId = player.Id;
        connection.Country = player.Country;
        // The device id is what signs the player in, so it stays out of the log.
        _log.LogDebug("Player {Player} signed in ({Kind}, country {Country})", player.Id, player.IsNew ? "new" : "returning", player.Country ?? "none");
        return new JsonObject
        {
            ["userId"] = player.Id,
            ["displayName"] = player.DisplayName,
            ["newPlayer"] = player.IsNew,
        };
    }

    public async Task<JsonObject> AccountDetailsAsync(ConnectionState connection, JsonObject request, CancellationToken cancel)
    {
        var player = await _store.GetPlayerAsync(connection.PlayerId!, cancel)
            ?? throw new RequestError("authentication", ErrorCodes.NotSignedIn);
        connection.Country = player.Country;
        return Account(player);
    }

    /// <summary>Sets the player's display name (checked by <see cref="DisplayNameRule"/>) and answers with the account.</summary>
    public async Task<JsonObject> ChangeUserDetailsAsync(ConnectionState connection, JsonObject request, CancellationToken cancel)
    {
        var requested = RequestFields.RequiredString(request, "displayName", 4 * DisplayNameRule.MaxLength);
        var (name, refusal) = DisplayNameRule.Check(requested);
        if (name is null)
        {
            throw new RequestError("displayName", refusal!);
        }

        var player = await _store.SetDisplayNameAsync(connection.PlayerId!, name, cancel)
            ?? throw new RequestError("authentication", ErrorCodes.NotSignedIn);
        return Account(player);
    }

    private static JsonObject Account(PlayerRecord player)
    {
        var answer = new JsonObject
        {
            ["userId"] = player.Id,
            ["displayName"] = player.DisplayName,
        };
        if (player.Country is not null)
        {
            answer["location"] = new JsonObject { ["country"] = player.Country };
        }

        return answer;
    }
}
