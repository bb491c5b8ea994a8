using Oskerfell.Backend.Server;
using Oskerfell.Backend.Server.Storage;

var builder = WebApplication.CreateBuilder(args);
var settings = builder.Configuration.GetSection(BackendSettings.SectionName).Get<BackendSettings>() ?? new BackendSettings();
settings.Validate();

await using var store = new SqliteBackendStore(settings.DatabasePath);
await store.InitialiseAsync(CancellationToken.None);
builder.Services.AddBackend(settings, store);
builder.Services.Configure<HostOptions>(options => options.ShutdownTimeout = TimeSpan.FromSeconds(5));

var app = builder.Build();
app.MapBackend();
await app.RunAsync();
