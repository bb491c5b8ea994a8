using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Client.Requests;

namespace Oskerfell.Backend.Tests;

/// <summary>
/// Attacks from one address (127.0.0.2) against the real service, each with what the attacker must
/// get back; after each, a well-behaved game client from another address (127.0.0.1) must still be
/// answered correctly.
/// </summary>
public sealed class HostileClientTests
{
    private const int ConnectionCap = 8;
    private const int SocketCap = 3;
    private const int PlainCap = 4;
    private const int ControlBurst = 5;
    private const int ConnectionBurst = 10;
    private const int AddressBurst = 30;
    private const int LogLines = 5;
    private const int ServiceLogLines = 8;

    private static readonly IPAddress Attacker = IPAddress.Parse("127.0.0.2");

    private static readonly Dictionary<string, Func<TestService, Task>> Attacks = new()
    {
        ["connections past the address cap are closed at once"] = async service =>
        {
            var sockets = await OpenHalfOpenAsync(service, ConnectionCap + 4, "GET /health HTTP/1.1\r\nHost: x\r\n");
            // The held ones wait for the header time-out (30 s here); the rest are closed straight away.
            var closed = await Task.WhenAll(sockets.Select(socket => ClosedWithinAsync(socket, TimeSpan.FromSeconds(3))));
            Assert.Equal(4, closed.Count(c => c));
            await AssertGoodClientIsAnsweredAsync(service);
            sockets.ForEach(socket => socket.Dispose());
        },
        ["half-sent headers are dropped after the header time-out"] = async service =>
        {
            var sockets = await OpenHalfOpenAsync(service, 4, "GET /health HTTP/1.1\r\nHost: x\r\n");
            Assert.All(await Task.WhenAll(sockets.Select(socket => ClosedWithinAsync(socket, TestPlayer.Patience))), Assert.True);
            sockets.ForEach(socket => socket.Dispose());
        },
        ["connections that never send a byte are dropped"] = async service =>
        {
            var sockets = await OpenHalfOpenAsync(service, 4, string.Empty);
            Assert.All(await Task.WhenAll(sockets.Select(socket => ClosedWithinAsync(socket, TestPlayer.Patience))), Assert.True);
            sockets.ForEach(socket => socket.Dispose());
        },
        ["past the socket cap a socket not signed in makes room, even for its own address"] = async service =>
        {
            var held = new List<RawConnection>();
            for (var i = 0; i < SocketCap; i++)
            {
                held.Add(await RawConnection.OpenAsync(service, from: Attacker));
            }

            await using var newcomer = await RawConnection.OpenAsync(service, from: Attacker);
            Assert.True(await IsClosedAsync(held[0]));
            Assert.DoesNotContain(service.Log.Lines, line => line.Level >= LogLevel.Error);
            foreach (var connection in held)
            {
                await connection.DisposeAsync();
            }
        },
        ["past the socket cap signed-in sockets of the fullest address make room for another address, not for their own"] = async service =>
        {
            var held = new List<RawConnection>();
            for (var i = 0; i < SocketCap; i++)
            {
                var connection = await RawConnection.OpenAsync(service, from: Attacker);
                await connection.SignInAsync($"cap-device-{i:D4}");
                held.Add(connection);
            }

            var refused = await Assert.ThrowsAsync<WebSocketException>(() => RawConnection.OpenAsync(service, from: Attacker));
            Assert.Contains("503", refused.Message);
            // The player from 127.0.0.1 gets in; the attacker's socket idle longest, the first, is let go.
            await held[2].AskAsync("""{"@class":".AccountDetailsRequest","requestId":"busy"}""");
            await AssertGoodClientIsAnsweredAsync(service);
            Assert.True(await IsClosedAsync(held[0]));
            Assert.False(await IsClosedAsync(held[2]));
            Assert.DoesNotContain(service.Log.Lines, line => line.Level >= LogLevel.Error);
            foreach (var connection in held)
            {
                await connection.DisposeAsync();
            }
        },
        ["a crowd of addresses of one network asking past the service's capacity is refused as busy while a player elsewhere is answered"] = async service =>
        {
            var crowd = await Task.WhenAll(Enumerable.Range(2, 4).Select(i => RawConnection.OpenAsync(service, from: IPAddress.Parse($"127.0.5.{i}"))));
            using var stop = new CancellationTokenSource();
            var busy = 0;
            var floods = crowd.Select(connection => Task.Run(async () =>
            {
                for (var i = 0; i < 5_000 && !stop.IsCancellationRequested; i++)
                {
                    var answer = await connection.AskAsync("""{"@class":".AccountDetailsRequest","requestId":"crowd"}""");
                    if (ErrorOf(answer, "message") == "BUSY")
                    {
                        Interlocked.Increment(ref busy);
                    }
                }
            })).ToList();
            await WaitForAsync(() => Volatile.Read(ref busy) > 0);
            await AssertGoodClientIsAnsweredAsync(service);
            await stop.CancelAsync();
            await Task.WhenAll(floods);
            foreach (var connection in crowd)
            {
                await connection.DisposeAsync();
            }
        },
        ["past the plain cap a half-open connection of the fullest address makes room for a health check"] = async service =>
        {
            var sockets = await OpenHalfOpenAsync(service, PlainCap, "GET /health HTTP/1.1\r\nHost: x\r\n");
            using var http = new HttpClient { BaseAddress = service.Host.Address };
            Assert.Equal("ok", await http.GetStringAsync("/health"));
            // The service admits connections on its own threads, so which of these it holds as the
            // oldest is its own order, not the order they were opened in; ConnectionAdmissionTests
            // pin down which one goes.
            Assert.True(await await Task.WhenAny(sockets.Select(socket => ClosedWithinAsync(socket, TestPlayer.Patience))));
            sockets.ForEach(socket => socket.Dispose());
        },
        ["a flood of pings just after the upgrade gets a few pongs at most and the socket closed"] = async service =>
        {
            using var socket = await UpgradeAsync(service);
            // Masked, empty pings, far more than the allowance, in one write.
            var pings = Enumerable.Repeat(new byte[] { 0x89, 0x80, 1, 2, 3, 4 }, 200).SelectMany(frame => frame).ToArray();
            await socket.SendAsync(pings);
            var (pongs, closed) = await ReadPongsAsync(socket);
            Assert.True(closed);
            // The pongs of the allowance may be lost to the reset that ends the connection.
            Assert.InRange(pongs, 0, ControlBurst);
        },
        ["a signed-in socket sending only refused requests is closed as idle all the same"] = async service =>
        {
            await using var connection = await RawConnection.OpenAsync(service, from: Attacker);
            await connection.SignInAsync("idle-device-0002");
            await WaitForAsync(() => connection.AskAsync("{\"@class\":").Result.ContainsKey("closed"));
            Assert.Equal(4000, (int?)connection.CloseStatus);
        },
        ["a signed-in socket that goes quiet is closed as idle"] = async service =>
        {
            await using var connection = await RawConnection.OpenAsync(service, from: Attacker);
            await connection.SignInAsync("idle-device-0001");
            var closing = await connection.ReceiveAsync();
            Assert.Equal(4000, closing["closed"]?.GetValue<int>());
        },
        ["a flood of repeated request ids is refused, rate-limited and logged in a few lines"] = async service =>
        {
            var answers = new List<JsonObject>();
            await using (var connection = await RawConnection.OpenAsync(service, from: Attacker))
            {
                for (var i = 0; i < 40; i++)
                {
                    answers.Add(await connection.AskAsync("""{"@class":".AccountDetailsRequest","requestId":"a","requestId":"b"}"""));
                }
            }

            Assert.All(answers, answer => Assert.False(answer.ContainsKey("requestId")));
            Assert.Equal(ConnectionBurst, answers.Count(a => ErrorOf(a, "message") == "MALFORMED_JSON"));
            Assert.Equal(40 - ConnectionBurst, answers.Count(a => ErrorOf(a, "message") == "RATE_LIMITED"));
            await WaitForAsync(() => service.Log.Lines.Any(line => line.Text.Contains("more lines like these")));
            var fromAttacker = service.Log.Lines.Where(line => line.Text.Contains("127.0.0.2")).ToList();
            Assert.InRange(fromAttacker.Count, 1, LogLines + 1);
            Assert.All(fromAttacker, line => Assert.Equal(LogLevel.Warning, line.Level));
        },
        ["a flood from many connections writes no more than the service-wide budget"] = async service =>
        {
            for (var c = 0; c < 3; c++)
            {
                await using var connection = await RawConnection.OpenAsync(service, from: Attacker);
                for (var i = 0; i < ConnectionBurst; i++)
                {
                    await connection.AskAsync("{\"@class\":");
                }
            }

            await using (var last = await RawConnection.OpenAsync(service, from: Attacker))
            {
                await last.AskAsync("""{"@class":".AccountDetailsRequest","requestId":"last"}""");
            }

            Assert.InRange(service.Log.Lines.Count(line => line.Text.Contains("127.0.0.2")), LogLines, ServiceLogLines);
        },
        ["repeated keys, lone surrogates, oversized messages and faults past a message's first piece get errors naming the request"] = async service =>
        {
            await using var connection = await RawConnection.OpenAsync(service, from: Attacker);
            await connection.SignInAsync("odd-device-0001");
            var cases = new (string Message, string? RequestId, string Field, string Code)[]
            {
                ("""{"@class":".AccountDetailsRequest","requestId":"dup","x":1,"x":2}""", "dup", "message", "MALFORMED_JSON"),
                ("""{"@class":".LogEventRequest","requestId":"sur","eventKey":"\ud800","Score":1}""", "sur", "eventKey", "INVALID"),
                ("""{"@class":".AccountDetailsRequest","requestId":"\udc00"}""", null, "requestId", "INVALID"),
                ("""{"@class":".AccountDetailsRequest","requestId":"cut",""", "cut", "message", "MALFORMED_JSON"),
                ("""{"requestId":"big","@class":".LogEventRequest","pad":" """ + new string('x', 20_000) + "\"}", "big", "message", "MESSAGE_TOO_LARGE"),
                // Read in several pieces: the fault at its end shows they were put together whole.
                ("""{"requestId":"long","@class":".LogEventRequest","pad":" """ + new string('x', 9_000) + "\",\"eventKey\":\"\\ud800\",\"Score\":1}", "long", "eventKey", "INVALID"),
            };
            foreach (var (message, requestId, field, code) in cases)
            {
                var answer = await connection.AskAsync(message);
                Assert.Equal(code, ErrorOf(answer, field));
                Assert.Equal(requestId, answer["requestId"]?.GetValue<string>());
            }

            Assert.DoesNotContain(service.Log.Lines, line => line.Level >= LogLevel.Error);
        },
        ["a rate-limited request is refused with its id"] = async service =>
        {
            await using var connection = await RawConnection.OpenAsync(service, from: Attacker);
            for (var i = 0; i < ConnectionBurst; i++)
            {
                await connection.AskAsync("""{"@class":".AccountDetailsRequest","requestId":"early"}""");
            }

            var refused = await connection.AskAsync("""{"@class":".AccountDetailsRequest","requestId":"late"}""");
            Assert.Equal(("RATE_LIMITED", "late"), (ErrorOf(refused, "message"), refused["requestId"]?.GetValue<string>()));
        },
        ["connections of one address share one allowance"] = async service =>
        {
            var refused = 0;
            for (var c = 0; c < 4; c++)
            {
                await using var connection = await RawConnection.OpenAsync(service, from: Attacker);
                for (var i = 0; i < ConnectionBurst; i++)
                {
                    var answer = await connection.AskAsync("""{"@class":".AccountDetailsRequest","requestId":"r"}""");
                    refused += ErrorOf(answer, "message") == "RATE_LIMITED" ? 1 : 0;
                }
            }

            Assert.Equal((4 * ConnectionBurst) - AddressBurst, refused);
        },
        ["new accounts from one address are limited, known devices still sign in"] = async service =>
        {
            await using var connection = await RawConnection.OpenAsync(service, from: Attacker);
            for (var i = 0; i < 3; i++)
            {
                await connection.SignInAsync($"new-device-{i:D4}");
            }

            var fourth = await connection.AskAsync("""{"@class":".DeviceAuthenticationRequest","requestId":"r","deviceId":"new-device-0003"}""");
            Assert.Equal("RATE_LIMITED", ErrorOf(fourth, "deviceId"));
            await connection.SignInAsync("new-device-0000");
        },
        ["new push tokens from one address are limited"] = async service =>
        {
            var answers = new List<JsonObject>();
            for (var i = 0; i < 3; i++)
            {
                await using var push = await RawConnection.OpenAsync(service, from: Attacker, uri: service.Host.PushUri);
                answers.Add(await push.AskAsync("""{"@class":".PushTokenRequest","token":null}"""));
            }

            Assert.Equal(2, answers.Count(a => a["token"] is not null));
            Assert.Equal("RATE_LIMITED", ErrorOf(answers[2], "token"));
        },
    };

