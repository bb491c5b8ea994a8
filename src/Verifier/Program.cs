using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Oskerfell.Backend.Server;
using Oskerfell.Backend.Server.Verification;
using Oskerfell.Verification;

// A verifier process: plays the games of submitted scores again, as one consumer of the stream every
// instance queues them on, and files what they score. Run as many as the submissions need, anywhere
// that reaches the deployment's PostgreSQL and Redis; the settings are the service's own.
var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { Args = args, ContentRootPath = AppContext.BaseDirectory });
var settings = builder.Configuration.GetSection(BackendSettings.SectionName).Get<BackendSettings>() ?? new BackendSettings();
try
{
    builder.Services.AddStreamVerifier(settings, new LaneVerifier());
}
catch (InvalidOperationException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}
builder.Services.Configure<HostOptions>(options => options.ShutdownTimeout = TimeSpan.FromSeconds(10));
await builder.Build().RunAsync();
return 0;
