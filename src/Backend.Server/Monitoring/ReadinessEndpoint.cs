using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Monitoring;

/// <summary>
/// /ready: 200 when every service the instance depends on answers (the store's database, Redis),
/// else 503; the body names each and says "ok" or "down", or "rebuilding" for a store that answers
/// while boards it lost are copied back into it (the answers meanwhile come, slower, from the
/// database). /health only says the process is up.
/// </summary>
internal sealed class ReadinessEndpoint
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private readonly IReadOnlyList<IReadinessProbe> _probes;
    private readonly IReadOnlyList<IBoardCopyReport> _copies;

    public ReadinessEndpoint(IEnumerable<IReadinessProbe> probes, IEnumerable<IBoardCopyReport> copies)
    {
        _probes = [.. probes];
        _copies = [.. copies];
    }

    public async Task<IResult> HandleAsync(CancellationToken cancel)
    {
        var answers = await Task.WhenAll(_probes.Select(probe => AskAsync(probe, cancel)));
        var body = new JsonObject();
        for (var i = 0; i < _probes.Count; i++)
        {
            body[_probes[i].Name] = answers[i] ? "ok" : "down";
        }

        foreach (var copy in _copies)
        {
            if (body[copy.Name]?.GetValue<string>() == "ok" && await copy.CopyingAsync(cancel))
            {
                body[copy.Name] = "rebuilding";
            }
        }

        return Results.Text(body.ToJsonString(), "application/json", statusCode: answers.All(ok => ok) ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    }

    private static async Task<bool> AskAsync(IReadinessProbe probe, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(Patience);
        try
        {
            return await probe.ProbeAsync(deadline.Token).WaitAsync(deadline.Token);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return false;
        }
    }
}
