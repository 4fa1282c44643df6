namespace AulaVial.Engine;

/// <summary>
/// A host with no window: manual clock, null renderer (or a recording one, <see cref="RecordDrawing"/>), silent audio, scripted input and the
/// deterministic font metrics. Each <see cref="Tick"/> runs exactly one frame of the given
/// length; nothing waits on the wall clock, so a simulated player can run as fast as the CPU
/// allows. HTTP and echo requests use the real network unless the options inject fakes
/// (tests should always inject <see cref="FakeHttpTransport"/> and <see cref="FakePingTransport"/>
/// or talk to a loopback server).
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(HostOptions? options = null) : base(options ?? new HostOptions { RandomSeed = 1, LogToConsole = false })
    {
        // A manual clock never stalls: each Tick is exactly the frame asked for, long or short.
        Clock.MaxFrameTime = float.PositiveInfinity;
        Input = new ScriptedInput(this);
        InputSource = Input;
        Audio = Sound = new SilentAudioDevice();
    }

    /// <summary>Scripted input: clicks and typing by widget name, keys, touches.</summary>
    public ScriptedInput Input { get; }

    /// <summary>The silent audio device (records what played).</summary>
    public SilentAudioDevice Sound { get; }

    /// <summary>
    /// Records what each frame would draw from now on (the default draws nothing) and returns
    /// the recorder: <c>host.RecordDrawing().Last</c> after a Tick is that frame.
    /// </summary>
    public RecordingRenderer RecordDrawing()
    {
        if (Renderer is RecordingRenderer existing) return existing;
        var recorder = new RecordingRenderer();
        Renderer = recorder;
        return recorder;
    }

    /// <summary>Screen size in pixels, for tests of other aspect ratios.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Runs exactly one frame of <paramref name="dt"/> seconds.</summary>
    public void Tick(float dt = DefaultDelta) => RunFrame(dt);

    public void RunFrames(int frames, float dt = DefaultDelta)
    {
        for (int i = 0; i < frames; i++) Tick(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until at least <paramref name="seconds"/> of frame time passed.</summary>
    public void RunFor(float seconds, float dt = DefaultDelta)
    {
        int frames = FramesFor(seconds, dt);
        for (int i = 0; i < frames; i++) Tick(dt);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before the first frame and
    /// after each) or <paramref name="maxSeconds"/> of frame time passed; returns whether it held.
    /// While real network requests are in flight it blocks between frames until one finishes
    /// (at most <see cref="HostOptions.RealIoWaitLimit"/> of real time in all), so a loopback
    /// server gets time to answer; game time still advances only by <paramref name="dt"/> a frame.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = DefaultDelta)
    {
        MakeCurrent();
        if (condition()) return true;
        int frames = FramesFor(maxSeconds, dt);
        var budget = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            if (Io.HasRealIo)
            {
                var left = Options.RealIoWaitLimit - budget.Elapsed;
                if (left > TimeSpan.Zero) Io.WaitForRealIo(left);
            }
            Tick(dt);
            if (condition()) return true;
        }
        return false;
    }

    private static int FramesFor(float seconds, float dt)
    {
        if (dt <= 0) throw new ArgumentOutOfRangeException(nameof(dt), "Frame time must be positive.");
        return Math.Max(0, (int)Math.Ceiling(seconds / dt - 1e-4));
    }
}
