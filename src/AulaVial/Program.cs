using AulaVial;
using AulaVial.Bot;
using AulaVial.Engine;
using AulaVial.Engine.Raylib;
using AulaVial.Server;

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

// With no backend configured the game brings its own, so one command runs a whole class.
AulaVialServer? server = null;
if (settings.BaseUrl is null)
{
    server = await AulaVialServer.StartAsync(new ServerOptions
    {
        DataDir = Path.Combine(dataDir, "server"),
        SeedDemo = true,
        Log = Console.Error.WriteLine,
    });
    settings = settings.WithServer(server.BaseUrl, server.SealSecret);
    if (line.Bot)
    {
        Console.WriteLine("Servidor propio en " + server.BaseUrl);
    }
}

if (line.Bot)
{
    // Ctrl+C stops the players where they are and each still prints its final line; a second one ends the process.
    using var stop = new CancellationTokenSource();
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = !stop.IsCancellationRequested;
        stop.Cancel();
    };
    var report = BotRun.Run(new BotOptions
    {
        Code = line.Code!,
        Nick = line.Nick!,
        Count = line.Count,
        Seed = line.Seed,
        RealTime = line.RealTime,
        Settings = settings,
    }, stop.Token);
    if (server is not null)
    {
        await server.StopAsync();
    }
    return report.ExitCode;
}

var fonts = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");
using (var host = new RaylibHost(new HostOptions
{
    Title = "AulaVial",
    Width = line.Width,
    Height = line.Height,
    FontPath = Path.Combine(fonts, "DejaVuSans.ttf"),
    BoldFontPath = Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
    ScreenshotFile = line.ScreenshotFile,
    ScreenshotAfterSeconds = line.ScreenshotAfter ?? 0.6f,
    PreferencesPath = Path.Combine(dataDir, "prefs.json"),
}))
{
    host.MakeCurrent();
    AppServices.Settings = settings;
    GameScenes.Register();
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
    if (line.Click is { } click)
    {
        StartupClick.Add(first, click, line.ClickAt);
    }
    host.Run();
}

if (server is not null)
{
    await server.StopAsync();
}
return 0;
