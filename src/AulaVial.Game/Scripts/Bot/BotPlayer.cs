using System.Diagnostics;
using System.Globalization;
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.Bot;

/// <summary>
/// One simulated player: a headless host of its own running the real sign-in and hub scenes
/// against the backend, pressing the controls as a person would. Everything it knows it reads
/// from the screen, from the answer key of the shipped content and from the player's own record.
/// Create, play and dispose it on one thread: the host is current on the thread that made it.
/// </summary>
public sealed partial class BotPlayer : IDisposable
{
    // Game seconds a step may take before the player gives up on it.
    private const float ScreenTimeout = 30f;
    private const float AnswerTimeout = 75f;
    // Game seconds the hub must stay still before a round is picked (a resumed round starts by itself).
    private const float SettleTime = 0.5f;
    private const int HubLayers = 5;
    private const float PageTurn = 0.7f;

    private readonly BotOptions options;
    private readonly string dataDir;
    private readonly HeadlessHost host;
    private readonly BotStrategy strategy;
    private readonly BotCircuitStrategy circuit;
    private readonly System.Random picks;
    private readonly System.Random brakePicks;
    private readonly BotAnswerKey key;
    private readonly Stopwatch wall = new();
    private readonly List<int> finished = [];
    private CancellationToken token;
    private double due;
    private string? lastNotice;

    public BotPlayer(BotOptions options, string nick, int seed, BotAnswerKey? key = null)
    {
        this.options = options;
        Nick = nick;
        this.key = key ?? BotAnswerKey.Shipped;
        strategy = new BotStrategy(seed);
        picks = new System.Random(seed);
        brakePicks = new System.Random(seed * 7919 + 1);
        dataDir = Directory.CreateTempSubdirectory("aulavial-bot-").FullName;
        host = new HeadlessHost(new HostOptions
        {
            RandomSeed = seed,
            LogToConsole = false,
            IsDevelopmentBuild = false,
            PreferencesPath = Path.Combine(dataDir, "prefs.json"),
            HttpTransport = options.Transport?.Invoke(),
            // The echo probe checks a phone's link; this player's link is proven by its first request.
            PingTransport = new FakePingTransport { AutoReplyMs = 1 },
            // A frame waits for a request in flight no longer than the frame lasts: while one is out the
            // clock keeps the wall's pace, so a slow answer still comes in time and one that never
            // comes (a link gone) reaches the request's time-out in its real seconds, not never.
            RealIoWaitLimit = TimeSpan.FromSeconds(options.FrameTime),
        });
        host.MakeCurrent();
        AppServices.Settings = options.Settings;
        GameScenes.Register();
        foreach (var (name, build) in options.SceneOverrides)
        {
            host.Scenes.Register(name, build);
        }
        circuit = new BotCircuitStrategy(seed);
    }

    public string Nick { get; }

    private Scene Scene => host.Scenes.ActiveScene!;

    private float Now => host.Clock.TimeSinceStart;

    private static Participante? Me => GameDataParticipante.getInstance().Participante;

    /// <summary>Signs in and plays every wanted round the trainer opens; ends when they are all done, on an error, or when stopped.</summary>
    public BotResult Play(CancellationToken stop = default)
    {
        token = stop;
        host.MakeCurrent();
        wall.Start();
        try
        {
            host.LoadFirstScene(GameScenes.PlayerLogIn);
            SignIn();
            if (Me is { } me)
            {
                options.SignedIn?.Invoke(Nick, me.id);
            }
            PlayRounds();
            return Result(stopped: false, error: null);
        }
        catch (OperationCanceledException)
        {
            return Result(stopped: true, error: null);
        }
        catch (BotException e)
        {
            return Result(stopped: false, error: e.Message);
        }
    }

    private BotResult Result(bool stopped, string? error) =>
        new(Nick, Me?.puntos ?? Participante.INIT_POINTS, finished.ToList(), stopped, error);

    // ---- sign-in ----

