using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Oskerfell.Backend.Bench;
using Oskerfell.Backend.Client;
using Oskerfell.Backend.Server.Storage;
using Oskerfell.Hostile.Bench;
using Oskerfell.Tests.Shared;

// The service under hostile load: each flood runs against the service process started as its
// README says, while a well-behaved client beside it is timed; its p50/p99 are printed as
// ratios to its own figures at rest just before that flood (the machine's pace drifts over a
// run), with the service's peak memory, open files and log growth.
//   dotnet run -c Release --project bench/Hostile.Bench [-- --seconds 15 --only NAME --repository CHECKOUT --open-files N]
// Each attack runs in a child process of this program (--attack NAME ...), with its own sockets.
var seconds = 15;
string? only = null;
string? attackName = null;
Uri? target = null;
string? apiKey = null;
string? device = null;
var players = 20_000;
string? repository = null;
int? openFiles = null;
if (args.Length % 2 != 0)
{
    return Fail();
}

for (var i = 0; i < args.Length; i += 2)
{
    var value = args[i + 1];
    switch (args[i])
    {
        case "--seconds" when int.TryParse(value, CultureInfo.InvariantCulture, out var s) && s > 0:
            seconds = s;
            break;
        case "--only" when Attacks.Names.Contains(value):
            only = value;
            break;
        case "--attack" when Attacks.Names.Contains(value):
            attackName = value;
            break;
        case "--service" when Uri.TryCreate(value, UriKind.Absolute, out var uri):
            target = uri;
            break;
        case "--key":
            apiKey = value;
            break;
        case "--device":
            device = value;
            break;
        case "--repository" when File.Exists(Path.Combine(value, "src/Backend.Server/Backend.Server.csproj")):
            repository = Path.GetFullPath(value);
            break;
        case "--open-files" when int.TryParse(value, CultureInfo.InvariantCulture, out var f) && f >= 256:
            openFiles = f;
            break;
        case "--players" when int.TryParse(value, CultureInfo.InvariantCulture, out var p) && p > 100:
            players = p;
            break;
        default:
            return Fail();
    }
}

if (attackName is not null)
{
    return target is null || apiKey is null || device is null || Environment.GetEnvironmentVariable("OSKERFELL_BENCH_SECRET") is not { Length: > 0 } secret
        ? Fail()
        : await AttackerProcess.RunAsync(attackName, target, (apiKey, secret), device, players);
}

// The service of this checkout, or of another one given by --repository (built in Release), to compare.
if (repository is null)
{
    repository = AppContext.BaseDirectory;
    while (!File.Exists(Path.Combine(repository, "Oskerfell.slnx")))
    {
        repository = Path.GetDirectoryName(repository.TrimEnd('/')) ?? throw new InvalidOperationException("Run from inside the repository.");
    }
}

string[] countries = ["GB", "NO", "DE", "FR", "JP", "US", "ES", "IT", "KR", "CN"];
var folder = Directory.CreateTempSubdirectory("oskerfell-hostile-").FullName;
var databasePath = Path.Combine(folder, "backend.db");
var seeding = new SqliteBackendStore(databasePath, TimeProvider.System);
await seeding.InitialiseAsync(CancellationToken.None);
var random = new Random(1);
for (var i = 0; i < players; i++)
{
    var country = countries[i % countries.Length];
    var player = (await seeding.SignInDeviceAsync(DeviceId(i), country, mayCreate: true, CancellationToken.None))!;
    await seeding.SubmitScoreAsync(player.Id, [new("HIGH_SCORE", string.Empty), new("HIGH_SCORE_COUNTRY", country)], random.Next(0, 301), CancellationToken.None);
}

var key = ("bench", Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)));
var port = FreePort();
var logPath = Path.Combine(folder, "service.log");
await using var service = await ServiceProcess.StartAsync(repository, port, key.Item1, key.Item2, databasePath, logPath, openFiles);
var good = new BenchPlayer(service.SocketUri, new BackendCredentials(key.Item1, key.Item2), Path.Combine(folder, "good"), DeviceId(17), countries[17 % countries.Length]);
await good.SignInAsync();
using var client = new GoodClient(good, new Uri(service.Address, "health"), service.SocketUri, key, DeviceId(17));
var duration = TimeSpan.FromSeconds(seconds);
// Behind nginx, as behind a load balancer: a player of its own reaching the service through it.
await using var proxy = only is null or "proxy" ? await NginxProxy.StartAsync(Nginx(), FreePort(), [service.Address], ServiceProcess.ProxyAddress) : null;
GoodClient? proxied = null;
if (proxy is not null)
{
    var player = new BenchPlayer(proxy.SocketUri, new BackendCredentials(key.Item1, key.Item2), Path.Combine(folder, "proxied"), DeviceId(18), countries[18 % countries.Length]);
    await player.SignInAsync();
    proxied = new GoodClient(player, new Uri(proxy.Address, "health"), proxy.SocketUri, key, DeviceId(18));
}
using var proxiedClient = proxied;

