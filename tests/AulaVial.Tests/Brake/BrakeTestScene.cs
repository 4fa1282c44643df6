using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Brake;

/// <summary>
/// The real brake scene for a participant in the simulator round, on the manual clock. With
/// <c>scriptedStops</c> the score manager no longer hears the car stop, so the test hands the
/// controller its stops itself (<see cref="Stop"/>) while the car drives on unjudged.
/// </summary>
internal sealed class BrakeTestScene : IDisposable
{
    public BrakeTestScene(bool scriptedStops = true, int codigo = 1234, params DatosSimulador[] stored)
    {
        T = new GameTestHost(firstScene: null);
        T.Http.AutoRespond = _ => new HttpResponse(200, "{\"status\":true,\"message\":\"\",\"data\":{}}");
        Participante = Participante.init(new Participante { id = 5, codigo = codigo, apodo = "Ana", avatar = "avatar_01", ronda = 2, puntos = 15000 });
        Participante.iniciarRonda(2);
        foreach (var record in stored)
        {
            Participante.AddSimulatorRound(record);
        }
        GameDataParticipante.getInstance().Participante = Participante;
        T.Host.LoadFirstScene(GameScenes.CarBrake);
        Controller = T.Find<CarBrakeSceneController>();
        Ui = T.Find<CarBrakeSceneUiController>();
        Rounds = T.Find<RoundManager>();
        Attempts = T.Find<AttemptsManager>();
        Player = T.Find<PlayerController>();
        Score = T.Find<ScoreManager>();
        if (scriptedStops)
        {
            Controller.Context.OnBrake -= Score.CountScore;
        }
        Controller.Context.OnModeSwitched += () => Switches++;
        T.Host.Tick();
    }

    public GameTestHost T { get; }
    public Participante Participante { get; }
    public CarBrakeSceneController Controller { get; }
    public CarBrakeSceneUiController Ui { get; }
    public RoundManager Rounds { get; }
    public AttemptsManager Attempts { get; }
    public PlayerController Player { get; }
    public ScoreManager Score { get; }

    /// <summary>Attempts prepared so far (each raises OnModeSwitched once).</summary>
    public int Switches { get; private set; }

    public string Lights => string.Join(",", new[] { Attempts.attempt1, Attempts.attempt2, Attempts.attempt3 }.Select(a => a.result));

    public bool Shown(string name) => T.Scene.Find(name) is { ActiveInHierarchy: true };

    public string TextOf(string name) => T.Scene.Get(name).GetComponent<Text>()!.Value;

    public int Count(string line) => T.Lines().Count(l => l == line);

    /// <summary>Update requests sent so far.</summary>
    public int Updates => T.Http.Requests.Count(r => r.Request.Url.Contains("/api/user/update/", StringComparison.Ordinal));

    /// <summary>A stop judged with this score, as the score manager would hand it over.</summary>
    public void Stop(int score)
    {
        Score.score = score;
        Controller.ObtainScore(score);
    }

    public void Run(float seconds) => T.Host.RunFor(seconds);

    public void Dispose() => T.Dispose();
}
