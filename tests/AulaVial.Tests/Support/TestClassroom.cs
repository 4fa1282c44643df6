using System.Diagnostics;
using System.Globalization;
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Questions;
using AulaVial.Screens;
using AulaVial.Trainer;

namespace AulaVial.Tests;

/// <summary>
/// A whole class in one test: the real server of a <see cref="TrainerClass"/>, the trainer's console
/// and N player devices, headless on the test's thread and stepped together. Every frame advances
/// each device by the same game time, after waiting (bounded) for the loopback answers it awaits,
/// as <see cref="HeadlessHost.RunUntil"/> does for one host. The steps of <see cref="PlayerSteps"/>,
/// <see cref="RoundSteps"/> and <see cref="TrainerClass"/> step the whole class when used on its devices.
/// </summary>
internal sealed class TestClassroom : IDisposable
{
    private const float Dt = RoundSteps.Dt;

    private readonly TrainerClass world;
    private readonly List<GameTestHost> devices = [];
    private readonly List<GameTestHost> players = [];

    public TestClassroom(TrainerClass world, int players, int? codigo = null)
    {
        this.world = world;
        Codigo = codigo ?? world.Morning;
        Console = Seat(GameScenes.AdminLogIn);
        for (var i = 0; i < players; i++)
        {
            this.players.Add(Seat(GameScenes.PlayerLogIn));
        }
    }

    public int Codigo { get; }

    public string Code => Codigo.ToString(CultureInfo.InvariantCulture);

    /// <summary>The trainer's console.</summary>
    public GameTestHost Console { get; }

    public IReadOnlyList<GameTestHost> Players => players;

    private GameTestHost Seat(string firstScene)
    {
        var device = world.Host(firstScene);
        device.Room = this;
        devices.Add(device);
        return device;
    }

    // The trainer.

    /// <summary>Signs the trainer in and opens the class's course; ends on the console's main screen.</summary>
    public void SignInTrainer() => world.SignInTo(Console, Codigo);

    /// <summary>Opens the course's next round from the console's menu, as the trainer does.</summary>
    public void OpenNextRound()
    {
        var ui = Console.Find<AdminMainUiController>();
        Console.Host.MakeCurrent();
        var curso = GameDataProfesor.GetInstance().Curso!;
        var next = curso.rondaMax + 1;
        Console.Host.Input.Click(AdminMainScene.MenuButton);
        Console.RunFor(0.4f);
        Console.Host.Input.Click(AdminMainScene.NextRoundButton);
        Console.Until(() => Console.Shown(AdminMainScene.RoundPanelName) && ui.tutorial.ActiveInHierarchy, "the round's tutorial");
        Console.RunFor(0.5f);
        if (ui.btnShowVideo.GameObject.ActiveInHierarchy)
        {
            Console.Host.Input.Click(AdminMainScene.VideoButton);
            Console.Until(() => ui.btnNextRound.Interactable, "the explanation gives the start back", CarouselExplanation.Length + 2f);
        }
        Console.Host.Input.Click(AdminMainScene.StartRoundButton);
        Console.Until(() => curso.rondaMax == next, "round " + (next + 1) + " opens");
        // The big round sign stays for a few seconds over the menu; the trainer goes on once it has gone.
        Console.Until(() => Console.Shown(AdminMainScene.RoundPanelName) && ui.roundMessage.ActiveSelf, "the round sign shows", 5f);
        Console.Until(() => !Console.Shown(AdminMainScene.RoundPanelName), "the round sign closes", 10f);
    }

    /// <summary>Reloads the board with the space key and waits for the answer to that reload.</summary>
    public void ReloadBoard()
    {
        var controller = Console.Find<AdminMainSceneController>();
        Console.Host.Input.PressKey(Key.Space);
        // The key is read in the next frame, after the answers already in were handed over: the reload
        // it sends is the one to wait for.
        Console.Tick();
        var before = controller.LastBoard;
        Console.Until(() => !ReferenceEquals(controller.LastBoard, before), "the board's reload is answered");
    }

    /// <summary>Every row of the board, top to bottom, as the trainer reads it.</summary>
    public IReadOnlyList<BoardLine> Board =>
        Console.Find<AdminMainUiController>().rankingList.BoardRows.Select(BoardLine.Of).ToList();

    /// <summary>The board's row of one player.</summary>
    public BoardLine Row(string apodo) =>
        Board.SingleOrDefault(r => r.Name == apodo) ?? throw new InvalidOperationException(apodo + " is not on the board: " + string.Join(", ", Board));

    // The players.

    /// <summary>Signs player <paramref name="player"/> in with a nickname and avatar; ends in the hub.</summary>
    public void SignIn(int player, string apodo, int avatarId = 1) => players[player].SignIn(Code, apodo, avatarId);

