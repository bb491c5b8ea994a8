using System.Security.Cryptography;
using Oskerfell.Backend.Server;
using Oskerfell.Backend.Server.Verification;

namespace Oskerfell.Tests.Shared;

/// <summary>
/// Settings of a throw-away game service: credentials made for the test, no flood limit in the
/// way, since every test client comes from the same loopback address, and scores filed as claimed,
/// since most tests fill boards with made-up scores (the verification tests turn it back on).
/// </summary>
internal static class FreshServiceSettings
{
    public static BackendSettings Create(Action<BackendSettings>? adjust = null)
    {
        var settings = new BackendSettings
        {
            ApiKey = "test-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(4)),
            ApiSecret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)),
            RequestsPerSecond = 1000,
            RequestBurst = 1000,
            AddressRequestsPerSecond = 100_000,
            AddressRequestBurst = 100_000,
            AccountsPerAddressPerHour = 100_000,
            PushTokensPerAddressPerHour = 100_000,
            MaxConnectionsPerAddress = 10_000,
            MaxPageReadsPerAddress = 10_000,
            RateLimitedPauseSeconds = 0,
            Verification = VerificationMode.Off,
        };
        adjust?.Invoke(settings);
        return settings;
    }
}
