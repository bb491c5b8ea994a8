using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Client.Transport;

namespace Oskerfell.Backend.Client;

/// <summary>
/// The game's connection to the game-backend service. Sending never blocks: a request is written
/// to the open connection on the sending thread when nothing else is being written (the socket
/// takes it without waiting, or finishes it in the background), and otherwise waits in order for
/// the connection, which reconnects by itself. Every answer (or time-out, or failure) is handed
/// back through <see cref="Pump"/>, which the game calls once per frame on its main thread.
/// Nothing is ever called back from the socket thread.
/// </summary>
public sealed class BackendClient : IAsyncDisposable
{
    private readonly ConcurrentDictionary<string, PendingRequest> _pending = new();
    private readonly ConcurrentQueue<Delivery> _deliveries = new();
    private readonly Channel<PendingRequest> _outbox = Channel.CreateUnbounded<PendingRequest>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ReconnectingSocket _socket;
    private readonly TimeProvider _time;
    private readonly long _timeoutTicks;
    private ITimer? _expiryTimer;

    // The open connection's sender; null between connections, when the next one sends what is queued.
    private volatile OutboxSender? _sender;
    private volatile JsonObject? _resumeSignIn;
    private long _nextRequestId;
    private int _connection;
    private volatile bool _started;
    private volatile bool _refusedNow;

    public BackendClient(BackendClientOptions options, DeviceIdentity device)
    {
        Options = options;
        Device = device;
        _time = options.Time;
        _timeoutTicks = TimestampTicks(options.RequestTimeout);
        _socket = new ReconnectingSocket(
            options.ServiceUri,
            options.Credentials,
            options.Time,
            options.ReconnectDelayMin,
            options.ReconnectDelayMax,
            options.MaxResponseBytes,
            RunSessionAsync,
            stop => _outbox.Reader.WaitToReadAsync(stop).AsTask(),
            CredentialsWereRefused);
    }

    public BackendClientOptions Options { get; }

    /// <summary>The device facts sent with a device sign-in.</summary>
    public DeviceIdentity Device { get; }

    /// <summary>
    /// True while a connection to the service is open and accepted, as last reported through
    /// <see cref="Pump"/> (so it agrees with the <see cref="AvailabilityChanged"/> calls).
    /// </summary>
    public bool IsAvailable { get; private set; }

    /// <summary>Raised from <see cref="Pump"/> when the service becomes reachable (true) or is lost (false).</summary>
    public event Action<bool>? AvailabilityChanged;

    /// <summary>
    /// True once the service has refused the game's key and secret, until a later connection is
    /// accepted; as last reported through <see cref="Pump"/>. While it holds, requests fail with
    /// <see cref="ClientErrors.CredentialsRefused"/> instead of waiting for their time-out.
    /// </summary>
    public bool CredentialsRefused { get; private set; }

