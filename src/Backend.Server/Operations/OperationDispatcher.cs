using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Connections;
using Oskerfell.Backend.Server.Monitoring;
using Oskerfell.Backend.Server.Storage;
using Oskerfell.Backend.Server.Verification;

namespace Oskerfell.Backend.Server.Operations;

/// <summary>
/// Turns one request message into its answer: reads the envelope, applies the sign-in rule, and
/// runs the operation its "@class" names. Every refusal is an answer with "error" that carries the
/// request id whenever it can be read beyond doubt, leaves storage as it was and is logged as a
/// warning through the connection's throttled log.
/// </summary>
internal sealed class OperationDispatcher
{
    private readonly Dictionary<string, Operation> _operations;
    private readonly Dictionary<string, string> _metricNames;
    private readonly Dictionary<string, string> _eventMetricNames;
    private readonly RequestMetrics _metrics;
    private readonly StoreFaultLog _storeFaults;
    private readonly TimeSpan _storeTimeout;
    private readonly StoreStartup _startup;
    private readonly TimeProvider _time;

    public OperationDispatcher(SignInOperations signIn, EventOperations events, LeaderboardOperations leaderboards, PushOperations push, RequestMetrics metrics,
        StoreFaultLog storeFaults, BackendSettings settings, StoreStartup startup, TimeProvider time)
    {
        _time = time;
        _startup = startup;
        _metrics = metrics;
        _storeFaults = storeFaults;
        _storeTimeout = TimeSpan.FromSeconds(settings.StoreTimeoutSeconds);
        _operations = new Dictionary<string, Operation>(StringComparer.Ordinal)
        {
            ["DeviceAuthenticationRequest"] = new(false, signIn.DeviceAuthenticationAsync),
            ["AccountDetailsRequest"] = new(true, signIn.AccountDetailsAsync),
            ["ChangeUserDetailsRequest"] = new(true, signIn.ChangeUserDetailsAsync),
            ["LogEventRequest"] = new(true, events.LogEventAsync),
            ["LogChallengeEventRequest"] = new(true, events.LogChallengeEventAsync),
            ["LeaderboardDataRequest"] = new(true, leaderboards.LeaderboardDataAsync),
            ["AroundMeLeaderboardRequest"] = new(true, leaderboards.AroundMeAsync),
            ["GetLeaderboardEntriesRequest"] = new(true, leaderboards.LeaderboardEntriesAsync),
            ["PushRegistrationRequest"] = new(true, push.PushRegistrationAsync),
        };
        _metricNames = _operations.Keys.Append("ErrorRequest").ToDictionary(
            request => "." + request[..^"Request".Length] + "Response", request => request[..^"Request".Length], StringComparer.Ordinal);
        // Score submissions and push removals cost very differently, so each event the game sends counts apart.
        _eventMetricNames = EventOperations.EventKeys.ToDictionary(key => key, key => "LogEvent/" + key, StringComparer.Ordinal);
    }

    public async Task<JsonObject> AnswerAsync(byte[] message, ConnectionState connection, CancellationToken cancel)
    {
        var started = _time.GetTimestamp();
        var (answer, eventKey) = await AnswerUntimedAsync(message, connection, cancel);
        _metrics.Record(MetricName(answer, eventKey), ErrorCode(answer), _time.GetElapsedTime(started));
        return answer;
    }