    public static TheoryData<string> AttackNames => [.. Attacks.Keys];

    [Theory]
    [MemberData(nameof(AttackNames))]
    public async Task An_attack_gets_its_refusal_and_a_good_client_is_still_answered(string attack)
    {
        await using var service = await TestService.StartAsync(settings =>
        {
            settings.MaxConnectionsPerAddress = ConnectionCap;
            settings.RequestHeadersTimeoutSeconds = attack.StartsWith("half-sent", StringComparison.Ordinal) ? 1 : 30;
            settings.KeepAliveTimeoutSeconds = 1;
            settings.MaxUpgradedConnections = attack.StartsWith("past the socket cap", StringComparison.Ordinal) ? SocketCap : 0;
            settings.MaxConnections = attack.StartsWith("past the plain cap", StringComparison.Ordinal) ? PlainCap : 0;
            settings.ControlFrameBurst = ControlBurst;
            settings.IdleTimeoutSeconds = attack.Contains("idle", StringComparison.Ordinal) ? 1 : 60;
            settings.RequestBurst = ConnectionBurst;
            settings.RequestsPerSecond = 0.001;
            settings.AddressRequestBurst = AddressBurst;
            settings.AddressRequestsPerSecond = 0.001;
            settings.AccountsPerAddressPerHour = 3;
            if (attack.StartsWith("a crowd", StringComparison.Ordinal))
            {
                // Allowances of their own far out of the way: only the service's capacity is in play.
                (settings.RequestBurst, settings.RequestsPerSecond, settings.AddressRequestBurst, settings.AddressRequestsPerSecond) = (100_000, 100_000, 100_000, 100_000);
                settings.ServiceRequestsPerSecond = 50;
                settings.RateLimitedPauseSeconds = 0.05;
            }

            settings.PushTokensPerAddressPerHour = 2;
            settings.LogLinesPerConnectionPerMinute = LogLines;
            settings.BadInputLogLinesPerMinute = ServiceLogLines;
        });

        await Attacks[attack](service);
        await AssertGoodClientIsAnsweredAsync(service);
    }