    /// <summary>Player <paramref name="player"/> picks a question round in the hub (the trainer has opened it).</summary>
    public void Enter(int player, int ronda)
    {
        var t = players[player];
        t.Enter(ronda);
        t.Until(() => t.Quiz().GameObject.ActiveInHierarchy || t.Carousel().GameObject.ActiveInHierarchy, "the round's panel opens");
    }

    /// <summary>
    /// Player <paramref name="player"/> answers the quiz's next question, rightly or not, <paramref name="after"/>
    /// seconds after this call finds it answerable (its countdown may have started earlier, while other
    /// devices acted); returns once the verdict is shown, the moment the quiz saves.
    /// </summary>
    public void Answer(int player, bool right, float after = 1f)
    {
        var t = players[player];
        var quiz = t.Quiz();
        var started = t.UntilAnswerable(() => quiz.btnAnswer1.Interactable);
        t.RunUntilTime(started, after);
        var correct = quiz.actualQuiz!.correctQuestionIndex;
        t.Host.Input.Click(GamePanels.QuizAnswerButtons[right ? correct : (correct + 1) % 3]);
        t.Tick();
        var answered = Time.TimeSinceStart;
        t.RunUntilTime(answered, 2.5f);
    }

    /// <summary>Player <paramref name="player"/> answers every remaining question rightly and closes the summary.</summary>
    public void FinishQuiz(int player)
    {
        var t = players[player];
        var quiz = t.Quiz();
        while (quiz.numPregunta < quiz.quizList.Count - 1)
        {
            Answer(player, right: true);
        }
        var summary = t.Scene.FindObjectOfType<ResumenPuntosController>(includeInactive: true)!;
        t.Until(() => summary.btnClose.ActiveInHierarchy, "the summary's close button", 30f);
        t.Host.Input.Click(GamePanels.SummaryClose);
        t.Until(() => t.Shown(PlayerMainScene.RoundList) && !t.Find<Animator>().IsPlaying(), "back in the round list", 15f);
    }

    // Stepping.

    /// <summary>One frame of every device; <paramref name="owner"/> is current afterwards.</summary>
    public void Step(GameTestHost owner, float dt = Dt)
    {
        Frame(dt, Stopwatch.StartNew());
        owner.Host.MakeCurrent();
    }

    public void RunFor(GameTestHost owner, float seconds, float dt = Dt)
    {
        var spent = Stopwatch.StartNew();
        for (var i = 0; i < Frames(seconds, dt); i++)
        {
            Frame(dt, spent);
        }
        owner.Host.MakeCurrent();
    }

    /// <summary>
    /// Frames of every device until <paramref name="condition"/> holds, checked with <paramref name="owner"/>
    /// current (before the first frame and after each), or <paramref name="maxSeconds"/> of game time passed.
    /// </summary>
    public bool RunUntil(GameTestHost owner, Func<bool> condition, float maxSeconds, float dt = Dt)
    {
        owner.Host.MakeCurrent();
        if (condition())
        {
            return true;
        }
        var spent = Stopwatch.StartNew();
        for (var i = 0; i < Frames(maxSeconds, dt); i++)
        {
            Frame(dt, spent);
            owner.Host.MakeCurrent();
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    private void Frame(float dt, Stopwatch spent)
    {
        foreach (var device in devices)
        {
            var host = device.Host;
            if (spent.Elapsed < host.Options.RealIoWaitLimit)
            {
                // One frame of RunUntil: it first waits for the host's loopback answers in flight.
                var frame = host.Clock.FrameCount;
                host.RunUntil(() => host.Clock.FrameCount > frame, dt, dt);
            }
            else
            {
                host.Tick(dt);
            }
        }
    }

    private static int Frames(float seconds, float dt) => Math.Max(0, (int)Math.Ceiling(seconds / dt - 1e-4));

    public void Dispose()
    {
        foreach (var device in devices)
        {
            device.Dispose();
        }
    }
}

/// <summary>One row of the trainer's board as it reads: the lamp that is lit, not the row's own idea of it.</summary>
internal sealed record BoardLine(string Position, string Name, string Round, string Points, AdminRankingItem.Light Light)
{
    public static BoardLine Of(AdminRankingItem row)
    {
        (AdminRankingItem.Light Light, Image Lamp)[] lamps =
            [(AdminRankingItem.Light.Red, row.redLight), (AdminRankingItem.Light.Yellow, row.yellowLight), (AdminRankingItem.Light.Green, row.greenLight)];
        var lit = lamps.Where(l => l.Lamp.GameObject.ActiveSelf).Select(l => l.Light).ToList();
        Assert.True(lit.Count <= 1, row.nameText.Value + " has " + lit.Count + " lamps lit");
        return new BoardLine(row.positionText.Value, row.nameText.Value, row.roundText.Value, row.scoreText.Value,
            lit.Count == 1 ? lit[0] : AdminRankingItem.Light.None);
    }
}