    private void SignIn()
    {
        Must(() => ErrorShown() || (Shown(PlayerLogInScene.LoginBar) && Idle()), ScreenTimeout, "la barra del código");
        FailOnError("acceso");
        host.Input.Type(PlayerLogInScene.CodeField, options.Code);
        Frame();
        host.Input.Click(PlayerLogInScene.CodeButton);
        Must(() => ErrorShown() || (Shown(PlayerLogInScene.NicknameLayout) && Idle()), ScreenTimeout, "la elección de apodo");
        FailOnError("código");

        host.Input.Type(PlayerLogInScene.NicknameField, Nick);
        Frame();
        var avatars = AvatarCatalog.All;
        var avatar = avatars[picks.Next(avatars.Count)].Id;
        if (avatar > AvatarCatalog.PerPage)
        {
            host.Input.Click(PlayerLogInScene.ForwardButton);
            // The page slides for 0.5625 s; a finger waits for it to stop.
            var since = Now;
            Until(() => Now - since >= PageTurn, PageTurn);
        }
        // The chosen avatar's own button is off, so the first one, chosen from the start, takes no click.
        host.Input.TryClick(PlayerLogInScene.AvatarName(avatar));
        Frame();
        host.Input.Click(PlayerLogInScene.SendButton);
        Must(() => ErrorShown() || host.Scenes.ActiveSceneName == GameScenes.PlayerMain, ScreenTimeout, "el acceso al curso");
        FailOnError("apodo");
    }

    // ---- hub ----

    private void PlayRounds()
    {
        int? waitingFor = null;
        while (true)
        {
            Must(() => InCarScene() || Shown(PlayerMainScene.QuizPanel) || Shown(PlayerMainScene.CarouselPanel) || HubSettled(), ScreenTimeout, "el menú de rondas");
            if (InCarScene())
            {
                PlayBrakeTest();
                PlaySimulator();
                waitingFor = null;
                continue;
            }
            if (Shown(PlayerMainScene.QuizPanel) || Shown(PlayerMainScene.CarouselPanel))
            {
                PlayRound();
                waitingFor = null;
                continue;
            }
            if (NextRound() is not { } entry)
            {
                return;
            }
            var ronda = entry.round.id;
            Press(entry.btnAccess, "JUGAR de la ronda " + Shown1(ronda));
            var answered = Until(() => InCarScene() || ErrorShown() || Shown(PlayerMainScene.QuizPanel) || Shown(PlayerMainScene.CarouselPanel), ScreenTimeout);
            if (answered && !ErrorShown())
            {
                lastNotice = null;
                continue;
            }
            if (answered)
            {
                // What the notice said is what a person would read: a lost connection is seen in the lines.
                var notice = ErrorText();
                if (notice != lastNotice)
                {
                    options.Output($"Bot {Nick}: {notice}");
                    lastNotice = notice;
                }
                Must(() => Idle() && host.Input.TryClick(PlayerScreenKit.ErrorCloseName), ScreenTimeout, "cerrar el aviso");
                Must(() => !ErrorShown(), ScreenTimeout, "el aviso se cierra");
            }
            if (waitingFor != ronda)
            {
                options.Output($"Bot {Nick} espera a que se abra la ronda {Shown1(ronda)}");
                waitingFor = ronda;
            }
            WaitInHub();
        }
    }

    /// <summary>The first wanted round the list still offers.</summary>
    private RoundItem? NextRound() =>
        Scene.FindObjectsOfType<RoundItem>()
            .Where(r => !r.round.isFinished && options.Rounds.Contains(r.round.id) && BotOptions.PlayableRounds.Contains(r.round.id))
            .OrderBy(r => r.round.id)
            .FirstOrDefault();

    private bool HubSettled()
    {
        bool Still() => Shown(PlayerMainScene.RoundList) && Shown(PlayerMainScene.Screen) && !ErrorShown() && Idle()
            && Scene.FindObjectsOfType<RoundItem>().Count > 0;
        if (!Still())
        {
            return false;
        }
        var since = Now;
        return Until(() => !Still() || Now - since >= SettleTime, SettleTime * 2) && Still();
    }

    /// <summary>Between two checks of a closed round: the clock keeps real time, the trainer does.</summary>
    private void WaitInHub()
    {
        var until = wall.Elapsed + options.HubCheckEvery;
        while (wall.Elapsed < until)
        {
            Frame();
            if (!options.RealTime)
            {
                Sleep(TimeSpan.FromSeconds(options.FrameTime));
            }
        }
    }

    // ---- rounds ----

