using System.Globalization;
using BenchmarkDotNet.Attributes;
using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial.Bench;

/// <summary>
/// The trainer's board on its real screen, headless: one 5 s reload applied to the rows and the
/// frame after it, at 10, 100 and 1,000 players. Reloads alternate between two answers of the same
/// class (a tenth of the players scored, some moved, one gone and one new), as a class in play gives.
/// The reference is the bare work of a reload: the same count of plain row records with their texts.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private HeadlessHost host = null!;
    private AdminMainUiController ui = null!;
    private List<Participante>[] answers = null!;
    private PlainRow[] plain = null!;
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

        var first = Class(Players, scored: false);
        answers = [first, Class(Players, scored: true)];
        plain = new PlainRow[Players + 1];
        ui.InstantiateRankingElements(first);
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
        next ^= 1;
        host.Tick();
    }

    /// <summary>
    /// A class of <paramref name="n"/> in the server's order (points first). The scored answer has a
    /// tenth of the class 500 points down and a step further in its round, the last player gone and a
    /// new one in.
    /// </summary>
    private static List<Participante> Class(int n, bool scored)
    {
        var players = new List<Participante>(n);
        for (var i = 0; i < n; i++)
        {
            var hit = scored && i % 10 == 3;
            players.Add(new Participante
            {
                id = 1000 + i,
                apodo = "Jugador " + i.ToString(CultureInfo.InvariantCulture),
                ronda = i % 5 == 4 ? -1 : 0,
                estadoRonda = i % 5 == 4 ? 0 : (hit ? 3 : 1 + i % 2),
                puntos = 15000 - i * 3 - (hit ? 500 : 0),
            });
        }
        if (scored)
        {
            players.RemoveAt(n - 1);
            players.Add(new Participante { id = 1000 + n, apodo = "Nuevo", ronda = -1, puntos = 15000 });
        }
        players.Sort((a, b) => b.puntos.CompareTo(a.puntos));
        return players;
    }

    public readonly record struct PlainRow(string Position, string? Name, string Round, string Points, AdminRankingItem.Light Light);
}
