/*
 * Puts a timed load on a game server and prints how its latencies compare with those of a bare
 * endpoint. RunAsync starts or targets a server, signs the players in, and hands over to one of
 * three mode methods. Each of these builds traffic streams, which pair a rate with a send
 * function, and gives them to RunPhaseAsync. There one scheduler thread fires the requests on
 * time, and each outcome goes to its stream's LatencyRecorder. The base URL, seal secret, course
 * code and player ids are shared by the streams, so they must be set before the first phase.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using AulaVial.Protocol;
using AulaVial.Server;
using AulaVial.Server.Storage;

namespace AulaVial.LoadDriver;

/// <summary>
/// Signs N players in to one course, then sends sealed requests at constant arrival rates (open loop:
/// each request has a due time fixed by its rate, and its latency counts from that due time, so a slow
/// server cannot slow the offered load), alongside a bare ASP.NET Core form endpoint measured in the
/// same run. Modes: "updates" (progress updates alone), "class" (updates, the hubs' player lists and
/// the console's board reloads at a class's rhythm), "saturate" (the highest update rate held within
/// the p99 goal, beside the bare endpoint's).
/// </summary>
sealed class LoadRun(LoadOptions options)
{
    /// <summary>
    /// Used only for the trainer created in the in-process server's temporary data; with a target
    /// URL the password comes from the environment.
    /// </summary>
    const string TrainerPassword = "carga-local-sin-red";

    /// <summary>
    /// A Random instance is not thread-safe and the requests run concurrently, so each use takes a
    /// lock on it. The seed fixes the sequence of numbers, but not which request draws which.
    /// </summary>
    readonly Random _random = new(1234);
    HttpClient _http = null!, _console = null!;
    string _baseUrl = "", _secret = "", _bareUrl = "";
    int _codigo;
    int[] _ids = [];
    string[] _datos = [];
    /// <summary>
    /// Requests started and not yet finished, across the streams of a phase; the scheduler compares
    /// it with MaxInFlight.
    /// </summary>
    int _inFlight;
    /// <summary>
    /// Null when there is no WAL to watch, which turns the sampling off.
    /// </summary>
    string? _walFile;
    /// <summary>
    /// Set only when the in-process server stores to SQLite; for other targets the restart and hold
    /// figures stay 0.
    /// </summary>
    SqliteGameStore? _sqlite;

    /// <summary>
    /// Prepares the target, the clients and the players, runs the chosen mode and returns the
    /// process's exit code. The finally block cleans up after a failure at any stage, so what may
    /// not have been started yet is tested for null.
    /// </summary>
    public async Task<int> RunAsync()
    {
        AulaVialServer? server = null;
        BareEndpoint? bare = null;
        string? tempDir = null;
        // Requests beyond the connection limit wait inside the client, and that wait counts in
        // their latency. One that outlasts the 10 s timeout throws and is recorded as an error.
        _http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = options.Connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.All,
        }) { Timeout = TimeSpan.FromSeconds(10) };
        // The trainer's console: its own connection and session cookie, and it accepts compressed answers as the
        // game does; it decompresses them itself, to count the bytes that crossed the wire.
        _console = new HttpClient(new SocketsHttpHandler
        {
            CookieContainer = new CookieContainer(),
            AutomaticDecompression = DecompressionMethods.None,
        }) { Timeout = TimeSpan.FromSeconds(60) };
        // Each encoding offered here needs its case in PostCountingAsync, which throws on one it
        // does not know.
        _console.DefaultRequestHeaders.AcceptEncoding.ParseAdd("gzip, deflate, br");
        try
        {
            string trainer, password;
            if (options.Url is null)
            {
                tempDir = Directory.CreateTempSubdirectory("aulavial-load-").FullName;
                server = await AulaVialServer.StartAsync(new ServerOptions { DataDir = tempDir, Database = options.Database });
                (trainer, password) = ("carga", TrainerPassword);
                await server.Trainers.AddAsync(trainer, password);
                _codigo = (await server.Courses.AddAsync(trainer, "hoy", "Curso de carga")).Codigo;
                _baseUrl = server.BaseUrl;
                _secret = server.SealSecret;
                // SQLite names its write-ahead log after the database file with "-wal" added.
                if (server.Store is SqliteGameStore sqlite) (_sqlite, _walFile) = (sqlite, sqlite.FilePath + "-wal");
                Console.WriteLine($"In-process server at {_baseUrl} on {server.Store.GetType().Name}");
            }
            else
            {
                // Action names are appended directly to the base URL, so it must end in a slash.
                _baseUrl = options.Url.EndsWith('/') ? options.Url : options.Url + "/";
                // LoadOptions has already refused a URL without a secret and a course, so neither
                // is null here.
                _secret = options.Secret!;
                _codigo = options.Course!.Value;
                (trainer, password) = (options.Trainer ?? "", Environment.GetEnvironmentVariable("AULAVIAL_PASSWORD") ?? "");
                _walFile = options.WalFile;
                Console.WriteLine($"Target server at {_baseUrl}");
            }
            // The reference runs in this process whichever server is the target.
            bare = await BareEndpoint.StartAsync();
            _bareUrl = bare.Url;

            // Sixteen variants made in advance keep the cost of building game data out of the
            // measured phases; requests take them in turn by index modulo 16.
            _datos = Enumerable.Range(0, 16).Select(i => GameData(options.DatosBytes, i)).ToArray();
            var signIn = Stopwatch.StartNew();
            _ids = await SignInPlayersAsync();
            Console.WriteLine($"{_ids.Length} players signed in to course {_codigo} in {signIn.Elapsed.TotalSeconds:F1} s");
            // Only the board stream uses the console's session, so the other modes need no trainer
            // login.
            if (options.Mode == "class") await LoginConsoleAsync(trainer, password);
            if (options.Mode is "class" or "saturate")
            {
                // A class in play: every row already holds its game data, so the run measures updates that
                // replace it, not rows growing from their sign-in's "{}".
                var fill = Stopwatch.StartNew();
                // Sends as fast as 32 parallel requests allow, with no due times, and nothing here
                // is recorded. The points run from 13000 to 16999, the same range the update
                // stream draws from.
                await Parallel.ForAsync(0, _ids.Length, new ParallelOptions { MaxDegreeOfParallelism = 32 },
                    async (i, _) => await UpdateAsync(_ids[i], 13000 + i % 4000, _datos[i % _datos.Length]));
                Console.WriteLine($"Every player's game data stored once ({options.DatosBytes} B) in {fill.Elapsed.TotalSeconds:F1} s");
            }

            // LoadOptions accepts three mode names only, so the default arm stands for "updates".
            return options.Mode switch
            {
                "class" => await ClassRhythmAsync(),
                "saturate" => await SaturateAsync(),
                _ => await UpdatesAsync(),
            };
        }
        finally
        {
            // Clients go first, then the servers, and the data folder last, since the in-process
            // server keeps its files there until it is disposed.
            _http.Dispose();
            _console.Dispose();
            if (bare is not null) await bare.DisposeAsync();
            if (server is not null) await server.DisposeAsync();
            // A folder that cannot be deleted is left behind rather than turning a finished run
            // into a failure.
            if (tempDir is not null) try { Directory.Delete(tempDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs updates and bare posts in the same phase, so both latencies come from the same
    /// conditions.
    /// </summary>
    async Task<int> UpdatesAsync()
    {
        TrafficStream[] streams = [UpdateStream(options.Rate), BareStream(options.TrivialRate)];
        await WarmUpAsync(streams);
        Console.WriteLine($"Measuring: {options.DurationSeconds} s at {options.Rate} updates/s and {options.TrivialRate} bare posts/s");
        var result = await RunPhaseAsync(streams, options.DurationSeconds);
        return Report(result);
    }

    /// <summary>
    /// Adds player lists and board reloads to the updates. A board period of 5 s is a rate of
    /// 0.2/s: one reload in a 5 s warm-up and 12 in a 60 s measurement.
    /// </summary>
    async Task<int> ClassRhythmAsync()
    {
        TrafficStream[] streams =
        [
            UpdateStream(options.Rate), ListStream(options.ListRate), BoardStream(1 / options.BoardPeriod), BareStream(options.TrivialRate),
        ];
        await WarmUpAsync(streams);
        Console.WriteLine($"Measuring the class rhythm: {options.DurationSeconds} s at {options.Rate} updates/s, {options.ListRate} player lists/s, " +
                          $"a board every {options.BoardPeriod} s, {options.TrivialRate} bare posts/s");
        var result = await RunPhaseAsync(streams, options.DurationSeconds);
        return Report(result);
    }

    /// <summary>Raises the rate step by step until p99 leaves the goal or requests fail, for updates and then for the bare endpoint.</summary>
    async Task<int> SaturateAsync()
    {
        // From 1250/s the rates go 1500, 1800, 2150 (2160 rounded to the nearest 50), 2600 and so
        // on. If the search ends on the step or rate limit instead of a failed rate, the figure
        // held is a lower bound.
        const int MaxSteps = 16;
        const double Step = 1.2;
        var held = new Dictionary<string, double>();
        foreach (var kind in new[] { "update", "bare" })
        {
            var rate = options.Rate;
            // Stays 0 when even the first rate is not held.
            held[kind] = 0;
            for (var step = 0; step < MaxSteps && rate <= LoadOptions.MaxRate; step++, rate = Math.Round(rate * Step / 50) * 50)
            {
                var stream = kind == "update" ? UpdateStream(rate) : BareStream(rate);
                // A short run at the new rate, with its result discarded, keeps the jump from the
                // last rate out of the measurement.
                await RunPhaseAsync([stream], Math.Min(2, options.WarmupSeconds));
                var phase = await RunPhaseAsync([stream], options.DurationSeconds);
                var r = phase.Recorders[0];
                var wal = kind == "update" && phase.WalMaxBytes > 0
                    ? $"  WAL ≤ {phase.WalMaxBytes / 1e6:F1} MB, {phase.WalTruncations} restarts, held ≤ {phase.WalHoldMaxMs:F1} ms" : "";
                // A phase without a single success has a p99 of NaN, and comparing NaN gives
                // false, so it counts as not held.
                var ok = r.Errors == 0 && r.Dropped == 0 && r.PercentileMs(99) <= options.P99GoalMs;
                Console.WriteLine($"{kind,-7} {rate,8:F0}/s  p99 {r.PercentileMs(99),7:F2} ms  p99.9 {r.PercentileMs(99.9),7:F2} ms  errors {r.Errors}  dropped {r.Dropped}  {(ok ? "held" : "not held")}{wal}");
                // The rate is stored only after this test, so the last one that passed remains.
                if (!ok) break;
                held[kind] = rate;
            }
        }
        // NaN rather than a division by zero when the bare endpoint held no rate.
        var ratio = held["bare"] > 0 ? held["update"] / held["bare"] : double.NaN;
        Console.WriteLine($"Saturation (p99 ≤ {options.P99GoalMs} ms, no error): updates {held["update"]:F0}/s, bare endpoint {held["bare"]:F0}/s, ratio {ratio:F2}");
        // A rate that is not held is the expected end of the search, so it does not make the exit
        // code a failure.
        return 0;
    }

    /// <summary>
    /// Runs the same streams and throws the figures away, but state they change is kept: a board
    /// reload here already moves the board mark, so the measured ones can ask for changes alone.
    /// </summary>
    async Task WarmUpAsync(TrafficStream[] streams)
    {
        if (options.WarmupSeconds <= 0) return;
        Console.WriteLine($"Warm-up: {options.WarmupSeconds} s");
        await RunPhaseAsync(streams, options.WarmupSeconds);
    }

    /// <summary>
    /// Picks a random player and points for each request, while the game data follows the request's
    /// index. The lock covers only the draws, not the sending.
    /// </summary>
    TrafficStream UpdateStream(double rate) => new("update", rate, async (i, due, r) =>
    {
        int id, puntos;
        lock (_random)
        {
            id = _ids[_random.Next(_ids.Length)];
            puntos = 13000 + _random.Next(4000);
        }
        Check(await UpdateAsync(id, puntos, _datos[i % _datos.Length]), due, r);
    });

    TrafficStream ListStream(double rate) => new("player list", rate, async (_, due, r) =>
    {
        Check(await PostAsync(_http, new GetUsersRequest(_codigo)), due, r);
    });

    // The mark of the console's last board answer (changes mode): 0 before the first, which carries everyone.
    long _boardMark;

    /// <summary>
    /// Reloads the board through the console's client and carries the mark from one answer to the
    /// next request. It takes two times: the latency from the due time, like the other streams, and
    /// the time from sending, kept with the answer's sizes.
    /// </summary>
    TrafficStream BoardStream(double rate) => new("board", rate, async (_, due, r) =>
    {
        var sent = Stopwatch.GetTimestamp();
        // Whole mode sends null instead of a mark.
        var (text, wire) = await PostCountingAsync(_console,
            new LoadGamersRequest(_codigo, options.Board == "changes" ? Interlocked.Read(ref _boardMark) : null));
        var took = Stopwatch.GetTimestamp() - sent;
        Check(text, due, r);
        r.Bytes(text.Length);
        using var doc = JsonDocument.Parse(text);
        var data = doc.RootElement.GetProperty("data");
        if (data.TryGetProperty("desde", out var mark))
        {
            // The mark only moves forward. If two reloads overlap and the answer with mark 40
            // arrives before the one with 35, the late 35 is ignored; when another request changes
            // the mark between the read and the swap, the loop looks again.
            var next = mark.GetInt64();
            long seen;
            while (next > (seen = Interlocked.Read(ref _boardMark)) && Interlocked.CompareExchange(ref _boardMark, next, seen) != seen) { }
        }
        r.Answer(wire, Encoding.UTF8.GetByteCount(text), data.GetProperty("participantes").GetArrayLength(), took);
    });

    /// <summary>
    /// Posts the fields of a real update with fixed values and no seal, so the bare endpoint reads
    /// a form body of the same shape and about the same size.
    /// </summary>
    TrafficStream BareStream(double rate) => new("bare", rate, async (i, due, r) =>
    {
        var form = new UpdateRequest(1, _codigo, 0, 2, 15000, _datos[i % _datos.Length]).Form();
        using var response = await _http.PostAsync(_bareUrl, new FormUrlEncodedContent(form));
        response.EnsureSuccessStatusCode();
        Check(await response.Content.ReadAsStringAsync(), due, r);
    });

    /// <summary>
    /// The server can refuse a request inside a successful HTTP answer, so the text decides. It
    /// must begin with exactly this prefix, without spaces. Refusals go to the errors and leave no
    /// latency, so the percentiles describe successes alone.
    /// </summary>
    static void Check(string answer, long due, LatencyRecorder r)
    {
        if (answer.StartsWith("{\"status\":true", StringComparison.Ordinal)) r.Record(Stopwatch.GetTimestamp() - due);
        else r.Error(answer);
    }

    Task<string> UpdateAsync(int id, int puntos, string datos)
    {
        return PostAsync(_http, new UpdateRequest(id, _codigo, 0, 2, puntos, datos));
    }

    /// <summary>
    /// The session cookie from this answer stays in the console client's container and goes with
    /// its later requests.
    /// </summary>
    async Task LoginConsoleAsync(string trainer, string password)
    {
        var answer = await PostAsync(_console, new LoginAdminRequest(trainer, password));
        if (!answer.StartsWith("{\"status\":true", StringComparison.Ordinal)) throw new InvalidOperationException("Console login refused: " + answer);
    }

    /// <summary>
    /// Creates the players 32 at a time and returns their ids in index order. Each task writes its
    /// own slot of the array, so no lock is needed; one refusal throws and ends the run.
    /// </summary>
    async Task<int[]> SignInPlayersAsync()
    {
        var ids = new int[options.Players];
        await Parallel.ForAsync(0, options.Players, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
        {
            var codigo = _codigo.ToString(CultureInfo.InvariantCulture);
            // Avatars cycle from 1 to 12: player 11 gets avatar_12 and player 12 gets avatar_1
            // again.
            var text = await PostAsync(_http, new CreateRequest(codigo, "Jugador " + i, "avatar_" + (i % 12 + 1), "{}"));
            using var doc = JsonDocument.Parse(text);
            if (!doc.RootElement.GetProperty("status").GetBoolean()) throw new InvalidOperationException("Sign-in refused: " + text);
            ids[i] = doc.RootElement.GetProperty("data").GetProperty("participante").GetProperty("id").GetInt32();
        });
        return ids;
    }

    /// <summary>
    /// Streams and Recorders run in parallel: index k in one belongs to index k in the other.
    /// </summary>
    sealed record PhaseResult(TrafficStream[] Streams, LatencyRecorder[] Recorders, TimeSpan Elapsed, long WalMaxBytes, double WalHoldMaxMs = 0, long WalTruncations = 0);

    /// <summary>One phase of constant-rate traffic. The scheduler thread fires each request at its due time.</summary>
    async Task<PhaseResult> RunPhaseAsync(TrafficStream[] streams, double seconds)
    {
        // The number of requests is fixed beforehand: 1250/s for 60 s gives 75000. A rate of 0
        // gives none, and the scheduler then passes over that stream.
        var counts = streams.Select(s => (int)Math.Floor(s.Rate * seconds)).ToArray();
        // Each request records at most one latency, so a slot for each is enough.
        var recorders = counts.Select(n => new LatencyRecorder(Math.Max(n, 1))).ToArray();
        var pending = new List<Task>(counts.Sum());
        var freq = Stopwatch.Frequency;
        var steps = streams.Select(s => s.Rate > 0 ? freq / s.Rate : double.PositiveInfinity).ToArray();
        var sent = new int[streams.Length];

        using var stopWatching = new CancellationTokenSource();
        // The store's counter runs on across phases, so this phase's restarts are the difference
        // from here.
        var truncationsBefore = _sqlite?.WalRestarts ?? 0;
        var holdMax = 0.0;
        // The sampling runs beside the traffic, and holdMax is read only after this task has been
        // awaited.
        var walWatch = WatchWalAsync(stopWatching.Token, () => holdMax = Math.Max(holdMax, (_sqlite?.LastWalHoldTicks ?? 0) * 1000.0 / Stopwatch.Frequency));
        // Starting 10 ms ahead gives the thread time to begin before the first request is due.
        var start = Stopwatch.GetTimestamp() + freq / 100;
        // Only this thread touches sent and pending while it runs, so neither needs a lock.
        // Task.Run moves the sending elsewhere, and a slow answer does not hold up the schedule.
        var scheduler = new Thread(() =>
        {
            while (true)
            {
                int next = -1;
                long due = long.MaxValue;
                for (var k = 0; k < streams.Length; k++)
                {
                    if (sent[k] >= counts[k]) continue;
                    // Counted from the start and not from the previous send, so delays do not add
                    // up. At 1250/s, request 5 is due 4 ms after the start; if the thread is late
                    // it fires at once, and the lateness shows in the latency.
                    var d = start + (long)(sent[k] * steps[k]);
                    if (d < due) (due, next) = (d, k);
                }
                if (next < 0) break;
                var wait = due - Stopwatch.GetTimestamp();
                // Sleeping is too coarse for exact times, so it is used only while more than 2 ms
                // remain; the rest is spun away.
                if (wait > freq / 500) { Thread.Sleep(1); continue; }
                while (Stopwatch.GetTimestamp() < due) Thread.SpinWait(20);

                var recorder = recorders[next];
                // A due request over the limit is counted and skipped rather than delayed, which
                // keeps the offered rate as planned.
                if (Volatile.Read(ref _inFlight) >= options.MaxInFlight) recorder.Drop();
                else
                {
                    // Raised before the task is queued, so the limit also covers tasks that have
                    // not begun to run.
                    Interlocked.Increment(ref _inFlight);
                    // Copied because the task may run after sent[next] has moved on to the
                    // following request.
                    var (index, send, dueAt) = (sent[next], streams[next].Send, due);
                    pending.Add(Task.Run(async () =>
                    {
                        // Failures, timeouts included, end up in the recorder, so one bad request
                        // does not make the WhenAll below throw.
                        try { await send(index, dueAt, recorder); }
                        catch (Exception e) { recorder.Error(e.GetType().Name + ": " + e.Message); }
                        finally { Interlocked.Decrement(ref _inFlight); }
                    }));
                }
                // Moves on after a drop too: a dropped request is not tried again.
                sent[next]++;
            }
        }) { IsBackground = true, Priority = ThreadPriority.AboveNormal, Name = "load scheduler" };

        scheduler.Start();
        // Blocks until the last request has been fired, after which pending is complete and can be
        // awaited.
        scheduler.Join();
        await Task.WhenAll(pending);
        // Includes the wait for the last answers, so a backlog at the end lowers the throughput
        // reported.
        var elapsed = Stopwatch.GetElapsedTime(start);
        stopWatching.Cancel();
        var walMax = await walWatch;
        return new PhaseResult(streams, recorders, elapsed, walMax, holdMax, (_sqlite?.WalRestarts ?? 0) - truncationsBefore);
    }

    /// <summary>The largest size the SQLite WAL reached, sampled every 100 ms (0 without a WAL to watch).</summary>
    async Task<long> WatchWalAsync(CancellationToken stop, Action sample)
    {
        // Without a file the sample callback is not called either, so the hold time stays 0.
        if (_walFile is null) return 0;
        long max = 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                // Reading the length of a file that does not exist throws an IOException, so a WAL
                // not yet created simply adds no sample.
                try { max = Math.Max(max, new FileInfo(_walFile).Length); } catch (IOException) { }
                sample();
                // Cancelling ends this delay with an exception, caught below, and the largest size
                // so far is still returned.
                await Task.Delay(100, stop);
            }
        }
        catch (OperationCanceledException) { }
        return max;
    }

    /// <summary>
    /// Builds the sealed URL from the request's action and a suffix made with a newly drawn number
    /// and the secret, then posts the form. Error status codes throw, and in a phase that becomes a
    /// recorded error.
    /// </summary>
    async Task<string> PostAsync(HttpClient client, SealedRequest request)
    {
        int n;
        // The upper bound of Next is exclusive, so NumberBound itself is not drawn.
        lock (_random) n = _random.Next(Seal.MinNumber, Seal.NumberBound);
        var url = _baseUrl + request.Shape.Action + Seal.Suffix(request.SealParam, n, _secret);
        using var response = await client.PostAsync(url, new FormUrlEncodedContent(request.Form()));
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>The answer's text and how many bytes came over the wire for it (compressed, as sent).</summary>
    async Task<(string Text, long Wire)> PostCountingAsync(HttpClient client, SealedRequest request)
    {
        // Needs a client that does not decompress by itself; otherwise the bytes counted below
        // would be those of the unpacked answer.
        int n;
        lock (_random) n = _random.Next(Seal.MinNumber, Seal.NumberBound);
        var url = _baseUrl + request.Shape.Action + Seal.Suffix(request.SealParam, n, _secret);
        using var response = await client.PostAsync(url, new FormUrlEncodedContent(request.Form()));
        response.EnsureSuccessStatusCode();
        var raw = await response.Content.ReadAsByteArrayAsync();
        Stream body = new MemoryStream(raw);
        // Content-Encoding lists encodings in the order applied, so they are undone from the last
        // to the first. HTTP's "deflate" is the zlib format, hence ZLibStream. With no encoding
        // listed, the body is read as it came.
        foreach (var encoding in response.Content.Headers.ContentEncoding.Reverse())
            body = encoding switch
            {
                "br" => new System.IO.Compression.BrotliStream(body, System.IO.Compression.CompressionMode.Decompress),
                "gzip" => new System.IO.Compression.GZipStream(body, System.IO.Compression.CompressionMode.Decompress),
                "deflate" => new System.IO.Compression.ZLibStream(body, System.IO.Compression.CompressionMode.Decompress),
                _ => throw new InvalidOperationException("Unknown content encoding " + encoding),
            };
        using var reader = new StreamReader(body, Encoding.UTF8);
        return (await reader.ReadToEndAsync(), raw.Length);
    }

    /// <summary>
    /// Prints one line a stream, then the comparisons that have data, and returns 1 if any request
    /// failed or was dropped, so a script can tell from the exit code.
    /// </summary>
    static int Report(PhaseResult result)
    {
        var failed = 0;
        for (var k = 0; k < result.Streams.Length; k++)
        {
            var (s, r) = (result.Streams[k], result.Recorders[k]);
            // A stream turned off by a zero rate has nothing to show.
            if (s.Rate <= 0) continue;
            failed += r.Errors + r.Dropped;
            Console.WriteLine(
                $"{s.Name,-12} ok {r.Count,7}  errors {r.Errors}  dropped {r.Dropped}  throughput {r.Count / result.Elapsed.TotalSeconds,8:F1}/s  " +
                $"p50 {r.PercentileMs(50),7:F2} ms  p99 {r.PercentileMs(99),7:F2} ms  p99.9 {r.PercentileMs(99.9),7:F2} ms  max {r.PercentileMs(100),8:F2} ms" +
                (r.MaxBytes > 0 ? $"  answer {r.MaxBytes / 1e6:F1} MB" : ""));
            if (r.FirstError is { } e) Console.WriteLine($"             first error: {e}");
        }
        // Each stream's p99 beside the bare post's, measured in the same run.
        var bare = Array.FindIndex(result.Streams, s => s.Name == "bare" && s.Rate > 0);
        // A bare stream without successes has a NaN p99, which fails this test and skips the
        // ratios.
        if (bare >= 0 && result.Recorders[bare].PercentileMs(99) > 0)
        {
            var refP99 = result.Recorders[bare].PercentileMs(99);
            Console.WriteLine("p99 / bare p99: " + string.Join(", ", result.Streams
                .Select((s, k) => (s, k)).Where(x => x.k != bare && x.s.Rate > 0)
                .Select(x => $"{x.s.Name} {result.Recorders[x.k].PercentileMs(99) / refP99:F2}x")));
        }
        // The board's reloads: what each cost on the wire and in time from sending, beside the bare post's
        // p99 (both on loopback, so the time is the server's: reading the store, writing and compressing the answer).
        var board = Array.FindIndex(result.Streams, s => s.Name == "board" && s.Rate > 0);
        // Only board requests store answers, so the other modes skip this part, and the non-empty
        // list is what Median and Max below need.
        if (board >= 0 && result.Recorders[board].Answers is { Count: > 0 } answers)
        {
            static double Median(IEnumerable<double> values)
            {
                var sorted = values.Order().ToArray();
                // For an even count this takes the upper of the two middle values: of 12 reloads,
                // the seventh in order.
                return sorted[sorted.Length / 2];
            }
            var ms = answers.Select(a => a.Ticks * 1000.0 / Stopwatch.Frequency).ToArray();
            // Without a bare stream the ratio prints as NaN and the board's own times still
            // appear.
            var refP99 = bare >= 0 ? result.Recorders[bare].PercentileMs(99) : double.NaN;
            Console.WriteLine(
                $"board reloads {answers.Count}: on the wire median {Median(answers.Select(a => (double)a.Wire)) / 1e6:F3} MB, max {answers.Max(a => a.Wire) / 1e6:F3} MB; " +
                $"JSON median {Median(answers.Select(a => (double)a.Json)) / 1e6:F2} MB; rows median {Median(answers.Select(a => (double)a.Rows)):F0}, max {answers.Max(a => a.Rows)}");
            Console.WriteLine(
                $"board server time (sent to last byte, loopback) median {Median(ms):F1} ms, max {ms.Max():F1} ms; bare post p99 {refP99:F2} ms, " +
                $"ratio median / bare p99 {Median(ms) / refP99:F1}x");
        }
        if (result.WalMaxBytes > 0)
            Console.WriteLine($"WAL at most {result.WalMaxBytes / 1e6:F1} MB" +
                (result.WalTruncations > 0 ? $"; started over {result.WalTruncations} times in the background, writes held at most {result.WalHoldMaxMs:F1} ms (sampled)" : ""));
        Console.WriteLine(failed == 0 ? "No errors." : $"{failed} requests failed or were dropped.");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Game data of about the given size, shaped like a player's mid-game record.</summary>
    static string GameData(int bytes, int variant)
    {
        // The text is ASCII, so its length in characters is its size in bytes. The opening and the
        // four rounds are written whatever the size asked for, so a very small one is exceeded.
        var sb = new StringBuilder("{\"puntosAnteriores\":15000,\"rondas\":[");
        string[] titles = ["Ronda 1: QUIZ", "Ronda 2: Localiza los defectos", "Ronda 3: Simulador (Bonus)", "Ronda 4: QUIZ"];
        for (var r = 0; r < 4; r++)
            sb.Append(r > 0 ? "," : "").Append($"{{\"id\":{r},\"isFinished\":{(r == 0 ? "true" : "false")},\"title\":\"{titles[r]}\",\"score\":0}}");
        sb.Append("],\"datosQuiz1\":[");
        var q = 0;
        // Stops 80 characters short to leave room for the 58 that close the record. An answer
        // takes about 55, so a request for 2000 ends within a few dozen bytes of it.
        while (sb.Length < bytes - 80)
        {
            // Values follow from q and the variant, so each variant is the same in every run. With
            // q 14 and variant 0: id 4, userAnswer 2, answerOK true, points -18 (518 modulo 500).
            sb.Append(q > 0 ? "," : "").Append($"{{\"id\":{q % 10},\"userAnswer\":{(q + variant) % 3},\"answerOK\":{((q + variant) % 2 == 0 ? "true" : "false")},\"points\":-{(q * 37 + variant) % 500}}}");
            q++;
        }
        sb.Append("],\"datosQuiz2\":[],\"datosCaroussel\":[],\"datosSimulador\":[]}");
        return sb.ToString();
    }
}
