using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Tigerlands.Services.Analytics;
using Tigerlands.Services.Http;
using Tigerlands.Services.RemoteConfig;

namespace Tigerlands.Services;

/// <summary>The game's web service: the remote configuration and the analytics intake.</summary>
public sealed class ServiceApp : IAsyncDisposable
{
    readonly WebApplication app;
    readonly IEventStore store;

    ServiceApp(WebApplication app, IEventStore store, RemoteConfigFile config, Uri address)
    {
        this.app = app;
        this.store = store;
        Config = config;
        Address = address;
    }

    /// <summary>The first address the service listens on (with the port chosen when 0 was asked for).</summary>
    public Uri Address { get; }

    public RemoteConfigFile Config { get; }

    /// <summary>Ends when the service is stopped (Ctrl+C, or <see cref="DisposeAsync"/>).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    /// <summary>Opens the data, then starts listening.</summary>
    /// <exception cref="InvalidDataException">The remote configuration file is unusable.</exception>
    /// <exception cref="EventStoreUnavailableException">The event store cannot be opened.</exception>
    /// <exception cref="IOException">An address cannot be listened on (or a <see cref="System.Net.Sockets.SocketException"/>).</exception>
    public static async Task<ServiceApp> StartAsync(ServiceOptions options, TimeProvider? clock = null, CancellationToken ct = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (options.ConsoleLog)
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            // A start that fails is told in one line by the caller.
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);
        }
        builder.WebHost.UseUrls(options.ListenUrls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Each endpoint reads at most its own cap; this stops larger bodies at the door.
            k.Limits.MaxRequestBodySize = Math.Max(options.Limits.MaxBodyBytes, RemoteConfigDocument.MaxBytes) + 1;
        });
        var app = builder.Build();
        IEventStore? store = null;
        try
        {
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tigerlands.Services");
            Directory.CreateDirectory(options.DataFolder);
            var config = new RemoteConfigFile(options.ConfigFile, log);
            store = options.PostgresConnection != null
                ? new PostgresEventStore(options.PostgresConnection)
                : new SqliteEventStore(options.SqliteFile);
            await store.InitialiseAsync(ct).ConfigureAwait(false);

            app.Use(RefuseBadRequests);
            app.MapGet("/health", () => Results.Text("ok\n"));
            RemoteConfigEndpoints.Map(app, config, options.OperatorToken);
            AnalyticsEndpoints.Map(app, store, options.Limits, clock ?? TimeProvider.System, log);
            // The house-ad and content catalogues join here, each as a folder of its own beside RemoteConfig/ and Analytics/.

            await app.StartAsync(ct).ConfigureAwait(false);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            log.LogInformation("Listening on {Addresses}; configuration {Config}; analytics in {Store}",
                string.Join(", ", app.Urls), config.Path, options.PostgresConnection != null ? "PostgreSQL" : options.SqliteFile);
            return new ServiceApp(app, store, config, new Uri(address));
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            if (store != null) await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    // A request Kestrel itself finds broken (a bad chunked body, a body past the size cap) gets its status
    // and a reason instead of the generic failure.
    static async Task RefuseBadRequests(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            context.Response.Clear();
            await Replies.Error(e.StatusCode, "the request could not be read").ExecuteAsync(context).ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        await store.DisposeAsync().ConfigureAwait(false);
    }
}
