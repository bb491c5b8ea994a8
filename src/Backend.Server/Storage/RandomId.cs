using System.Security.Cryptography;

namespace Oskerfell.Backend.Server.Storage;

/// <summary>Identifiers of players and push registrations: 24 random lower-case hexadecimal digits.</summary>
internal static class RandomId
{
    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
}