    [Fact]
    public async Task The_game_client_reconnects_by_itself_after_an_idle_close()
    {
        await using var service = await TestService.StartAsync(settings => settings.IdleTimeoutSeconds = 1);
        await using var player = service.NewPlayer("GB");
        var lost = false;
        player.Client.AvailabilityChanged += available => lost |= !available;
        await player.SignInAsync();
        await player.SubmitScoreAsync(120);

        var quiet = DateTime.UtcNow.AddSeconds(3);
        await player.PumpUntilAsync(() => DateTime.UtcNow > quiet);

        // Signed in again on the new connection without being asked, and never reported offline.
        var account = await player.CallAsync(new AccountDetailsRequest());
        Assert.Equal(player.UserId, account.UserId);
        Assert.Equal((1L, 1L), await player.RanksAsync());
        Assert.False(lost);
        Assert.Contains(service.Log.Lines, line => line.Text.Contains("Open-file limit"));
    }

    private static async Task AssertGoodClientIsAnsweredAsync(TestService service)
    {
        await using var player = service.NewPlayer("GB");
        await player.SignInAsync();
        await player.SubmitScoreAsync(150);
        var (world, country) = await player.RanksAsync();
        var around = await player.CallAsync(new AroundMeLeaderboardRequest().SetLeaderboardShortCode("HIGH_SCORE").SetEntryCount(5));
        Assert.False(around.HasErrors, around.Json.ToJsonString());
        var own = Assert.Single(around.Data, row => row.UserId == player.UserId);
        Assert.NotNull(country);
        Assert.Equal((world, 150L), (own.Rank, own.GetLong("Score")));
    }