    /// <returns>The answer, and the event key of a well-formed event request (for the metrics).</returns>
    private async Task<(JsonObject Answer, string? EventKey)> AnswerUntimedAsync(byte[] message, ConnectionState connection, CancellationToken cancel)
    {
        if (SocketText.ParseObject(message) is not { } request)
        {
            connection.Log.Warn("a message that is not one JSON object without repeated keys refused", new RequestScope(null, connection.PlayerId));
            return (Failure(null, RequestIdScanner.Find(message), "message", ErrorCodes.MalformedJson), null);
        }

        string? requestId = null;
        string? eventKey = null;
        string responseClass = ".ErrorResponse";
        try
        {
            requestId = RequestFields.OptionalString(request, "requestId", 64);
            var className = RequestFields.RequiredString(request, "@class", 64);
            var name = className.StartsWith('.') ? className[1..] : string.Empty;
            if (name.EndsWith("Request", StringComparison.Ordinal))
            {
                responseClass = "." + name[..^"Request".Length] + "Response";
            }

            if (!_operations.TryGetValue(name, out var operation))
            {
                return (Failure(".ErrorResponse", requestId, "@class", ErrorCodes.Unknown), null);
            }

            if (operation.NeedsSignIn && connection.PlayerId is null)
            {
                return (Failure(responseClass, requestId, "authentication", ErrorCodes.NotSignedIn), null);
            }

            // Checked as the event operations check it, so a key that is no text never reaches the metrics.
            eventKey = name == "LogEventRequest" ? RequestFields.OptionalString(request, "eventKey", 64) : null;

            // Until the schema is in place (the database may not be up yet) nothing would be stored.
            if (!_startup.IsReady)
            {
                return (Failure(responseClass, requestId, "message", ErrorCodes.Unavailable), eventKey);
            }

            var answer = await RunWithinDeadlineAsync(operation, connection, request, cancel);
            answer["@class"] = responseClass;
            answer["requestId"] = requestId;
            return (answer, eventKey);
        }
        catch (RequestError error)
        {
            connection.Log.Warn($"{responseClass} refused: {error.Field} {error.Code}", new RequestScope(requestId, connection.PlayerId));
            // The envelope's own fields may be what is wrong; the id then comes from the raw text, if it is clear there.
            return (Failure(responseClass, requestId ?? RequestIdScanner.Find(message), error.Field, error.Code), eventKey);
        }
        catch (Exception exception) when (StoreFault.IsTransient(exception))
        {
            _storeFaults.Write(responseClass.TrimStart('.'), exception, new RequestScope(requestId, connection.PlayerId));
            return (Failure(responseClass, requestId, "message", ErrorCodes.Unavailable), eventKey);
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            connection.Log.Write(LogLevel.Error, $"{responseClass} failed inside the service", exception, new RequestScope(requestId, connection.PlayerId));
            return (Failure(responseClass, requestId, "message", ErrorCodes.InternalError), eventKey);
        }
    }

    /// <summary>
    /// The operation's answer, or a <see cref="TimeoutException"/> once the stores have had their
    /// time: a store that hangs then costs the player one quick retryable answer, and the
    /// connection goes on to its next request. The abandoned work ends by its stores' own time-outs.
    /// </summary>
    private async Task<JsonObject> RunWithinDeadlineAsync(Operation operation, ConnectionState connection, JsonObject request, CancellationToken cancel)
    {
        var running = operation.Run(connection, request, cancel);
        if (running.IsCompleted)
        {
            return await running;
        }

        // A submission waits for its game to be played again as well; the queue answers busy in its own time.
        var deadline = request["eventKey"] is JsonValue key && key.TryGetValue(out string? eventKey) && eventKey == "SUBMIT_SCORE"
            ? _storeTimeout + StreamSubmissionQueue.AnswerWait
            : _storeTimeout;
        try
        {
            return await running.WaitAsync(deadline, cancel);
        }
        catch (TimeoutException) when (!running.IsCompleted)
        {
            _ = running.ContinueWith(static late => _ = late.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            throw new TimeoutException($"no answer from the stores within {deadline.TotalSeconds:0.#} s");
        }
    }

    /// <summary>Named after the answer, which names the operation even for a refusal ("AroundMeLeaderboard", "Error"), and for events after their key ("LogEvent/SUBMIT_SCORE").</summary>
    private string MetricName(JsonObject answer, string? eventKey)
    {
        var operation = answer["@class"] is JsonValue kind && kind.TryGetValue(out string? name) ? MetricName(name) : "Error";
        return operation == "LogEvent" && eventKey is not null && _eventMetricNames.TryGetValue(eventKey, out var eventName) ? eventName : operation;
    }

    /// <summary>The first code of a failed answer's "error" object; null for an answer that succeeded.</summary>
    private static string? ErrorCode(JsonObject answer) =>
        answer["error"] is JsonObject error && error.FirstOrDefault().Value is JsonValue code && code.TryGetValue(out string? text) ? text : null;

    // The operations' own names are spelled once; only an unknown class is spelled out per answer.
    private string MetricName(string responseClass) =>
        _metricNames.TryGetValue(responseClass, out var name) ? name : responseClass.TrimStart('.').Replace("Response", string.Empty, StringComparison.Ordinal);

    /// <summary>An error answer; without a request id when the request could not be read far enough to have one.</summary>
    public static JsonObject Failure(string? responseClass, string? requestId, string field, string code)
    {
        var answer = new JsonObject
        {
            ["@class"] = responseClass ?? ".ErrorResponse",
            ["error"] = new JsonObject { [field] = code },
        };
        if (requestId is not null)
        {
            answer["requestId"] = requestId;
        }

        return answer;
    }

    private sealed record Operation(bool NeedsSignIn, Func<ConnectionState, JsonObject, CancellationToken, Task<JsonObject>> Run);
}
