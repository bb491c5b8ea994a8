using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Backend.Client.Requests;

/// <summary>
/// Anonymous sign-in with this device's id; the service makes a player the first time it sees
/// the device. The client fills in the device fields and, after a reconnect, signs in again by
/// itself with the last sign-in that succeeded.
/// </summary>
public sealed class DeviceAuthenticationRequest : BackendRequest<DeviceAuthenticationRequest, AuthenticationResponse>
{
    public const string OperationName = "DeviceAuthenticationRequest";

    public DeviceAuthenticationRequest()
        : base(OperationName)
    {
    }

    protected override AuthenticationResponse BuildResponse(JsonObject response) => new(response);

    protected override void PrepareForSend(DeviceIdentity device)
    {
        SetString("deviceId", device.DeviceId);
        SetString("deviceOS", device.DeviceOS);
        SetString("deviceType", device.DeviceType);
        SetString("operatingSystem", device.OperatingSystem);
        SetString("deviceRegion", device.Region);
    }
}
