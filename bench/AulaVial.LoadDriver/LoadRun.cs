using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using AulaVial.Protocol;
using AulaVial.Server;

namespace AulaVial.LoadDriver;

/// <summary>
/// Signs N players in to one course, then sends sealed progress updates at a constant arrival rate
/// (open loop: each request has a due time fixed by the rate, and its latency counts from that due
/// time, so a slow server cannot slow the offered load), alongside GETs of the base URL as a trivial
/// reference measured in the same run.
/// </summary>
sealed class LoadRun(LoadOptions options)
{
    readonly Random _random = new(1234);
    HttpClient _http = null!;
    string _baseUrl = "", _secret = "";
    int _codigo;
    int[] _ids = [];
    string[] _datos = [];
    int _inFlight;

    public async Task<int> RunAsync()
    {
        AulaVialServer? server = null;
        string? tempDir = null;
        _http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = options.Connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            UseCookies = false,
        }) { Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            if (options.Url is null)
            {
                tempDir = Directory.CreateTempSubdirectory("aulavial-load-").FullName;
                server = await AulaVialServer.StartAsync(new ServerOptions { DataDir = tempDir, Database = options.Database });
                await server.Trainers.AddAsync("carga", "carga-" + Guid.NewGuid().ToString("N"));
                _codigo = (await server.Courses.AddAsync("carga", "hoy", "Curso de carga")).Codigo;
                _baseUrl = server.BaseUrl;
                _secret = server.SealSecret;
                Console.WriteLine($"In-process server at {_baseUrl} on {server.Store.GetType().Name}");
            }
            else
            {
                _baseUrl = options.Url.EndsWith('/') ? options.Url : options.Url + "/";
                _secret = options.Secret!;
                _codigo = options.Course!.Value;
                Console.WriteLine($"Target server at {_baseUrl}");
            }

            _datos = Enumerable.Range(0, 16).Select(i => GameData(options.DatosBytes, i)).ToArray();
            var signIn = Stopwatch.StartNew();
            _ids = await SignInPlayersAsync();
            Console.WriteLine($"{_ids.Length} players signed in to course {_codigo} in {signIn.Elapsed.TotalSeconds:F1} s");

            if (options.WarmupSeconds > 0)
            {
                Console.WriteLine($"Warm-up: {options.WarmupSeconds} s at {options.Rate}/s");
                await RunPhaseAsync(options.WarmupSeconds);
            }
            Console.WriteLine($"Measuring: {options.DurationSeconds} s at {options.Rate} updates/s and {options.TrivialRate} trivial GETs/s");
            var (updates, trivial, elapsed) = await RunPhaseAsync(options.DurationSeconds);

            Report("update", updates, elapsed);
            if (options.TrivialRate > 0) Report("GET /admin/", trivial, elapsed);
            var failed = updates.Errors + updates.Dropped + trivial.Errors + trivial.Dropped;
            Console.WriteLine(failed == 0 ? "No errors." : $"{failed} requests failed or were dropped.");
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            _http.Dispose();
            if (server is not null) await server.DisposeAsync();
            if (tempDir is not null) try { Directory.Delete(tempDir, true); } catch (IOException) { }
        }
    }

    async Task<int[]> SignInPlayersAsync()
    {
        var ids = new int[options.Players];
        await Parallel.ForAsync(0, options.Players, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
        {
            var codigo = _codigo.ToString(CultureInfo.InvariantCulture);
            var text = await PostAsync(Requests.Create, codigo, ct, codigo, "Jugador " + i, "avatar_" + (i % 12 + 1), "{}");
            using var doc = JsonDocument.Parse(text);
            if (!doc.RootElement.GetProperty("status").GetBoolean()) throw new InvalidOperationException("Sign-in refused: " + text);
            ids[i] = doc.RootElement.GetProperty("data").GetProperty("participante").GetProperty("id").GetInt32();
        });
        return ids;
    }

    /// <summary>One phase of constant-rate traffic. The scheduler thread fires each request at its due time.</summary>
    async Task<(LatencyRecorder Updates, LatencyRecorder Trivial, TimeSpan Elapsed)> RunPhaseAsync(double seconds)
    {
        var updateCount = (int)(options.Rate * seconds);
        var trivialCount = (int)(options.TrivialRate * seconds);
        var updates = new LatencyRecorder(updateCount);
        var trivial = new LatencyRecorder(Math.Max(trivialCount, 1));
        var pending = new List<Task>(updateCount + trivialCount);
        var freq = Stopwatch.Frequency;
        var updateStep = freq / options.Rate;
        var trivialStep = options.TrivialRate > 0 ? freq / options.TrivialRate : double.PositiveInfinity;

        var start = Stopwatch.GetTimestamp() + freq / 100;
        var scheduler = new Thread(() =>
        {
            int u = 0, t = 0;
            while (u < updateCount || t < trivialCount)
            {
                var nextU = u < updateCount ? start + (long)(u * updateStep) : long.MaxValue;
                var nextT = t < trivialCount ? start + (long)(t * trivialStep) : long.MaxValue;
                var due = Math.Min(nextU, nextT);
                var wait = due - Stopwatch.GetTimestamp();
                if (wait > freq / 500) { Thread.Sleep(1); continue; }
                while (Stopwatch.GetTimestamp() < due) Thread.SpinWait(20);

                var isUpdate = nextU <= nextT;
                var recorder = isUpdate ? updates : trivial;
                if (Volatile.Read(ref _inFlight) >= options.MaxInFlight) recorder.Drop();
                else
                {
                    Interlocked.Increment(ref _inFlight);
                    var index = isUpdate ? u : t;
                    pending.Add(isUpdate ? Task.Run(() => SendUpdateAsync(index, due, updates))
                                         : Task.Run(() => SendTrivialAsync(due, trivial)));
                }
                if (isUpdate) u++; else t++;
            }
        }) { IsBackground = true, Priority = ThreadPriority.AboveNormal, Name = "load scheduler" };

        scheduler.Start();
        scheduler.Join();
        await Task.WhenAll(pending);
        var elapsed = Stopwatch.GetElapsedTime(start);
        return (updates, trivial, elapsed);
    }

    async Task SendUpdateAsync(int index, long due, LatencyRecorder recorder)
    {
        try
        {
            int id, puntos;
            string datos;
            lock (_random)
            {
                id = _ids[_random.Next(_ids.Length)];
                puntos = 13000 + _random.Next(4000);
                datos = _datos[index % _datos.Length];
            }
            var idText = id.ToString(CultureInfo.InvariantCulture);
            var text = await PostAsync(Requests.Update, idText, CancellationToken.None,
                idText, _codigo.ToString(CultureInfo.InvariantCulture), "0", "2", puntos.ToString(CultureInfo.InvariantCulture), datos);
            if (text.StartsWith("{\"status\":true", StringComparison.Ordinal)) recorder.Record(Stopwatch.GetTimestamp() - due);
            else recorder.Error();
        }
        catch (Exception)
        {
            recorder.Error();
        }
        finally { Interlocked.Decrement(ref _inFlight); }
    }

    async Task SendTrivialAsync(long due, LatencyRecorder recorder)
    {
        try
        {
            var body = await _http.GetStringAsync(_baseUrl);
            if (body.Length > 0) recorder.Record(Stopwatch.GetTimestamp() - due); else recorder.Error();
        }
        catch (Exception)
        {
            recorder.Error();
        }
        finally { Interlocked.Decrement(ref _inFlight); }
    }

    async Task<string> PostAsync(RequestShape request, string param, CancellationToken ct, params string[] values)
    {
        int n;
        lock (_random) n = _random.Next(Seal.MinNumber, Seal.NumberBound);
        var url = _baseUrl + request.Action + Seal.Suffix(param, n, _secret);
        using var response = await _http.PostAsync(url, new FormUrlEncodedContent(request.Form(values)), ct);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync(ct);
    }

    static void Report(string name, LatencyRecorder r, TimeSpan elapsed)
    {
        Console.WriteLine(
            $"{name,-12} ok {r.Count,7}  errors {r.Errors}  dropped {r.Dropped}  throughput {r.Count / elapsed.TotalSeconds,8:F1}/s  " +
            $"p50 {r.PercentileMs(50),6:F2} ms  p99 {r.PercentileMs(99),6:F2} ms  p99.9 {r.PercentileMs(99.9),6:F2} ms  max {r.PercentileMs(100),7:F2} ms");
    }

    /// <summary>Game data of about the given size, shaped like a player's mid-game record.</summary>
    static string GameData(int bytes, int variant)
    {
        var sb = new StringBuilder("{\"puntosAnteriores\":15000,\"rondas\":[");
        string[] titles = ["Ronda 1: QUIZ", "Ronda 2: Localiza los defectos", "Ronda 3: Simulador (Bonus)", "Ronda 4: QUIZ"];
        for (var r = 0; r < 4; r++)
            sb.Append(r > 0 ? "," : "").Append($"{{\"id\":{r},\"isFinished\":{(r == 0 ? "true" : "false")},\"title\":\"{titles[r]}\",\"score\":0}}");
        sb.Append("],\"datosQuiz1\":[");
        var q = 0;
        while (sb.Length < bytes - 80)
        {
            sb.Append(q > 0 ? "," : "").Append($"{{\"id\":{q % 10},\"userAnswer\":{(q + variant) % 3},\"answerOK\":{((q + variant) % 2 == 0 ? "true" : "false")},\"points\":-{(q * 37 + variant) % 500}}}");
            q++;
        }
        sb.Append("],\"datosQuiz2\":[],\"datosCaroussel\":[],\"datosSimulador\":[]}");
        return sb.ToString();
    }
}