    /// <summary>The brake test, when the simulator round starts in it; it ends in the circuit.</summary>
    private void PlayBrakeTest()
    {
        // A scene standing in for the brake test (a rehearsal) has no brake-test controller: nothing to play.
        if (host.Scenes.ActiveSceneName != GameScenes.CarBrake
            || !Until(() => Scene.FindObjectOfType<CarBrakeSceneController>() is not null, SettleTime))
        {
            return;
        }
        new BotBrakeTest(host, brakePicks, Frame, Until, Must, line => options.Output($"Bot {Nick} ronda 3 {line}")).Play();
    }

    private void PlayRound()
    {
        var ronda = Me?.ronda ?? -1;
        if (Shown(PlayerMainScene.QuizPanel))
        {
            while (NextQuestion(PlayerMainScene.QuizPanel, GamePanels.QuizAnswerButtons[0]))
            {
                AnswerQuiz(ronda);
            }
        }
        else
        {
            while (NextQuestion(PlayerMainScene.CarouselPanel, GamePanels.OkButton))
            {
                AnswerCarousel(ronda);
            }
        }
        Must(() => host.Input.TryClick(GamePanels.SummaryClose), ScreenTimeout, "cerrar el resumen");
        Must(() => HubSettled(), ScreenTimeout, "la vuelta al menú de rondas");
        if (ronda >= 0)
        {
            finished.Add(ronda);
        }
    }

    /// <summary>Waits for the next question to take answers; false when the round's summary shows instead.</summary>
    private bool NextQuestion(string panel, string firstButton)
    {
        // The countdown shows only once a question is up; before the first one the panel's
        // buttons still have the look they were built with.
        var timeBar = Scene.Get(panel).GetChild("TimeBar");
        Must(() => (timeBar.ActiveInHierarchy && Interactable(firstButton)) || Shown(GamePanels.SummaryClose), ScreenTimeout, "la siguiente pregunta");
        return !Shown(GamePanels.SummaryClose);
    }

    private void AnswerQuiz(int ronda)
    {
        var answers = ronda == 3 ? Me!.datos.datosQuiz2 : Me!.datos.datosQuiz1;
        var before = answers.Count;
        var shown = GamePanels.QuizAnswerButtons.Select(AnswerText).ToList();
        var right = key.QuizAnswer(TextOf(Scene.Get(PlayerMainScene.QuizPanel), "QuestionText"), shown);
        var move = strategy.NextQuiz();
        var started = Now;
        if (move.Kind != BotMoveKind.TimeOut)
        {
            var choice = move.Kind == BotMoveKind.Wrong ? Other(right, shown.Count) : Math.Max(right, 0);
            RunUntilTime(started, move.At);
            host.Input.TryClick(GamePanels.QuizAnswerButtons[choice]);
        }
        Must(() => answers.Count > before, AnswerTimeout, "la respuesta queda anotada");
        var recorded = answers[before];
        var verdict = recorded.userAnswer < 0 ? "sin respuesta" : recorded.answerOK ? "correcta" : "incorrecta";
        Line(ronda, before + 1, verdict, recorded.points);
    }

    private void AnswerCarousel(int ronda)
    {
        var outcomes = Me!.datos.datosCaroussel;
        var before = outcomes.Count;
        var picture = key.Picture(Scene.Get(PlayerMainScene.CarouselPanel).FindChild("ActiveImage")?.GetComponent<Image>()?.TextureName);
        var defect = picture?.hasQuestion ?? false;
        var move = strategy.NextCarousel(defect);
        var started = Now;
        var answered = false;
        if (move.Kind != BotMoveKind.TimeOut)
        {
            var sayDefect = move.Kind == BotMoveKind.Wrong && !move.WrongInFollowUp ? !defect : defect;
            RunUntilTime(started, move.At);
            answered = host.Input.TryClick(sayDefect ? GamePanels.StopButton : GamePanels.OkButton);
            if (answered && sayDefect && defect)
            {
                // A right STOP: the follow-up question comes up while the same countdown runs.
                answered = Until(() => Interactable(GamePanels.CarouselAnswerButtons[0]) || outcomes.Count > before, AnswerTimeout)
                    && outcomes.Count == before;
                if (answered)
                {
                    var shown = GamePanels.CarouselAnswerButtons.Select(AnswerText).ToList();
                    var right = Math.Max(BotAnswerKey.FollowUpAnswer(picture!, shown), 0);
                    RunUntilTime(started, move.FollowUpAt);
                    answered = host.Input.TryClick(GamePanels.CarouselAnswerButtons[move.WrongInFollowUp ? Other(right, shown.Count) : right]);
                }
            }
        }
        Must(() => outcomes.Count > before, AnswerTimeout, "la respuesta queda anotada");
        var recorded = outcomes[before];
        var verdict = !answered ? "sin respuesta" : recorded.answerIdOK ? "correcta" : "incorrecta";
        Line(ronda, before + 1, verdict, recorded.points);
    }