const int MaxRequests = 5_000;

Console.WriteLine($"service started by `dotnet run --project src/Backend.Server`, {players:N0} seeded players, {seconds} s a phase");
await client.MeasureAsync(TimeSpan.FromSeconds(3), 200); // warm-up
var restLogBefore = service.LogBytes;
var rest = await Sampled(() => client.MeasureAsync(duration, MaxRequests));
await Task.Delay(3000);
Console.WriteLine();
Console.WriteLine($"{"phase",-26} {"requests",8} {"p50 ms",8} {"p99 ms",8} {"p50 x",6} {"p99 x",6} {"failed",6} {"health",9} {"joined",7} {"rest p99",8} {"peak MB",8} {"files",6} {"log KB",8}  attacker got");
Print("at rest", rest, rest, service.LogBytes - restLogBefore, string.Empty);

var worst = 0.0;
foreach (var name in Attacks.Names)
{
    if (only is not null && only != name)
    {
        continue;
    }

    // The flood through the proxy is measured on the player behind it.
    var (floodTarget, measured) = name == "proxy" ? (proxy!.Address, proxied!) : (service.Address, client);
    var anchor = await measured.MeasureAsync(duration, MaxRequests);
    var logBefore = service.LogBytes;
    var attacker = await AttackerProcess.StartAsync(name, floodTarget, key, DeviceId(3), players);
    var under = await Sampled(() => measured.MeasureAsync(duration, MaxRequests));
    var outcome = await attacker.StopAsync();
    // The summaries of lines held back come as the attacker's connections end.
    await Task.Delay(3000);
    Print(Attacks.Create(name, key, DeviceId(3), players).Name, under, anchor, service.LogBytes - logBefore, outcome);
    // The next attack starts from a service that has let this one's connections go.
    await Task.Delay(2000);
    worst = Math.Max(worst, under.P99 / anchor.P99);
    if (service.HasExited)
    {
        Console.WriteLine("the service exited; see " + logPath);
        return 1;
    }

}

Console.WriteLine();
Console.WriteLine($"worst p99 ratio {worst:F2}; service log at {logPath}");
await good.Client.StopAsync();
await service.DisposeAsync();
// The log stays for a look; the seeded board and the client's folder go.
foreach (var entry in Directory.GetFileSystemEntries(folder).Where(path => path != logPath))
{
    if (Directory.Exists(entry))
    {
        Directory.Delete(entry, recursive: true);
    }
    else
    {
        File.Delete(entry);
    }
}

return 0;

void Print(string phase, GoodClient.Measured measured, GoodClient.Measured rest, long logBytes, string outcome) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{phase,-26} {measured.Latencies.Count,8} {measured.P50,8:F2} {measured.P99,8:F2} {measured.P50 / rest.P50,6:F2} {measured.P99 / rest.P99,6:F2} {measured.Failures,6} {measured.Healthy + "/" + (measured.Healthy + measured.Unhealthy),9} {measured.Joined + "/" + (measured.Joined + measured.TurnedAway),7} {rest.P99,8:F2} {service.PeakMemoryMegabytes,8:F0} {service.PeakOpenFiles,6} {logBytes / 1024.0,8:F1}  {outcome}"));

async Task<GoodClient.Measured> Sampled(Func<Task<GoodClient.Measured>> measure)
{
    service.ResetOpenFilesPeak();
    using var sampling = new CancellationTokenSource();
    var sampler = Task.Run(async () =>
    {
        while (!sampling.IsCancellationRequested)
        {
            service.SampleOpenFiles();
            await Task.Delay(250);
        }
    });
    var result = await measure();
    await sampling.CancelAsync();
    await sampler;
    return result;
}

static int Fail()
{
    Console.Error.WriteLine($"usage: Hostile.Bench [--seconds N] [--only {string.Join('|', Attacks.Names)}] [--repository CHECKOUT] [--open-files N]");
    return 2;
}

// Debian puts nginx in /usr/sbin, which an ordinary user's PATH may leave out.
static string Nginx() =>
    (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Select(folder => Path.Combine(folder, "nginx")).FirstOrDefault(File.Exists) ?? "/usr/sbin/nginx";

static string DeviceId(int index) => index.ToString("x32", CultureInfo.InvariantCulture);

static int FreePort()
{
    using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
    listener.Start();
    return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
}