    /// <summary>True when the service has closed the socket (or dropped it): a request on it gets no answer.</summary>
    private static async Task<bool> IsClosedAsync(RawConnection connection)
    {
        try
        {
            var answer = await connection.AskAsync("""{"@class":".AccountDetailsRequest","requestId":"still-there"}""");
            return answer.ContainsKey("closed");
        }
        catch (Exception exception) when (exception is WebSocketException or OperationCanceledException)
        {
            return true;
        }
    }

    private static string? ErrorOf(JsonObject answer, string field) => answer["error"]?[field]?.GetValue<string>();

    private static async Task<List<Socket>> OpenHalfOpenAsync(TestService service, int count, string opening)
    {
        var sockets = new List<Socket>();
        for (var i = 0; i < count; i++)
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(Attacker, 0));
            await socket.ConnectAsync(IPAddress.Loopback, service.Host.Address.Port);
            if (opening.Length > 0)
            {
                await socket.SendAsync(Encoding.ASCII.GetBytes(opening));
            }

            sockets.Add(socket);
        }

        return sockets;
    }

    /// <summary>A socket from the attacker's address, upgraded on /ws by hand (no handshake after).</summary>
    private static async Task<Socket> UpgradeAsync(TestService service)
    {
        var socket = (await OpenHalfOpenAsync(service, 1, $"GET /ws HTTP/1.1\r\nHost: x\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n"))[0];
        var buffer = new byte[4096];
        var received = new StringBuilder();
        while (!received.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await socket.ReceiveAsync(buffer);
            Assert.True(read > 0, "the upgrade was refused");
            received.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        Assert.StartsWith("HTTP/1.1 101", received.ToString());
        return socket;
    }

    /// <summary>Reads frames until the service ends the connection: the pongs among them, and whether it ended within the test's patience.</summary>
    private static async Task<(int Pongs, bool Closed)> ReadPongsAsync(Socket socket)
    {
        using var timeout = new CancellationTokenSource(TestPlayer.Patience);
        var bytes = new List<byte>();
        var buffer = new byte[4096];
        try
        {
            int read;
            while ((read = await socket.ReceiveAsync(buffer, timeout.Token)) > 0)
            {
                bytes.AddRange(buffer.AsSpan(0, read));
            }
        }
        catch (SocketException)
        {
        }
        catch (OperationCanceledException)
        {
            return (0, false);
        }

        // Frames from the service are unmasked: opcode, a short length, the payload.
        var pongs = 0;
        for (var i = 0; i + 1 < bytes.Count; i += 2 + (bytes[i + 1] & 0x7F))
        {
            pongs += (bytes[i] & 0x0F) == 0xA ? 1 : 0;
        }

        return (pongs, true);
    }

    /// <summary>True when the service closes the socket (or resets it) within <paramref name="wait"/>.</summary>
    private static async Task<bool> ClosedWithinAsync(Socket socket, TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        var buffer = new byte[1024];
        try
        {
            // A time-out answer (408) may come first; the close follows it.
            while (await socket.ReceiveAsync(buffer, timeout.Token) > 0)
            {
            }

            return true;
        }
        catch (SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private static async Task WaitForAsync(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TestPlayer.Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the service did not get there within the test's patience");
            await Task.Delay(20);
        }
    }
}
