namespace Oskerfell.Backend.Tests.Scale;

/// <summary>Waits for a deployment to get somewhere, within the test's patience, polling as a balancer or an operator would.</summary>
internal static class Settle
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <param name="state">What the failure message adds, when the deployment does not get there.</param>
    public static async Task UntilAsync(Func<Task<bool>> done, Func<string>? state = null)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!await done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the deployment did not settle within the test's patience" + (state is null ? "" : "; " + state()));
            await Task.Delay(100);
        }
    }
}
