namespace AulaVial.Engine;

/// <summary>
/// Owns one running game: clock, scenes, input, audio, preferences, log, HTTP, echo probe,
/// random numbers, resources, widgets and the renderer, and runs its frames. The host that is
/// ticking (or was created last) on a thread is <see cref="Current"/> on that thread; the static
/// facades (Time, Input, Log, SceneManager, Random, ...) resolve through it, so several hosts can
/// run in one process, each on its own thread.
/// </summary>
public abstract class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? _current;

    private readonly FrameLoop _loop;
    private PreferenceStore? _preferences;
    private IAudioDevice _audio;

    protected GameHost(HostOptions options)
    {
        Options = options;
        Clock = new Clock { MaxFrameTime = options.MaxFrameTime };
        Log = new Logger(() => Clock.FrameCount) { EchoToConsole = options.LogToConsole };
        if (options.IsDevelopmentBuild is bool dev) Log.IsDevelopmentBuild = dev;
        Lifecycle = new Lifecycle(this);
        Scheduler = new CoroutineScheduler(this);
        Scenes = new SceneSystem(this);
        Io = new IoPoller();
        Http = new HttpService(options.HttpTransport ?? new HttpClientTransport(), Io);
        Ping = new PingService(options.PingTransport ?? new SystemPingTransport(),
            options.NameResolver ?? new SystemNameResolver(), Io);
        Random = options.RandomSeed is int seed ? new System.Random(seed) : new System.Random();
        Resources = new ResourceStore();
        InputState = new InputState();
        InputSource = new NoInput();
        _audio = new SilentAudioDevice();
        Renderer = NullRenderer.Instance;
        FontMetrics = ApproxFontMetrics.Instance;
        ScreenWidth = options.Width;
        ScreenHeight = options.Height;
        Ui = new UiSystem(this);
        Quality = new RenderQuality(options.Quality ?? QualityLevel.High, automatic: false, Log);
        _loop = new FrameLoop(this);
        MakeCurrent();
    }

    /// <summary>The host ticking on this thread (or the one created last on it); null when none.</summary>
    public static GameHost? Current => _current;

    /// <summary><see cref="Current"/>, or a clear error when there is none.</summary>
    public static GameHost RequireCurrent() =>
        _current ?? throw new InvalidOperationException(
            "No GameHost is current on this thread: create a host on this thread or call host.MakeCurrent().");

    public HostOptions Options { get; }

    /// <summary>
    /// The drawing quality; the frame loop shows it each frame's duration. Fixed at
    /// <see cref="HostOptions.Quality"/> (high when unset) unless a host makes it automatic.
    /// </summary>
    public RenderQuality Quality { get; set; }
    public Clock Clock { get; }
    /// <summary>The clock's fixed-step accumulator (its step is <see cref="Clock.FixedDeltaTime"/>).</summary>
    public FixedStepAccumulator FixedSteps => Clock.FixedSteps;
    public SceneSystem Scenes { get; }
    public Logger Log { get; }
    public HttpService Http { get; }
    public PingService Ping { get; }
    public System.Random Random { get; set; }
    public ResourceStore Resources { get; }
    public UiSystem Ui { get; }

    /// <summary>This frame's input, filled by <see cref="InputSource"/>.</summary>
    public InputState InputState { get; }

    public IInputSource InputSource { get; set; }

    public IRenderer Renderer { get; protected set; }

    /// <summary>Measures text for layout and best fit.</summary>
    public IFontMetrics FontMetrics { get; protected set; }

    public IAudioDevice Audio
    {
        get => _audio;
        protected set => _audio = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The device's preference store (opened on first use).</summary>
    public PreferenceStore Preferences => _preferences ??= new PreferenceStore(Options.PreferencesPath, Log);

    /// <summary>Window (or virtual screen) size in pixels.</summary>
    public int ScreenWidth { get; protected set; }
    public int ScreenHeight { get; protected set; }

    /// <summary>
    /// Called once per physics step, after FixedUpdate and the scene's physics world, with the
    /// step length in seconds.
    /// </summary>
    public event Action<float>? PhysicsStep;

    internal Lifecycle Lifecycle { get; }

    /// <summary>This host's count of changes the layout pass reads.</summary>
    internal LayoutChanges LayoutChanges { get; } = new();
    internal CoroutineScheduler Scheduler { get; }
    internal IoPoller Io { get; }

    /// <summary>Number of sequences now running (diagnostics).</summary>
    public int RunningSequences => Scheduler.RunningCount;

    /// <summary>Makes this host the current one on the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Loads the first scene at once: its builder, Awake and OnEnable run before this returns.</summary>
    public Scene LoadFirstScene(string name)
    {
        MakeCurrent();
        return Scenes.LoadNow(name);
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds (see <see cref="FrameLoop"/> for the order).</summary>
    protected void RunFrame(float unscaledDelta)
    {
        MakeCurrent();
        _loop.Run(unscaledDelta);
    }

    internal void RaisePhysicsStep(float dt) => PhysicsStep?.Invoke(dt);

    private bool _youngCollection;

    /// <summary>Young collections taken at a frame's end on request (<see cref="CollectYoungIfDue"/>), in this host.</summary>
    public int YoungCollectionsTaken { get; private set; }

    /// <summary>
    /// Asks for a young collection at the end of this frame if one is nearly due anyway: for a frame
    /// with little to do, just before frames that will allocate (a large list's next reload), so the
    /// collection's pause falls here instead of in their middle. Costs nothing when one is not due.
    /// </summary>
    public void CollectYoungIfDue()
    {
        _youngCollection = true;
        YoungCollectionsAsked++;
    }

    /// <summary>Times <see cref="CollectYoungIfDue"/> was called in this host.</summary>
    public int YoungCollectionsAsked { get; private set; }

    /// <summary>Takes the collection asked for this frame, if the runtime finds one due.</summary>
    internal void CollectYoungIfAsked()
    {
        if (!_youngCollection) return;
        _youngCollection = false;
        var before = GC.CollectionCount(0);
        // Optimized: the runtime collects only when most of its young budget is already spent.
        GC.Collect(0, GCCollectionMode.Optimized, blocking: true, compacting: false);
        if (GC.CollectionCount(0) != before) YoungCollectionsTaken++;
    }

    /// <summary>Calls a hook; an exception is logged as an error (with the object's name) and swallowed.</summary>
    internal void Invoke(Component c, Hook hook)
    {
        try
        {
            c.RunHook(hook);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{hook} on '{c.GameObject.Name}' failed: {e}");
        }
    }

    /// <summary>Calls OnTriggerEnter/Exit; an exception is logged as an error and swallowed.</summary>
    internal void InvokeTrigger(Component c, Collider other, bool enter)
    {
        try
        {
            if (enter) c.RunTriggerEnter(other);
            else c.RunTriggerExit(other);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{c.GameObject.Name}' failed: {e}");
        }
    }

    public virtual void Dispose()
    {
        if (Scenes.ActiveScene != null) Lifecycle.UnloadScene(Scenes.ActiveScene);
        // A preference changed and not yet written (the window closed or the program was told to stop) is kept.
        if (_preferences?.HasUnsavedChanges == true) _preferences.Save();
        Audio.Dispose();
        (Http.Transport as IDisposable)?.Dispose();
        if (_current == this) _current = null;
        GC.SuppressFinalize(this);
    }

    private sealed class NoInput : IInputSource
    {
        public void Poll(InputState state) { }
    }
}
