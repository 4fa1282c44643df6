using AulaVial.Protocol;
using AulaVial.Server.Admin;
using AulaVial.Server.Features;
using AulaVial.Server.Hosting;
using AulaVial.Server.Lan;
using AulaVial.Server.Protocol;
using AulaVial.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Configuration;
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
    readonly ServerOptions _options;
    readonly ServerSettings _settings;
    readonly ServerContext _context;
    readonly SemaphoreSlim _network = new(1, 1);
    WebApplication? _networkApp;
    RenewingCertificate? _certificate;
    ClassAnnouncement? _announcement;
    bool _stopped;

    AulaVialServer(WebApplication app, DailyLogFile logFile, ServerOptions options, ServerContext context, ServerSettings settings,
        string baseUrl, string? generatedDemoPassword)
    {
        _app = app;
        _logFile = logFile;
        _options = options;
        _settings = settings;
        _context = context;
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

    /// <summary>
    /// Closed by DisposeAsync, so neither it nor Trainers and Courses, which work on it, may be
    /// used afterwards.
    /// </summary>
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
        AulaVialServer? server = null;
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

            app = Build(options, context, logFile, new CourseRankings(context.Store, context.Clock, options.ShortListLifetime), options.Urls, null);
            await app.StartAsync(ct);

            var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses;
            // Addresses may also come from Kestrel's own settings; check what is really bound.
            if (!settings.AllowPlainHttp && addresses.FirstOrDefault(ServerSettings.IsPlainHttpOffLoopback) is { } open)
                throw PlainHttpRefused(open);
            var baseUrl = addresses.First().TrimEnd('/') + ProtocolRoutes.Prefix;

            app.Logger.LogInformation("AulaVial server listening on {BaseUrl} with {Store}", baseUrl, store.GetType().Name);
            server = new AulaVialServer(app, logFile, options, context, settings, baseUrl, generated);
            if (options.Lan) await server.OpenToNetworkAsync(options.LanPort, options.DisplayName, ct);
            return server;
        }
        catch
        {
            if (server is not null) { await server.DisposeAsync(); throw; }
            if (app is not null) await app.DisposeAsync();
            if (store is not null) await store.DisposeAsync();
            logFile.Dispose();
            throw;
        }
    }

    static InvalidOperationException PlainHttpRefused(string url) => new(
        $"Refusing to serve plain HTTP on {url}: trainer passwords and sessions would cross the network in the clear. " +
        "Use https:// with a certificate, or set AULAVIAL_ALLOW_HTTP=1.");

    /// <summary>
    /// One Kestrel over the shared context: the loopback one the server starts with, or the HTTPS one
    /// that opens the class to the room's network (same endpoints, same rankings cache).
    /// </summary>
    static WebApplication Build(ServerOptions options, ServerContext context, DailyLogFile logFile, CourseRankings rankings,
        string urls, RenewingCertificate? certificate)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = certificate is null ? options.Args ?? [] : [],
            ApplicationName = typeof(AulaVialServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // The room's listener takes nothing from Kestrel settings meant for the main one (endpoints,
        // certificates in the environment or on the command line): its address and certificate are its own.
        if (certificate is not null)
        {
            builder.Configuration.Sources.Clear();
            builder.Configuration.AddInMemoryCollection();
        }
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = FormBody.DrainLimit;
            if (certificate is not null) k.ConfigureHttpsDefaults(h => h.ServerCertificateSelector = (_, _) => certificate.Current);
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
        builder.Services.AddSingleton(rankings);
        builder.Services.AddListCompression();

        var app = builder.Build();
        app.UseListCompression();
        app.MapAulaVial();
        return app;
    }

    /// <summary>What the room's network sees of this server while the class is open to it, else null.</summary>
    public ClassNetworkInfo? Network { get; private set; }

    /// <summary>
    /// Opens the class to the room's network: HTTPS on every interface at that port (0: any free one)
    /// with the class certificate, and the announcement on the interfaces that are up and not
    /// loopback. Plain HTTP stays where it was. Already open: what is open.
    /// </summary>
    public async Task<ClassNetworkInfo> OpenToNetworkAsync(int port = ClassService.DefaultLanPort, string? name = null, CancellationToken ct = default)
    {
        await _network.WaitAsync(ct);
        try
        {
            if (Network is { } open) return open;
            ObjectDisposedException.ThrowIf(_stopped, this);
            var displayName = ClassAnnouncement.InstanceLabel(string.IsNullOrWhiteSpace(name) ? ServerOptions.DefaultDisplayName() : name);
            var certificate = new RenewingCertificate(DataDir, _context.Clock, ClassCertificate.LoadOrCreate(DataDir, _context.Clock));
            var fingerprint = ClassFingerprint.Of(certificate.Current);
            var rankings = _app.Services.GetRequiredService<CourseRankings>();
            var app = Build(_options, _context, _logFile, rankings, $"https://*:{port}", certificate);
            try
            {
                await app.StartAsync(ct);
                var bound = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses
                    .Select(a => new Uri(a.Replace("*", "localhost", StringComparison.Ordinal)).Port).First();
                var addresses = LanAddresses.Room();
                // A link-local address names the server only with this machine's zone: useless read out to the room.
                var urls = addresses.Where(a => !a.IsIPv6LinkLocal).Select(a => ClassService.BaseUrl(a.ToString(), bound, ClassService.BasePath)).ToList();
                if (urls.Count == 0) urls.Add(ClassService.BaseUrl(System.Net.Dns.GetHostName() + ".local", bound, ClassService.BasePath));
                _announcement = ClassAnnouncement.Start(displayName, bound, fingerprint, addresses);
                _networkApp = app;
                _certificate = certificate;
                Network = new ClassNetworkInfo(urls, fingerprint, ClassFingerprint.Short(fingerprint), displayName, bound);
                _app.Logger.LogInformation("Clase abierta en la red: {Urls} huella {Short}", string.Join(' ', urls), Network.ShortFingerprint);
                return Network;
            }
            catch
            {
                _announcement?.Dispose();
                _announcement = null;
                await app.DisposeAsync();
                certificate.Dispose();
                throw;
            }
        }
        finally
        {
            _network.Release();
        }
    }

    /// <summary>Stops the announcement (with a goodbye) and the HTTPS listener; the loopback server goes on.</summary>
    public async Task CloseToNetworkAsync()
    {
        await _network.WaitAsync();
        try
        {
            if (_networkApp is null) return;
            _announcement?.Dispose();
            _announcement = null;
            await _networkApp.StopAsync();
            await _networkApp.DisposeAsync();
            _networkApp = null;
            _certificate?.Dispose();
            _certificate = null;
            Network = null;
            _app.Logger.LogInformation("Clase cerrada a la red");
        }
        finally
        {
            _network.Release();
        }
    }

    public async Task StopAsync()
    {
        if (_stopped) return;
        await CloseToNetworkAsync();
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
