using System.Net.Sockets;
using Npgsql;
using StackExchange.Redis;

namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// Tells a store that is down, unreachable or too slow (worth the same request again in a moment)
/// from a fault of the service's own.
/// </summary>
internal static class StoreFault
{
    public static bool IsTransient(Exception exception) => exception switch
    {
        NpgsqlException npgsql => npgsql.IsTransient || npgsql is not PostgresException,
        RedisException or TimeoutException or SocketException or IOException => true,
        _ => false,
    };
}
