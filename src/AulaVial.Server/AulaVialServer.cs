using AulaVial.Protocol;
using AulaVial.Server.Admin;
using AulaVial.Server.Features;
using AulaVial.Server.Hosting;
using AulaVial.Server.Protocol;
using AulaVial.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace AulaVial.Server;

/// <summary>
/// A running AulaVial backend: Kestrel serving the protocol under "/admin/" over one store. The game
/// starts one in-process on loopback; the server's own program starts one for a real class.
/// </summary>
public sealed class AulaVialServer : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly DailyLogFile _logFile;
    bool _stopped;

    AulaVialServer(WebApplication app, DailyLogFile logFile, ServerContext context, ServerSettings settings,
        string baseUrl, string? generatedDemoPassword)
    {
        _app = app;
        _logFile = logFile;
        Store = context.Store;
        SealSecret = context.SealSecret;
        DataDir = settings.DataDir;
        BaseUrl = baseUrl;
        GeneratedDemoPassword = generatedDemoPassword;
        Trainers = new TrainerAdmin(context.Store, context.Passwords, context.Clock);
        Courses = new CourseAdmin(context.Store);
    }

    /// <summary>The game's base URL, e.g. "http://127.0.0.1:54321/admin/"; it always ends in "admin/".</summary>
    public string BaseUrl { get; }

    /// <summary>The secret the game must seal its requests with.</summary>
    public string SealSecret { get; }

    public IGameStore Store { get; }

    public TrainerAdmin Trainers { get; }

    public CourseAdmin Courses { get; }

    /// <summary>Folder of the SQLite file, the generated secret and the logs.</summary>
    public string DataDir { get; }

    /// <summary>The demo trainer's password when this start generated it (shown once), else null.</summary>
    public string? GeneratedDemoPassword { get; }

    public static async Task<AulaVialServer> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        var settings = ServerSettings.Resolve(options);
        if (!settings.AllowPlainHttp && options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .FirstOrDefault(ServerSettings.IsPlainHttpOffLoopback) is { } asked)
            throw PlainHttpRefused(asked);
        var clock = options.Clock ?? TimeProvider.System;
        var logFile = new DailyLogFile(Path.Combine(settings.DataDir, "logs"), options.LogFileBytes, options.LogTotalBytes);
        IGameStore? store = null;
        WebApplication? app = null;
        try
        {
            store = await GameStores.OpenAsync(settings.Database, settings.PoolSize, ct, options.DbStatementTimeout);
            var context = new ServerContext(store, settings.SealSecret, clock, options.BodyMemory);

            string? generated = null;
            if (options.SeedDemo)
            {
                generated = await DemoSeed.EnsureAsync(store, context.Passwords, clock, settings.DemoPassword, ct);
                // Shown once on the terminal, never written to the log.
                if (generated is not null)
                    Console.WriteLine($"AulaVial: demo trainer '{DemoSeed.TrainerName}' created with password {generated} (shown only this once).");
            }

            app = Build(options, settings, context, logFile);
            await app.StartAsync(ct);

            var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses;
            // Addresses may also come from Kestrel's own settings; check what is really bound.
            if (!settings.AllowPlainHttp && addresses.FirstOrDefault(ServerSettings.IsPlainHttpOffLoopback) is { } open)
                throw PlainHttpRefused(open);
            var baseUrl = addresses.First().TrimEnd('/') + ProtocolRoutes.Prefix;

            app.Logger.LogInformation("AulaVial server listening on {BaseUrl} with {Store}", baseUrl, store.GetType().Name);
            return new AulaVialServer(app, logFile, context, settings, baseUrl, generated);
        }
        catch
        {
            if (app is not null) await app.DisposeAsync();
            if (store is not null) await store.DisposeAsync();
            logFile.Dispose();
            throw;
        }
    }

    static InvalidOperationException PlainHttpRefused(string url) => new(
        $"Refusing to serve plain HTTP on {url}: trainer passwords and sessions would cross the network in the clear. " +
        "Use https:// with a certificate, or set AULAVIAL_ALLOW_HTTP=1.");

    static WebApplication Build(ServerOptions options, ServerSettings settings, ServerContext context, DailyLogFile logFile)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = options.Args ?? [],
            ApplicationName = typeof(AulaVialServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = FormBody.DrainLimit;
        });

        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        builder.Logging.AddProvider(new LineLoggerProvider(logFile.Write));
        if (options.Log is { } sink) builder.Logging.AddProvider(new LineLoggerProvider(sink, withStackTraces: false));

        // Whoever starts the server owns the process's stop signals (the server command, or the game
        // around its embedded server) and stops it in its own order; the default console lifetime
        // would swallow SIGTERM and SIGINT and stop the server under a game still running.
        builder.Services.AddSingleton<IHostLifetime, StartedByCaller>();
        builder.Services.AddSingleton(context);
        builder.Services.AddSingleton(new CourseRankings(context.Store, context.Clock, options.ShortListLifetime));
        builder.Services.AddListCompression();

        var app = builder.Build();
        app.UseListCompression();
        app.MapAulaVial();
        return app;
    }

    public async Task StopAsync()
    {
        if (_stopped) return;
        _stopped = true;
        await _app.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
        await Store.DisposeAsync();
        _logFile.Dispose();
    }

    sealed class StartedByCaller : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