    private int Other(int right, int count) => (Math.Max(right, 0) + 1 + picks.Next(count - 1)) % count;

    private void Line(int ronda, int pregunta, string verdict, int points) =>
        options.Output($"Bot {Nick} ronda {Shown1(ronda)} pregunta {pregunta}: {verdict}, {points.ToString(CultureInfo.InvariantCulture)} puntos");

    private static string Shown1(int ronda) => (ronda + 1).ToString(CultureInfo.InvariantCulture);

    // ---- screen reading and pressing ----

    private bool Shown(string name) => Scene.Find(name) is { ActiveInHierarchy: true };

    private bool Interactable(string name) =>
        Scene.Find(name) is { ActiveInHierarchy: true } go && go.GetComponent<Selectable>() is { } s && s.IsInteractable();

    private bool ErrorShown() => Shown(PlayerScreenKit.ErrorPanelName);

    private bool Idle()
    {
        if (Scene.FindObjectOfType<Animator>() is not { } animator)
        {
            return true;
        }
        for (var layer = 0; layer < HubLayers; layer++)
        {
            if (animator.IsPlaying(layer))
            {
                return false;
            }
        }
        return true;
    }

    private string AnswerText(string button) => TextOf(Scene.Get(button), "AnswerText");

    private static string TextOf(GameObject parent, string child) => parent.FindChild(child)?.GetComponent<Text>()?.Value ?? "";

    private string? ErrorText() => Scene.Find(PlayerScreenKit.ErrorTextName)?.GetComponent<Text>()?.Value;

    private void FailOnError(string step)
    {
        if (ErrorShown())
        {
            throw new BotException($"{step}: {ErrorText()}");
        }
    }

    /// <summary>Presses a button by its place on screen, as a finger would (the round rows share their names).</summary>
    private void Press(Button button, string what)
    {
        host.Ui.Layout(Scene);
        var centre = button.RectTransform.WorldRect.Center;
        if (!button.IsInteractable() || UiSystem.SelectableAt(host.Ui.Raycast(centre)) != button)
        {
            throw new BotException("no se puede pulsar " + what);
        }
        host.Input.ClickAt(centre.X, centre.Y);
    }

    // ---- the clock ----

    private void Frame()
    {
        token.ThrowIfCancellationRequested();
        // One frame; while a request is in flight it waits for the answer first, so a slow server
        // does not turn into time-outs on a clock that runs faster than the wall.
        host.RunUntil(static () => false, options.FrameTime, options.FrameTime);
        if (options.RealTime)
        {
            // A frame that ran late is not made up by rushing the next ones.
            due = Math.Max(due, wall.Elapsed.TotalSeconds) + options.FrameTime / options.Speed;
            Sleep(TimeSpan.FromSeconds(due) - wall.Elapsed);
        }
    }

    private void Sleep(TimeSpan time)
    {
        if (time > TimeSpan.Zero)
        {
            token.WaitHandle.WaitOne(time);
        }
    }

    private bool Until(Func<bool> condition, float maxSeconds)
    {
        var end = Now + maxSeconds;
        while (!condition())
        {
            if (Now >= end)
            {
                return false;
            }
            Frame();
        }
        return true;
    }

    private void Must(Func<bool> condition, float maxSeconds, string what)
    {
        if (!Until(condition, maxSeconds))
        {
            var log = string.Join(" | ", host.Log.Entries.TakeLast(6).Select(e => e.Text));
            throw new BotException($"no llega {what} (escena {host.Scenes.ActiveSceneName}; registro: {log})");
        }
    }

    private void RunUntilTime(float since, float seconds)
    {
        while (Now - since < seconds - options.FrameTime / 2)
        {
            Frame();
        }
    }

    public void Dispose()
    {
        host.MakeCurrent();
        host.Dispose();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class BotException(string message) : Exception(message);
}
