using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// The opening of every connection: a fresh nonce goes out, and the peer must answer with the
/// game's key and the HMAC-SHA256 of the nonce under the game's secret (the current pair, or the
/// previous one while a rotation is under way).
/// </summary>
internal static class ServerHandshake
{
    public static async Task<bool> RunAsync(WebSocket socket, MessageReader reader, BackendSettings settings, CancellationToken cancel)
    {
        var nonce = RandomNumberGenerator.GetBytes(32);
        await SocketText.SendAsync(socket, new JsonObject
        {
            ["@class"] = ".HandshakeChallenge",
            ["nonce"] = Convert.ToBase64String(nonce),
        }, cancel);

        var message = await reader.ReadWithinAsync(TimeSpan.FromSeconds(settings.HandshakeTimeoutSeconds), cancel);
        var accepted = message.Bytes is { } bytes && SocketText.ParseObject(bytes) is { } answer && IsValid(answer, nonce, settings);
        var reply = new JsonObject { ["@class"] = ".HandshakeResponse" };
        if (accepted)
        {
            reply["sessionId"] = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        }
        else
        {
            reply["error"] = new JsonObject { ["authentication"] = "INVALID" };
        }

        if (!message.Closed)
        {
            await SocketText.SendAsync(socket, reply, cancel);
        }

        return accepted;
    }

    private static bool IsValid(JsonObject answer, byte[] nonce, BackendSettings settings)
    {
        if (answer["@class"] is not JsonValue kind || !kind.TryGetValue(out string? name) || name != ".HandshakeRequest"
            || answer["apiKey"] is not JsonValue keyValue || !keyValue.TryGetValue(out string? apiKey)
            || answer["hmac"] is not JsonValue proofValue || !proofValue.TryGetValue(out string? proofText))
        {
            return false;
        }

        var proof = new byte[32];
        if (!Convert.TryFromBase64String(proofText, proof, out var written) || written != proof.Length)
        {
            return false;
        }

        // During a rotation the games already out there still hold the previous pair.
        var current = Proves(apiKey, proof, nonce, settings.ApiKey, settings.ApiSecret);
        var previous = settings.PreviousApiKey is { Length: > 0 } oldKey && settings.PreviousApiSecret is { Length: > 0 } oldSecret
            && Proves(apiKey, proof, nonce, oldKey, oldSecret);
        return current | previous;
    }

    private static bool Proves(string apiKey, byte[] proof, byte[] nonce, string expectedKey, string expectedSecret)
    {
        var expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(expectedSecret), nonce);
        var keyMatches = CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(apiKey)), SHA256.HashData(Encoding.UTF8.GetBytes(expectedKey)));
        return keyMatches & CryptographicOperations.FixedTimeEquals(proof, expected);
    }
}
