using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Backend.Client.Requests;

/// <summary>Registers a push token for the signed-in player; the answer carries the registration id.</summary>
public sealed class PushRegistrationRequest : BackendRequest<PushRegistrationRequest, PushRegistrationResponse>
{
    public PushRegistrationRequest()
        : base("PushRegistrationRequest")
    {
    }

    /// <summary>The push provider's tag ("FCM", "w8"); without it the device's own OS tag is sent.</summary>
    public PushRegistrationRequest SetDeviceOS(string deviceOS) => SetString("deviceOS", deviceOS);

    /// <summary>The push token to register.</summary>
    public PushRegistrationRequest SetPushId(string pushId) => SetString("pushId", pushId);

    protected override PushRegistrationResponse BuildResponse(JsonObject response) => new(response);

    protected override void PrepareForSend(DeviceIdentity device)
    {
        if (!Body.ContainsKey("deviceOS"))
        {
            SetString("deviceOS", device.DeviceOS);
        }
    }
}