    /// <summary>Starts connecting in the background; returns at once.</summary>
    public void Start()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        var period = TimeSpan.FromTicks(Math.Clamp(Options.RequestTimeout.Ticks / 4, TimeSpan.TicksPerMillisecond * 10, TimeSpan.TicksPerMillisecond * 100));
        _expiryTimer = _time.CreateTimer(_ => ExpireOverdue(), null, period, period);
        _socket.Start();
    }

    /// <summary>Closes the connection; requests still waiting are answered with <see cref="ClientErrors.NotStarted"/>.</summary>
    public async Task StopAsync()
    {
        if (!_started)
        {
            return;
        }

        _started = false;
        await _socket.StopAsync().ConfigureAwait(false);
        if (_expiryTimer is not null)
        {
            await _expiryTimer.DisposeAsync().ConfigureAwait(false);
            _expiryTimer = null;
        }

        while (_outbox.Reader.TryRead(out _))
        {
        }

        FailWhere(_ => true, ClientErrors.NotStarted);
        Deliver(Delivery.Availability(false));
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _socket.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Delivers, on the calling thread, every answer and availability change that arrived since
    /// the last call. Call once per frame from the main thread. If a callback throws, the
    /// exception propagates and the remaining deliveries wait for the next call.
    /// </summary>
    public void Pump()
    {
        while (_deliveries.TryDequeue(out var delivery))
        {
            if (delivery.Complete is not null)
            {
                delivery.Complete(delivery.Response!);
            }
            else if (delivery.Refused is { } refused)
            {
                CredentialsRefused = refused;
            }
            else if (delivery.Available != IsAvailable)
            {
                IsAvailable = delivery.Available;
                AvailabilityChanged?.Invoke(delivery.Available);
            }
        }
    }

    /// <summary>Queues a request's fields for sending; the answer goes to <paramref name="complete"/> from <see cref="Pump"/>.</summary>
    /// <param name="timeout">How long to wait for this answer; the client's usual time-out when null.</param>
    internal void Dispatch(string operation, JsonObject body, Action<JsonObject>? complete, TimeSpan? timeout = null)
    {
        var id = "c" + Interlocked.Increment(ref _nextRequestId).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!_started)
        {
            Answer(complete, ErrorResponse(id, ClientErrors.NotStarted));
            return;
        }

        // While the service refuses the credentials, waiting for the next connection only delays the same answer.
        if (_refusedNow)
        {
            Answer(complete, ErrorResponse(id, ClientErrors.CredentialsRefused));
            return;
        }

        body["requestId"] = id;
        var payload = JsonSerializer.SerializeToUtf8Bytes(body);
        if (payload.Length > Options.MaxRequestBytes)
        {
            Answer(complete, ErrorResponse(id, ClientErrors.RequestTooLarge));
            return;
        }

        var signIn = operation == DeviceAuthenticationRequest.OperationName ? (JsonObject)body.DeepClone() : null;
        var wait = timeout is { } given ? TimestampTicks(given) : _timeoutTicks;
        var pending = new PendingRequest(id, payload, _time.GetTimestamp() + wait, complete, signIn, isResume: false);
        _pending[id] = pending;
        _outbox.Writer.TryWrite(pending);
        _sender?.Kick();
    }

    private async Task RunSessionAsync(SocketSession session, CancellationToken stop)
    {
        var connection = Interlocked.Increment(ref _connection);
        using var ended = CancellationTokenSource.CreateLinkedTokenSource(stop);
        OutboxSender? sender = null;
        try
        {
            // The service forgets who a connection was when it drops, so sign in again before
            // anything queued goes out; the service answers in order.
            if (_resumeSignIn is { } signIn)
            {
                await SendResumeSignInAsync(session, signIn, connection, ended.Token).ConfigureAwait(false);
            }

            _refusedNow = false;
            Deliver(Delivery.Credentials(refused: false));
            Deliver(Delivery.Availability(true));
            sender = new OutboxSender(_outbox.Reader, pending => _pending.ContainsKey(pending.Id), session, connection, ended);
            _sender = sender;
            sender.Kick();
            while (await session.ReceiveAsync(ended.Token).ConfigureAwait(false) is { } message)
            {
                Receive(message);
            }
        }
        finally
        {
            _sender = null;
            await ended.CancelAsync().ConfigureAwait(false);
            if (sender is not null)
            {
                await sender.CloseAsync().ConfigureAwait(false);
            }

            if (session.ClosedAsIdle)
            {
                // Closed for idleness: a request that crossed the close goes out again on the next connection.
                Resend(connection);
            }
            else if (session.ClosedForRestart)
            {
                // The service shut down after answering all it had read: what crossed the close was
                // never read, and goes out again once the next connection (opened at once) is up.
                Deliver(Delivery.Availability(false));
                Resend(connection);
            }
            else
            {
                Deliver(Delivery.Availability(false));
                FailWhere(p => p.SentOn == connection, ClientErrors.ConnectionLost);
            }
        }
    }

    private void Resend(int connection)
    {
        foreach (var (id, pending) in _pending)
        {
            if (pending.SentOn != connection)
            {
                continue;
            }

            if (pending.IsResume)
            {
                _pending.TryRemove(id, out _);
            }
            else
            {
                pending.SentOn = 0;
                _outbox.Writer.TryWrite(pending);
            }
        }
    }

    private async Task SendResumeSignInAsync(SocketSession session, JsonObject signIn, int connection, CancellationToken cancel)
    {
        var id = "c" + Interlocked.Increment(ref _nextRequestId).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var body = (JsonObject)signIn.DeepClone();
        body["requestId"] = id;
        var pending = new PendingRequest(id, JsonSerializer.SerializeToUtf8Bytes(body), _time.GetTimestamp() + _timeoutTicks, null, signIn, isResume: true)
        {
            SentOn = connection,
        };
        _pending[id] = pending;
        await session.SendAsync(pending.Payload, cancel).ConfigureAwait(false);
    }

    private void Receive(ReadOnlyMemory<byte> message)
    {
        JsonObject? response;
        try
        {
            response = JsonNode.Parse(message.Span) as JsonObject;
        }
        catch (JsonException)
        {
            return;
        }

        // Answers without a request id (the service's notes about input it could not read at
        // all) and late answers to requests that already timed out have nobody to go to.
        if (response?["requestId"] is not JsonValue idValue || !idValue.TryGetValue(out string? id) || !_pending.TryRemove(id, out var pending))
        {
            return;
        }

        var failed = response.ContainsKey("error");
        if (pending.SignIn is not null)
        {
            if (!failed)
            {
                _resumeSignIn = pending.SignIn;
            }
            else if (pending.IsResume)
            {
                _resumeSignIn = null;
            }
        }

        if (!pending.IsResume)
        {
            Answer(pending.Complete, response);
        }
    }

    private void CredentialsWereRefused()
    {
        _refusedNow = true;
        Deliver(Delivery.Credentials(refused: true));
        FailWhere(p => p.SentOn == 0, ClientErrors.CredentialsRefused);
    }

    private long TimestampTicks(TimeSpan span) => (long)(span.TotalSeconds * _time.TimestampFrequency);

    private void ExpireOverdue()
    {
        var now = _time.GetTimestamp();
        FailWhere(p => now >= p.Deadline, ClientErrors.Timeout);
    }

    private void FailWhere(Func<PendingRequest, bool> match, string error)
    {
        foreach (var (id, pending) in _pending)
        {
            if (match(pending) && _pending.TryRemove(id, out _) && !pending.IsResume)
            {
                Answer(pending.Complete, ErrorResponse(id, error));
            }
        }
    }

    private void Answer(Action<JsonObject>? complete, JsonObject response)
    {
        if (complete is not null)
        {
            Deliver(Delivery.Answer(complete, response));
        }
    }

    private void Deliver(Delivery delivery)
    {
        _deliveries.Enqueue(delivery);
        Options.Deliveries?.Set();
    }

    private static JsonObject ErrorResponse(string id, string error) => new()
    {
        ["requestId"] = id,
        ["error"] = new JsonObject { [ClientErrors.Key] = error },
    };

    private readonly struct Delivery
    {
        private Delivery(Action<JsonObject>? complete, JsonObject? response, bool available, bool? refused = null)
        {
            Complete = complete;
            Response = response;
            Available = available;
            Refused = refused;
        }

        public Action<JsonObject>? Complete { get; }

        public JsonObject? Response { get; }

        public bool Available { get; }

        /// <summary>For news about the credentials: whether the service refused them.</summary>
        public bool? Refused { get; }

        public static Delivery Answer(Action<JsonObject> complete, JsonObject response) => new(complete, response, false);

        public static Delivery Availability(bool available) => new(null, null, available);

        public static Delivery Credentials(bool refused) => new(null, null, false, refused);
    }
}
