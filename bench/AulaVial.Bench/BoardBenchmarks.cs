using System.Globalization;
using BenchmarkDotNet.Attributes;
using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.Screens;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Bench;

/// <summary>
/// The trainer's board on its real screen, headless: one 5 s reload applied to the rows and the
/// frame after it, at 10, 100 and 1,000 players. Reloads alternate between two answers of the same
/// class (a tenth of the players scored, some moved, one gone and one new), as a class in play gives.
/// The reference is the bare work of a reload: the same count of plain row records with their texts.
/// The reading of the answer is measured apart: the game does it on a worker (see BoardReloadBenchmark
/// for the main-thread time of a whole reload through the client).
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private HeadlessHost host = null!;
    private AdminMainUiController ui = null!;
    private List<Participante>[] answers = null!;
    private PlainRow[] plain = null!;
    private string answerText = "";
    private int next;

    [Params(10, 100, 1000)]
    public int Players { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions
        {
            LogToConsole = false,
            RandomSeed = 1,
            HttpTransport = new FakeHttpTransport(),
            PingTransport = new FakePingTransport(),
            NameResolver = new FakeNameResolver(),
            PreferencesPath = Path.Combine(Path.GetTempPath(), "aulavial-bench-prefs.json"),
        });
        AppServices.Settings = ClientSettings.Create("http://127.0.0.1:9/admin/", "secreto-de-pruebas-0001", "127.0.0.1");
        GameScenes.Register();
        GameDataProfesor.GetInstance().Curso = new CourseItem { codigo = 12345678, rondaMax = 0, descripcion = "Banco" };
        host.LoadFirstScene(GameScenes.AdminMain);
        host.RunFor(1f);
        // No course from here on: the screen's own 5 s reloads stop asking the (fake) server.
        GameDataProfesor.GetInstance().Curso = null;
        ui = host.Scenes.ActiveScene!.FindObjectOfType<AdminMainUiController>()!;

        var first = BoardClass.Players(Players, scored: false);
        answers = [first, BoardClass.Players(Players, scored: true)];
        answerText = BoardClass.Answer(BoardClass.Players(Players, scored: true, datosBytes: 5000));
        plain = new PlainRow[Players + 1];
        ui.InstantiateRankingElements(first);
        ui.rankingList.ApplyNow();
        host.RunFor(0.5f);
        next = 1;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public PlainRow[] PlainRowRecords()
    {
        var players = answers[next];
        next ^= 1;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            plain[i] = new PlainRow((i + 1).ToString(CultureInfo.InvariantCulture), p.apodo, p.ronda == -1 ? "--" : (p.ronda + 1).ToString(CultureInfo.InvariantCulture),
                p.puntos.ToString(CultureInfo.InvariantCulture), AdminRankingItem.GetLightFromStatus(p.estadoRonda));
        }
        return plain;
    }

    /// <summary>Reading the board's answer (about 5 KB of game data a player): on a worker in the game, no longer in the frame.</summary>
    [Benchmark]
    public int BoardAnswerRead() => AnswerReading.Read<PlayersAnswer>(answerText).Answer!.data.participantes.Count;

    /// <summary>The same answer read in one pass with each player's board row, as the game's worker reads it (the last list's texts kept).</summary>
    [Benchmark]
    public int BoardAnswerReadWithRows() => AnswerReading.ReadLong<PlayersAnswer>(answerText).Answer!.data.participantes.Count;

    [Benchmark]
    public void BoardFrame()
    {
        host.MakeCurrent();
        host.Tick();
    }

    [Benchmark]
    public void BoardReloadAndFrame()
    {
        host.MakeCurrent();
        ui.InstantiateRankingElements(answers[next]);
        // The whole list in this frame: the game spreads a long one over frames (see BoardReloadBenchmark).
        ui.rankingList.ApplyNow();
        next ^= 1;
        host.Tick();
    }

    public readonly record struct PlainRow(string Position, string? Name, string Round, string Points, AdminRankingItem.Light Light);
}
