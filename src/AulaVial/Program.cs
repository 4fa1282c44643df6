using AulaVial;
using AulaVial.Bot;
using AulaVial.Engine;
using AulaVial.Engine.Raylib;
using AulaVial.Server;
using AulaVial.Core;
using AulaVial.Network;
using AulaVial.Screens;
using AulaVial.Drive;

CommandLine line;
try
{
    line = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (line.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (line.StoppingTable)
{
    Console.Write(StoppingTable.ToCsv(StoppingTable.Run()));
    return 0;
}
if (line.BrakeWindows)
{
    Console.Write(BrakeWindows.ToCsv(BrakeWindows.Run(line.Fps ?? BrakeWindows.DefaultFps)));
    return 0;
}

// From here on a stop signal lets the program close in order instead of ending it mid-frame.
using var stop = new StopSignals();

var dataDir = ClientSettings.DefaultDataDir();
Directory.CreateDirectory(dataDir);
ClientSettings settings;
try
{
    settings = ClientSettings.Load(dataDir);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

// Another game on this machine already hosts the class for this data folder: join it rather than
// host a second server over the same database. Screenshots keep to a server of their own.
var screenshot = line.ScreenshotFile is not null;
if (!screenshot && LocalServer.Join(dataDir, settings) is { } local)
{
    settings = local;
    Console.Error.WriteLine("AulaVial: se usa el servidor de este equipo en " + local.BaseUrl);
}

// Simulated players told to, with nothing set and no local server: find the class on the room's network.
Func<IHttpTransport>? botTransport = null;
if (line.Bot && line.Discover && settings.BaseUrl is null)
{
    var trust = new PreferenceStore(Path.Combine(dataDir, "prefs.json"));
    using var browser = new MdnsClassBrowser();
    if (BotDiscovery.Find(browser, trust, line.Code!, Console.WriteLine, stop.Token) is not { } found)
    {
        return 1;
    }
    settings = found.Settings;
    botTransport = found.Transport;
}

// With no backend configured the game brings its own, so one command runs a whole class. It starts
// beside the window: the title screen needs no server, so its first frame does not wait for it.
Task<AulaVialServer>? starting = null;
AulaVialServer? server = null;
IDisposable? announced = null;
var ownServer = settings.BaseUrl is null;
if (ownServer)
{
    var serverDir = LocalServer.ServerDir(dataDir);
    starting = Task.Run(async () =>
    {
        var started = await AulaVialServer.StartAsync(new ServerOptions
        {
            DataDir = serverDir,
            SeedDemo = true,
            Log = Console.Error.WriteLine,
        });
        // Known as soon as it listens, not when this window first needs it: a player window opened
        // while this one still shows its title must join this server, not host a second one.
        if (!line.Bot && !screenshot)
        {
            announced = LocalServer.Announce(dataDir, started);
        }
        return started;
    });
}

// The started server, waited for when first needed; a server that cannot start ends the program, as before.
AulaVialServer? ServerReady()
{
    if (starting is null || server is not null)
    {
        return server;
    }
    try
    {
        server = starting.GetAwaiter().GetResult();
    }
    catch (Exception e)
    {
        Console.Error.WriteLine("AulaVial: el servidor propio no pudo arrancar: " + e.Message);
        Environment.Exit(1);
    }
    settings = settings.WithServer(server.BaseUrl, server.SealSecret);
    if (line.Bot)
    {
        Console.WriteLine("Servidor propio en " + server.BaseUrl);
    }
    return server;
}

// The window's host talks to the started server from then on (settings are per host).
void UseServer()
{
    ServerReady();
    AppServices.Settings = settings;
}

// Only the title screen goes ahead of the server; everything else is built once it answers.
var titleFirst = line.Scene == GameScenes.Title && !line.Bot;
if (!titleFirst)
{
    ServerReady();
}

if (line.Bot)
{
    // Ctrl+C or SIGTERM stops the players where they are and each still prints its final line.
    var report = BotRun.Run(new BotOptions
    {
        Code = line.Code!,
        Nick = line.Nick!,
        Count = line.Count,
        Seed = line.Seed,
        RealTime = line.RealTime,
        Settings = settings,
        Transport = botTransport,
        SignedIn = line.Discover ? (nick, id) => Console.WriteLine($"Bot {nick} dentro de la clase en {settings.BaseUrl} (id {id})") : null,
    }, stop.Token);
    if (server is not null)
    {
        await server.StopAsync();
    }
    return report.ExitCode;
}

var fonts = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");
RaylibHost window;
try
{
    window = new RaylibHost(new HostOptions
    {
        Title = "AulaVial",
        Width = line.Width,
        Height = line.Height,
        FontPath = Path.Combine(fonts, "DejaVuSans.ttf"),
        BoldFontPath = Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
        ScreenshotFile = line.ScreenshotFile,
        ScreenshotAfterSeconds = line.ScreenshotAfter ?? 0.6f,
        PreferencesPath = Path.Combine(dataDir, "prefs.json"),
    });
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("AulaVial: no se pudo abrir la ventana: " + e.Message);
    var started = ServerReady();
    announced?.Dispose();
    if (started is not null)
    {
        await started.StopAsync();
    }
    return 1;
}
using (var host = window)
{
    host.MakeCurrent();
    AppServices.Settings = settings;
    // A player on a machine where nothing is set looks for the class on the room's network; never
    // for a screenshot, and never where a backend or this machine's hosting game was found.
    if (ownServer && !screenshot && Environment.GetEnvironmentVariable(PlayerLogInSceneDemo.Variable) is null or "")
    {
        AppServices.ClassNetwork = ClassNetwork.Mdns();
    }
    // The console may open the server this game hosts to the room's network (never in a screenshot).
    if (ownServer && !screenshot)
    {
        AppServices.ClassOpening = new ServerClassOpening(ServerReady);
    }
    GameScenes.Register();
    if (starting is not null && titleFirst)
    {
        // The title screen leads only to the two sign-in screens: they, and all after them, find the server running.
        SceneManager.Register(GameScenes.PlayerLogIn, scene => { UseServer(); PlayerLogInScene.Build(scene); });
        SceneManager.Register(GameScenes.AdminLogIn, scene => { UseServer(); AdminLogInScene.Build(scene); });
    }
    DemoState.ApplyFor(line.Scene);
    var first = host.LoadFirstScene(line.Scene);
    if (line.Round is { } round && line.Scene == GameScenes.PlayerMain)
    {
        DemoRound.Enter(first, round, line.Played);
    }
    if (line.Run is { } run)
    {
        CarBrakeSceneDemo.StartRun(first, run);
    }
    foreach (var (click, at) in line.Clicks)
    {
        StartupClick.Add(first, click, at);
    }
    if (Environment.GetEnvironmentVariable(StartupReport.Variable) == "1")
    {
        StartupReport.Add(first, host, () => { UseServer(); return server; });
    }
    // A signal handled on another thread: the loop sees the request at the end of its frame.
    using (stop.Token.Register(host.RequestClose))
    {
        host.Run();
    }
}

var running = ServerReady();
announced?.Dispose();
if (running is not null)
{
    await running.StopAsync();
}
return 0;

/// <summary>The console's opening of the server this game hosts to the room's network.</summary>
internal sealed class ServerClassOpening(Func<AulaVialServer?> server) : IClassOpening
{
    public OpenClass? Open => server()?.Network is { } open ? Of(open) : null;

    // Off the frame's thread: the first opening makes the certificate and binds the port.
    public Task<OpenClass> OpenAsync() => Task.Run(async () =>
    {
        var running = server() ?? throw new InvalidOperationException("El servidor propio no está en marcha.");
        return Of(await running.OpenToNetworkAsync(AulaVial.Protocol.ClassService.DefaultLanPort));
    });

    public Task CloseAsync() => Task.Run(async () =>
    {
        if (server() is { } running)
        {
            await running.CloseToNetworkAsync();
        }
    });

    private static OpenClass Of(AulaVial.Server.Lan.ClassNetworkInfo info) => new(info.BaseUrls, info.ShortFingerprint, info.DisplayName);
}

/// <summary>
/// For the cold-start benchmark (AULAVIAL_STARTUP_REPORT=1): prints when the first frame was drawn
/// (from the process's start) and the resident memory once the embedded server runs, then closes.
/// </summary>
internal sealed class StartupReport : Component
{
    public const string Variable = "AULAVIAL_STARTUP_REPORT";

    private RaylibHost window = null!;
    private Func<AulaVialServer?> server = null!;
    private int frames;
    private double firstFrameMs;

    public static void Add(Scene scene, RaylibHost window, Func<AulaVialServer?> server)
    {
        var report = scene.CreateObject("StartupReport").AddComponent<StartupReport>();
        report.window = window;
        report.server = server;
    }

    protected override void Update()
    {
        frames++;
        // Update of the second frame: the first has been drawn and shown.
        if (frames == 2)
        {
            firstFrameMs = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        // Two seconds of frames, the server started meanwhile, then the memory of the running program.
        if (frames == 120)
        {
            server();
            GC.Collect();
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            Console.WriteLine($"first-frame-ms {firstFrameMs:0} rss-mb {self.WorkingSet64 / 1048576.0:0} peak-mb {self.PeakWorkingSet64 / 1048576.0:0}");
            window.RequestClose();
        }
    }
}
