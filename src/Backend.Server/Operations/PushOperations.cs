using System.Text.Json.Nodes;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Operations;

/// <summary>Push registration: binds a relay token to the signed-in player.</summary>
internal sealed class PushOperations
{
    private readonly IBackendStore _store;

    public PushOperations(IBackendStore store)
    {
        _store = store;
    }

    public async Task<JsonObject> PushRegistrationAsync(ConnectionState connection, JsonObject request, CancellationToken cancel)
    {
        var deviceOS = RequestFields.RequiredString(request, "deviceOS", 16);
        var token = RequestFields.RequiredString(request, "pushId", 256);
        var (outcome, registrationId) = await _store.RegisterPushAsync(connection.PlayerId!, token, deviceOS, cancel);
        return outcome switch
        {
            PushOutcome.UnknownToken => throw new RequestError("pushId", ErrorCodes.Unknown),
            PushOutcome.OtherPlayer => throw new RequestError("pushId", ErrorCodes.Taken),
            _ => new JsonObject
            {
                ["registrationId"] = registrationId,
                ["scriptData"] = new JsonObject { ["PushId"] = token },
            },
        };
    }
}
