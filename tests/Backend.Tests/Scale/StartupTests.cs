using System.Net;
using Npgsql;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Backend.Tests.Scale;

/// <summary>
/// Starting as an operator does: before the database is up, under a role without the rights to
/// build the schema, and with the schema applied first by its owner (--migrate) for instances
/// that may only read and write rows.
/// </summary>
[Collection(ServerFaultsCollection.Name)]
public sealed class StartupTests
{
    private const string ConnectionString = "Backend__Postgres__ConnectionString";

    [ServerFact]
    public async Task An_instance_started_before_postgres_is_live_meanwhile_and_serves_once_it_is_up()
    {
        await using var deployment = await Deployment.StartAsync(0);
        ServiceProcess instance;
        TestServers.Control("stop-postgres");
        try
        {
            instance = await deployment.StartInstanceAsync(new Dictionary<string, string>(), untilReady: false);
            await Settle.UntilAsync(async () => await instance.IsLiveAsync());
            Assert.Equal(HttpStatusCode.ServiceUnavailable, await instance.GetStatusAsync("/ready"));
            Assert.Contains("\"status\":\"starting\"", await instance.GetTextAsync("/ready"));
        }
        finally
        {
            TestServers.Control("start-postgres");
        }

        await Settle.UntilAsync(async () => await instance.GetStatusAsync("/ready") == HttpStatusCode.OK);
        var player = deployment.NewPlayer(0, "SE");
        await player.SignInAsync();
        await player.SubmitScoreAsync(180);
        Assert.Contains(instance.Output, line => line.Contains("The database cannot be reached yet", StringComparison.Ordinal));
    }

    [ServerFact]
    public async Task A_role_without_the_rights_to_build_the_schema_stops_the_service_with_a_clear_message()
    {
        await using var deployment = await Deployment.StartAsync(0);
        var role = await NewRoleAsync(deployment.Database, grants: null);
        var instance = await deployment.StartInstanceAsync(new Dictionary<string, string> { [ConnectionString] = As(deployment.Database, role) }, untilReady: false);

        Assert.Equal(78, await instance.ExitCodeAsync());
        var reason = Assert.Single(instance.Output, line => line.Contains("The service cannot start", StringComparison.Ordinal));
        Assert.Contains("lacks a right", reason);
        Assert.DoesNotContain(instance.Output, line => line.Contains("   at ", StringComparison.Ordinal));
    }

    [ServerFact]
    public async Task The_owner_migrates_and_an_instance_that_may_only_read_and_write_rows_serves()
    {
        await using var deployment = await Deployment.StartAsync(0);
        // The grants the README gives the service's role, made before the owner creates the tables.
        var role = await NewRoleAsync(deployment.Database,
            """
            GRANT USAGE ON SCHEMA public TO {0};
            ALTER DEFAULT PRIVILEGES IN SCHEMA public GRANT SELECT, INSERT, UPDATE, DELETE ON TABLES TO {0};
            ALTER DEFAULT PRIVILEGES IN SCHEMA public GRANT USAGE ON SEQUENCES TO {0};
            """);
        var migration = await deployment.StartInstanceAsync(new Dictionary<string, string>(), untilReady: false, arguments: ["--migrate"]);
        Assert.Equal(0, await migration.ExitCodeAsync());

        var instance = await deployment.StartInstanceAsync(new Dictionary<string, string> { [ConnectionString] = As(deployment.Database, role) });
        var player = deployment.NewPlayer(deployment.Instances.IndexOf(instance), "SE");
        await player.SignInAsync();
        await player.SubmitScoreAsync(210);
        Assert.Equal((1L, 1L), await player.RanksAsync());
    }

    /// <summary>A new login role on the test server, given <paramref name="grants"/> ({0} is its name) in <paramref name="database"/> by the database's owner.</summary>
    private static async Task<string> NewRoleAsync(string database, string? grants)
    {
        // Made here of hexadecimal digits only; role names cannot be parameters.
        var role = "r_" + Guid.NewGuid().ToString("N")[..16];
        await using var owner = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(database) { Pooling = false }.ConnectionString);
        await owner.OpenAsync();
        await using (var create = new NpgsqlCommand($"CREATE ROLE {role} LOGIN", owner))
        {
            await create.ExecuteNonQueryAsync();
        }

        if (grants is not null)
        {
            await using var grant = new NpgsqlCommand(string.Format(grants, role), owner);
            await grant.ExecuteNonQueryAsync();
        }

        return role;
    }

    private static string As(string database, string role) => new NpgsqlConnectionStringBuilder(database) { Username = role }.ConnectionString;
}
