namespace Oskerfell.Tests.Shared;

/// <summary>A test that needs the test PostgreSQL and Redis: left out only where <see cref="TestServers.Run"/> allows.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class ServerFactAttribute : FactAttribute
{
    public ServerFactAttribute()
    {
        if (!TestServers.Run)
        {
            Skip = "needs PostgreSQL and Redis: run scripts/test.sh";
        }
    }
}
