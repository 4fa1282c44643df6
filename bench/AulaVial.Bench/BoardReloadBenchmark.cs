using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Globalization;
using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.Screens;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;
using static AulaVial.Bench.Stats;
using static System.Math;

namespace AulaVial.Bench;

/// <summary>
/// Main-thread time of the trainer's board reload, end to end on the real screen (headless): the
/// board's answer (every player with about 5 KB of game data, as the server sends it) arrives through
/// the client, is read (on a worker when long), and is applied to the rows in place (over frames for
/// a long list). Each frame from the answer's arrival to the rows standing in their places is timed on
/// the main thread; the worst of them is the reload frame (p50, p99 and max over the reloads), and beside
/// it the most CPU time a frame of the reload took on the main thread (what it did, not what it waited). Also per
/// reload: the frames it took, the frame that places the rows, bytes allocated (main thread and all
/// threads) and collections. Beside it, in the same run: a frame with no reload, the same reload with
/// the answer read and applied inside one frame (as before), and the bare reference, the same count of
/// plain row records built. Arguments: [reloads] (default 100).
/// </summary>
internal static class BoardReloadBenchmark
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    // CPU time of the calling thread (Linux CLOCK_THREAD_CPUTIME_ID): a frame's own work, without the
    // time its thread waited for a core or for a collection on this loaded machine.
    private static double ThreadCpuMs() => ClockGetTime(3, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;

    private const int DatosBytes = 5000;
    // Reloads before measuring: the first ones after start run code the JIT has not optimized yet.
    private const int Warmup = 30;

    // With AULAVIAL_BENCH_GC=1, frames of more CPU time than this are listed.
    private static readonly double SlowFrameMs = double.TryParse(Environment.GetEnvironmentVariable("AULAVIAL_BENCH_SLOW_MS"), CultureInfo.InvariantCulture, out var ms) ? ms : 4;

    public static int Run(string[] args)
    {
        var reloads = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 100;
        Console.WriteLine($"Board reload, {reloads} reloads per size, answers with {DatosBytes} B of game data per player (main-thread ms):");
        Console.WriteLine("| Players | answer | plain records | frame, no reload | reload frame p50 / p99 / max (collecting in max) | ratio p50 / no reload | its CPU time p50 / p99 / max | placing frame p50 | frames | allocated per reload: main / all threads | collections: all / gen 1+ / gen 2 / in reload frames | quiet frame after: max / taking a due collection: count, max | read and applied in one frame (before): p50 / max |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var players in new[] { 10, 100, 1000 }) Measure(players, reloads);
        return 0;
    }

    // Nearest rank.
    private static double Percentile(List<double> xs, double p)
    {
        var sorted = xs.Order().ToList();
        return sorted[Clamp((int)Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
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
        host.Ui.SkipHiddenUnchanged = Environment.GetEnvironmentVariable("AULAVIAL_BENCH_SKIP") != "0";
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
        var placing = new List<double>();
        var cpus = new List<double>();
        var idle = new List<double>();
        var collecting = new List<double>();
        // Reload frames by what they did: waiting for the reader, filling rows, placing them (and the frame after).
        List<double>[] byKind = [[], [], []];
        var quietFrames = new List<double>();
        var frameCounts = new List<double>();
        long mainBytes = 0, allBytes = 0;
        int gc0 = 0, gc1 = 0, gc2 = 0, inReloadFrames = 0;
        var rows = new (string, string?, string, string)[n + 1];
        var watch = new Stopwatch();
        var board = ui.rankingList;
        var heapBefore = 0L;
        var gcTrace = Environment.GetEnvironmentVariable("AULAVIAL_BENCH_GC") == "1";
        var fresh = Environment.GetEnvironmentVariable("AULAVIAL_BENCH_FRESH") == "1";
        using var split = gcTrace ? new GcPauseSplit() : null;
        for (var i = 0; i < Warmup + reloads; i++)
        {
            if (i == Warmup) split?.Take();
            // The fixtures (tens of MB of game data) and the board's rows, made by the first reload, are
            // long-lived: settled once, early in the warm-up, so no measured collection has to copy them
            // (a full collection just before measuring leaves the first measured frames touching moved memory).
            if (i == 1) heapBefore = GC.GetTotalMemory(true);
            // As the real transport gives it: new bytes of the whole answer for every reload, made off the main thread.
            var answer = answers[i % 2];
            var bytes = fresh ? Task.Run(() => System.Text.Encoding.UTF8.GetBytes(answer)).Result : null;
            // Through the client: the frame of arrival, frames while a worker reads, the frames it is applied in.
            var before = admin.LastBoard;
            var m0 = GC.GetAllocatedBytesForCurrentThread();
            var a0 = GC.GetTotalAllocatedBytes(precise: true);
            int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
            admin.PollBoard(client, 12345678);
            if (bytes is not null) http.Next.Reply(200, bytes);
            else http.Next.Reply(200, answer);
            var worst = 0.0;
            var worstPause = 0.0;
            var worstGcs = "";
            var placed = 0.0;
            var worstCpu = 0.0;
            int frameNo = 0, worstAt = 0;
            void Frame()
            {
                var pause = GC.GetTotalPauseDuration();
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                var wasApplying = board.Applying;
                var cpu = ThreadCpuMs();
                watch.Restart();
                host.Tick();
                var t = watch.Elapsed.TotalMilliseconds;
                var spent = ThreadCpuMs() - cpu;
                if (i >= Warmup) inReloadFrames += GC.CollectionCount(0) - g0;
                worstCpu = Max(worstCpu, spent);
                if (spent > SlowFrameMs && Environment.GetEnvironmentVariable("AULAVIAL_BENCH_GC") == "1")
                    Console.WriteLine($"  reload {i - Warmup}, frame {frameNo + 1}: {t:0.00} ms, CPU {spent:0.00} ms, {(wasApplying ? board.Applying ? "filling" : "placing" : "reading")}");
                if (wasApplying && !board.Applying) placed = t;
                if (i >= Warmup) byKind[wasApplying ? board.Applying ? 1 : 2 : 0].Add(t);
                frameNo++;
                if (t <= worst) return;
                worst = t;
                worstAt = frameNo;
                worstPause = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
                worstGcs = $"{GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}";
            }
            while ((admin.LastBoard == before || board.Applying) && frameNo < 10_000)
            {
                Frame();
                if (AnswerReading.InFlight > 0) Thread.Sleep(1);
            }
            // The frame after: what the rows' changes cost the layout.
            Frame();
            // The board's quiet frame: a long list asks for a due young collection there.
            var taken0 = host.YoungCollectionsTaken;
            var quietGcs = GC.CollectionCount(0);
            var quietPause = GC.GetTotalPauseDuration();
            watch.Restart();
            host.Tick();
            var quietFrame = watch.Elapsed.TotalMilliseconds;
            if (gcTrace && i >= Warmup && quietFrame > SlowFrameMs)
                Console.WriteLine($"  reload {i - Warmup}, quiet frame: {quietFrame:0.00} ms, {GC.CollectionCount(0) - quietGcs} collections, pausing {(GC.GetTotalPauseDuration() - quietPause).TotalMilliseconds:0.00} ms");
            var tookOne = host.YoungCollectionsTaken != taken0;
            watch.Restart();
            host.Tick();
            var quiet = watch.Elapsed.TotalMilliseconds;
            if (Environment.GetEnvironmentVariable("AULAVIAL_BENCH_GC") == "1" && i >= Warmup)
            {
                var gi = GC.GetGCMemoryInfo(GCKind.Any);
                Console.WriteLine($"  reload {i - Warmup}: worst {worst:0.00} ms, of it collecting {worstPause:0.00} ms (gen 0/1/2: {worstGcs}), frame {worstAt} of {frameNo}; " +
                    $"last collection: gen {gi.Generation}, promoted {gi.PromotedBytes / 1e6:0.0} MB, heap {gi.HeapSizeBytes / 1e6:0} MB, pause {gi.PauseDurations[0].TotalMilliseconds:0.0} ms");
            }

            if (i < Warmup) continue;
            aside.Add(worst);
            cpus.Add(worstCpu);
            pauses.Add(worstPause);
            placing.Add(placed);
            idle.Add(quiet);
            if (tookOne) collecting.Add(quietFrame);
            else quietFrames.Add(quietFrame);
            frameCounts.Add(frameNo);
            mainBytes += GC.GetAllocatedBytesForCurrentThread() - m0;
            allBytes += GC.GetTotalAllocatedBytes(precise: true) - a0;
            gc0 += GC.CollectionCount(0) - c0;
            gc1 += GC.CollectionCount(1) - c1;
            gc2 += GC.CollectionCount(2) - c2;
        }

        if (split != null)
            foreach (var p in split.Take()) Console.WriteLine($"  in the reloads, {GcPauseSplit.Describe(p)}");
        if (Environment.GetEnvironmentVariable("AULAVIAL_BENCH_GC") == "1")
        {
            var q0 = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(60);
            Console.WriteLine($"  a frame with no reload allocates {(GC.GetAllocatedBytesForCurrentThread() - q0) / 60.0 / 1024:0.0} KB on the main thread");
            for (var g = 0; g <= 1; g++)
            {
                var w = Stopwatch.StartNew();
                GC.Collect(g, GCCollectionMode.Forced, blocking: true);
                Console.WriteLine($"  a gen {g} collection now: {w.Elapsed.TotalMilliseconds:0.00} ms, promoted {GC.GetGCMemoryInfo(GCKind.Ephemeral).PromotedBytes / 1e6:0.00} MB");
                foreach (var p in split!.Take()) Console.WriteLine($"    forced, {GcPauseSplit.Describe(p)}");
            }
            // The same gen 0 collection with the older generations' cards just cleared by a full one:
            // what the cards the reloads left set cost it.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            split!.Take();
            var clean = Stopwatch.StartNew();
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            Console.WriteLine($"  a gen 0 collection just after a full one: {clean.Elapsed.TotalMilliseconds:0.00} ms ({Process.GetCurrentProcess().Threads.Count} threads, {GC.GetGCMemoryInfo().HeapSizeBytes / 1e6:0} MB heap, {GC.GetGCMemoryInfo().FragmentedBytes / 1e6:0} MB fragmented)");
            foreach (var p in split.Take()) Console.WriteLine($"    forced, {GcPauseSplit.Describe(p)}");
            // Once more with nothing young anywhere and the cards cleared by a young collection before it.
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            split.Take();
            var bare = Stopwatch.StartNew();
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            Console.WriteLine($"  a gen 0 collection with nothing young and no card left: {bare.Elapsed.TotalMilliseconds:0.00} ms");
            foreach (var p in split.Take()) Console.WriteLine($"    forced, {GcPauseSplit.Describe(p)}");
            if (Environment.GetEnvironmentVariable("AULAVIAL_BENCH_GC_EMPTY") == "1")
            {
                ui.InstantiateRankingElements([]);
                board.ApplyNow();
                host.RunFrames(3);
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                split.Take();
                var empty = Stopwatch.StartNew();
                GC.Collect(0, GCCollectionMode.Forced, blocking: true);
                Console.WriteLine($"  the same with the board emptied: {empty.Elapsed.TotalMilliseconds:0.00} ms ({GC.GetGCMemoryInfo().HeapSizeBytes / 1e6:0} MB heap)");
                foreach (var p in split.Take()) Console.WriteLine($"    forced, {GcPauseSplit.Describe(p)}");
            }
            for (var k = 0; k < 2; k++)
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                AnswerReading.ReadLong<PlayersAnswer>(answers[k]);
                Console.WriteLine($"  reading alone: {(GC.GetAllocatedBytesForCurrentThread() - b0) / 1024} KB");
            }
        }
        if (Environment.GetEnvironmentVariable("AULAVIAL_BENCH_GC") == "1") Console.WriteLine($"  live heap grew {(GC.GetTotalMemory(true) - heapBefore) / 1e6:0.0} MB over {Warmup - 1 + reloads} reloads");
        // The references after, not between reloads: the answer read in the frame leaves megabytes of
        // its own behind, which a collection in the next reload's frames would otherwise have to copy.
        for (var i = 0; i < Warmup + reloads; i++)
        {
            // As before: the answer read inside the frame that applies it.
            watch.Restart();
            var (read, _) = AnswerReading.Read<PlayersAnswer>(answers[(i + 1) % 2]);
            ui.InstantiateRankingElements(read!.data.participantes);
            board.ApplyNow();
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
        var maxAt = aside.IndexOf(aside.Max());
        string[] kinds = ["reading", "filling", "placing and after"];
        if (gcTrace)
            for (var k = 0; k < 3; k++)
                if (byKind[k].Count > 0)
                    Console.WriteLine($"  {kinds[k]} frames: {byKind[k].Count}, p50 {Median(byKind[k]):0.00} / p99 {Percentile(byKind[k], 0.99):0.00} / max {byKind[k].Max():0.00} ms");
        Console.WriteLine($"| {n:N0} | {answers[0].Length / 1e6:0.00} MB | {Median(plain):0.000} | {Median(idle):0.00} | {Median(aside):0.00} / {Percentile(aside, 0.99):0.00} / {aside.Max():0.00} ({pauses[maxAt]:0.0}) | {Median(aside) / Median(idle):0.00}x | {Median(cpus):0.00} / {Percentile(cpus, 0.99):0.00} / {cpus.Max():0.00} | " +
            $"{Median(placing):0.00} | {Median(frameCounts):0} | {mainBytes / reloads / 1024.0:0} KB / {allBytes / reloads / 1e6:0.00} MB | {gc0}/{gc1}/{gc2}/{inReloadFrames} in {reloads} | {(quietFrames.Count > 0 ? quietFrames.Max() : 0):0.00} / {collecting.Count}, {(collecting.Count > 0 ? collecting.Max() : 0):0.00} | {Median(inline):0.00} / {inline.Max():0.00} |");
    }

}
