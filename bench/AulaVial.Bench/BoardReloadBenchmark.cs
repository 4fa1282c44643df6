using System.Diagnostics;
using System.Globalization;
using AulaVial.Engine;
using static AulaVial.Serialized;

using static AulaVial.Bench.Stats;

namespace AulaVial.Bench;

/// <summary>
/// Main-thread time of the trainer's board reload, end to end on the real screen (headless): the
/// board's answer (every player with about 5 KB of game data, as the server sends it) arrives through
/// the client, is read (on a worker when long), and is applied to the rows in place. Each frame from
/// the answer's arrival to the board being applied is timed on the main thread; the worst of them is
/// the reload frame. Beside it, in the same run: the same reload with the answer read inside the frame
/// (as before), and the bare reference, the same count of plain row records built.
/// Arguments: [reloads] (default 40).
/// </summary>
internal static class BoardReloadBenchmark
{
    private const int DatosBytes = 5000;
    private const int Warmup = 5;

    public static int Run(string[] args)
    {
        var reloads = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 40;
        Console.WriteLine($"Board reload, {reloads} reloads per size, answers with {DatosBytes} B of game data per player (main-thread ms):");
        Console.WriteLine("| Players | answer | plain records | reload frame, read on a worker: median / worst | read in the frame (before): median / worst |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var players in new[] { 10, 100, 1000 }) Measure(players, reloads);
        return 0;
    }

    private static void Measure(int n, int reloads)
    {
        var http = new FakeHttpTransport();
        using var host = new HeadlessHost(new HostOptions
        {
            LogToConsole = false, RandomSeed = 1, HttpTransport = http, PingTransport = new FakePingTransport(),
            NameResolver = new FakeNameResolver(),
            PreferencesPath = Path.Combine(Path.GetTempPath(), "aulavial-bench-prefs.json"),
        });
        AppServices.Settings = ClientSettings.Create("http://127.0.0.1:9/admin/", "secreto-de-pruebas-0001", "127.0.0.1");
        GameScenes.Register();
        GameDataProfesor.GetInstance().Curso = new CourseItem { codigo = 12345678, rondaMax = 0, descripcion = "Banco" };
        host.LoadFirstScene(GameScenes.AdminMain);
        host.Tick();
        foreach (var pending in http.Pending.ToList()) pending.Reply(200, "{\"status\":true,\"data\":{}}");
        // No course from here on: the screen's own 5 s reloads stop asking.
        GameDataProfesor.GetInstance().Curso = null;
        host.RunFor(0.5f);
        var scene = host.Scenes.ActiveScene!;
        var admin = scene.FindObjectOfType<AdminMainSceneController>()!;
        var ui = scene.FindObjectOfType<AdminMainUiController>()!;
        var client = new MyHttpServices(admin);

        List<Participante>[] lists = [BoardClass.Players(n, scored: false, DatosBytes), BoardClass.Players(n, scored: true, DatosBytes)];
        string[] answers = [BoardClass.Answer(lists[0]), BoardClass.Answer(lists[1])];

        var aside = new List<double>();
        var inline = new List<double>();
        var plain = new List<double>();
        var pauses = new List<double>();
        var rows = new (string, string?, string, string)[n + 1];
        var watch = new Stopwatch();
        for (var i = 0; i < Warmup + reloads; i++)
        {
            var answer = answers[i % 2];
            // Through the client: the frame of arrival, frames while a worker reads, the frame it is applied in.
            var before = admin.LastBoard;
            client.postGetUsers(12345678, "12345678", admin);
            http.Next.Reply(200, answer);
            var worst = 0.0;
            var worstPause = 0.0;
            var worstGcs = "";
            int frameNo = 0, worstAt = 0;
            void Frame()
            {
                var pause = GC.GetTotalPauseDuration();
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                watch.Restart();
                host.Tick();
                var t = watch.Elapsed.TotalMilliseconds;
                if (t <= worst) return;
                worst = t;
                worstAt = frameNo;
                worstPause = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
                worstGcs = $"{GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}";
            }
            for (var frames = 0; admin.LastBoard == before && frames < 10_000; frames++)
            {
                Frame();
                frameNo++;
                if (AnswerReading.InFlight > 0) Thread.Sleep(1);
            }
            Frame();
            if (Environment.GetEnvironmentVariable("AULAVIAL_BENCH_GC") == "1" && i >= Warmup) Console.WriteLine($"  worst {worst:0.00} ms, of it collecting {worstPause:0.00} ms (gen 0/1/2: {worstGcs}), frame {worstAt} of {frameNo + 1}");

            if (i < Warmup) continue;
            aside.Add(worst);
            pauses.Add(worstPause);
        }

        // The references after, not between reloads: the answer read in the frame leaves megabytes of
        // its own behind, which a collection in the next reload's frames would otherwise have to copy.
        for (var i = 0; i < Warmup + reloads; i++)
        {
            // As before: the answer read inside the frame that applies it.
            watch.Restart();
            var (read, _) = AnswerReading.Read(answers[(i + 1) % 2]);
            ui.InstantiateRankingElements(read!.data.participantes);
            host.Tick();
            var inFrame = watch.Elapsed.TotalMilliseconds;

            watch.Restart();
            var list = lists[i % 2];
            for (var k = 0; k < list.Count; k++)
            {
                var p = list[k];
                rows[k] = ((k + 1).ToString(CultureInfo.InvariantCulture), p.apodo, p.ronda == -1 ? "--" : (p.ronda + 1).ToString(CultureInfo.InvariantCulture),
                    p.puntos.ToString(CultureInfo.InvariantCulture));
            }
            var bare = watch.Elapsed.TotalMilliseconds;
            if (i < Warmup) continue;
            inline.Add(inFrame);
            plain.Add(bare);
        }
        Console.WriteLine($"| {n:N0} | {answers[0].Length / 1e6:0.00} MB | {Median(plain):0.000} | {Median(aside):0.000} / {aside.Max():0.000} (collecting {pauses.Max():0.0}) | {Median(inline):0.000} / {inline.Max():0.000} |");
    }

}
