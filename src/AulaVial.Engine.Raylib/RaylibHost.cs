using Raylib_cs;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// The windowed host: a resizable Raylib window (default 1280x720), frame time from Raylib
/// clamped to <see cref="HostOptions.MaxFrameTime"/>, Raylib input, Raylib audio (silent when no
/// device opens), the TTF fonts of <see cref="HostOptions.FontPath"/>/<see cref="HostOptions.BoldFontPath"/>,
/// and the <see cref="RaylibRenderer"/>. With <see cref="HostOptions.ScreenshotFile"/> set, it saves
/// the screen as a PNG after <see cref="HostOptions.ScreenshotAfterSeconds"/> of game time and closes.
/// Raylib allows one window per process; run the host on the thread that created it.
/// </summary>
public sealed class RaylibHost : GameHost
{
    private readonly RaylibFonts _fonts;
    private readonly RaylibRenderer _renderer;
    private volatile bool _closeRequested; // set from a signal's thread too
    private bool _disposed;

    public RaylibHost(HostOptions options) : base(options)
    {
        RaylibLog.Install();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        using (DisplayHold.Open(Log))
        {
            Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        Raylib_cs.Raylib.SetWindowMinSize(320, 240);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib_cs.Raylib.SetTargetFPS(options.TargetFps);
        _fonts = new RaylibFonts(options.FontPath, options.BoldFontPath ?? options.FontPath, Log);
        FontMetrics = _fonts;
        if (options.Quality == null)
            Quality = RenderQuality.FromSetting(Environment.GetEnvironmentVariable(RenderQuality.EnvironmentVariable), Log);
        _renderer = new RaylibRenderer(_fonts);
        Renderer = _renderer;
        var input = new RaylibInput();
        InputSource = input;
        if (!input.Ordered)
            Log.Warning($"Window input read once a frame ({RaylibInput.Unordered}): a click pressed and released between two frames is lost.");
        Audio = RaylibAudioDevice.TryCreate(Log);
        ScreenWidth = Raylib_cs.Raylib.GetScreenWidth();
        ScreenHeight = Raylib_cs.Raylib.GetScreenHeight();
    }

    /// <summary>The renderer, for hooking the 3D pass.</summary>
    public RaylibRenderer RaylibRenderer => _renderer;

    /// <summary>Path of the screenshot saved by the run, or null.</summary>
    public string? SavedScreenshot => _renderer.LastCapture;

    /// <summary>Asks the loop to close the window after the current frame. Safe from any thread.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Runs frames until the window is closed (or the screenshot is saved). Loads
    /// <paramref name="firstScene"/> first when given. Returns the process exit code (0).
    /// </summary>
    public int Run(string? firstScene = null)
    {
        MakeCurrent();
        if (firstScene != null) LoadFirstScene(firstScene);
        var shotFile = Options.ScreenshotFile;
        bool shotPending = shotFile != null;
        while (!_closeRequested && !Raylib_cs.Raylib.WindowShouldClose())
        {
            ScreenWidth = Raylib_cs.Raylib.GetScreenWidth();
            ScreenHeight = Raylib_cs.Raylib.GetScreenHeight();
            float dt = Math.Clamp(Raylib_cs.Raylib.GetFrameTime(), 0f, Options.MaxFrameTime);
            if (shotPending && Clock.TimeSinceStart + dt * Clock.TimeScale >= Options.ScreenshotAfterSeconds)
                _renderer.CapturePath = shotFile;
            RunFrame(dt);
            if (shotPending && _renderer.LastCapture != null)
            {
                Log.Info($"Screenshot saved to {_renderer.LastCapture}");
                break;
            }
        }
        return 0;
    }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        base.Dispose();
        _renderer.Dispose();
        _fonts.Dispose();
        GlfwEvents.Forget();
        Raylib_cs.Raylib.CloseWindow();
    }
}
