using System.Diagnostics;
using Npgsql;

namespace Oskerfell.Tests.Shared;

/// <summary>
/// The PostgreSQL and Redis Cluster that scripts/test.sh starts for a run, found through the
/// variables it exports. Under CI or that script they are required: a missing variable fails the
/// test that needs it. Only a run started by hand without them (plain `dotnet test`) leaves those
/// tests out, so a developer without the servers can still run the rest.
/// </summary>
internal static class TestServers
{
    public static bool Required =>
        Environment.GetEnvironmentVariable("CI") is { Length: > 0 } || Environment.GetEnvironmentVariable("OSKERFELL_TEST_REQUIRE_SERVERS") == "1";

    /// <summary>True when the servers are there or must be (so the tests run and, lacking them, fail).</summary>
    public static bool Run => Required || Environment.GetEnvironmentVariable("OSKERFELL_TEST_POSTGRES") is not null;

    public static string PostgresAdmin => Variable("OSKERFELL_TEST_POSTGRES");

    /// <summary>The cluster's nodes as host:port, comma-separated.</summary>
    public static string RedisNodes => Variable("OSKERFELL_TEST_REDIS");

    /// <summary>The nginx binary the test run installed, for the tests that put a proxy in front.</summary>
    public static string Nginx => Variable("OSKERFELL_TEST_NGINX");

    /// <summary>A new, empty database on the test server; its connection string.</summary>
    public static async Task<string> NewPostgresDatabaseAsync()
    {
        var name = "t_" + Guid.NewGuid().ToString("N");
        // Unpooled: a fault test's restart of the server leaves pooled connections dead.
        await using (var admin = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(PostgresAdmin) { Pooling = false }.ConnectionString))
        {
            await admin.OpenAsync();
            // The name is made here of hexadecimal digits only; identifiers cannot be parameters.
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }

        return new NpgsqlConnectionStringBuilder(PostgresAdmin) { Database = name }.ConnectionString;
    }

    /// <summary>A key prefix no other test uses, so tests share the cluster without seeing each other's boards.</summary>
    public static string NewRedisPrefix() => "t" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>Stops or starts one kind of server ("stop-redis", "start-postgres", ...), for the fault tests.</summary>
    public static void Control(string command)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Variable("OSKERFELL_TEST_SERVERS_SCRIPT"));
        start.ArgumentList.Add(command);
        start.ArgumentList.Add(Variable("OSKERFELL_TEST_SERVERS_DIR"));
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"local-servers.sh {command} failed: {errors}");
        }
    }

    private static string Variable(string name) =>
        Environment.GetEnvironmentVariable(name)
        ?? throw new InvalidOperationException($"{name} is not set: run the tests through scripts/test.sh, which starts PostgreSQL and Redis.");
}
