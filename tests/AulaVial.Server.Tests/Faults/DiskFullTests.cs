/*
 * Runs the SQLite server on a small memory-backed disk that the test fills with a filler file, and
 * frees again by deleting it. The first test fills the disk under a working server, tracks in a
 * dictionary the points each player was last acknowledged with, and compares them after a restart
 * on the same directory. The second fills the disk before the server has ever started, expects a
 * short failure, and then starts normally in the same place. The disk must be mounted before the
 * data directory is used, and the first server disposed before the second opens its files.
 */
using AulaVial.Server.Commands;
using AulaVial.Server.Hosting;
using AulaVial.Server.Protocol;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Faults;

/// <summary>The SQLite server on a disk that fills up: refusals the game shows, nothing acknowledged lost, a clean first start.</summary>
public sealed class DiskFullTests
{
    const string Secret = "s3cr3t-shared-23-chars!";

    /// <summary>
    /// The list is locked because the server may log from several threads while the test reads it.
    /// Both starts of the first test share one list.
    /// </summary>
    static ServerOptions Options(string dataDir, List<string> log) =>
        new() { DataDir = dataDir, SealSecret = Secret, Log = l => { lock (log) log.Add(l); } };

    [SkippableFact]
    public async Task A_full_disk_refuses_what_it_cannot_store_with_the_envelope_and_loses_nothing_acknowledged()
    {
        using var disk = Tmpfs.Mount(megabytes: 6);
        var dataDir = Path.Combine(disk.Path, "datos");
        var log = new List<string>();
        var server = await AulaVialServer.StartAsync(Options(dataDir, log));
        // The trainer argument is awaited before the course call begins, so the trainer exists by
        // the time the course needs it.
        var codigo = (await new Admin.CourseAdmin(server.Store).AddWithCodeAsync(23456789, await DemoTrainerAsync(server), "2026-03-02", "Curso"))!.Codigo;
        using var client = new ProtocolClient(server.BaseUrl, Secret);
        var players = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            var created = await client.PostAsync(Routes.Create, codigo.ToString(), ("codigo", codigo.ToString()), ("apodo", "P" + i), ("avatar", "a"), ("datos", "{}"));
            created.AssertOk();
            players.Add(created.Data.GetProperty("participante").GetProperty("id").GetInt32());
        }
        // Holds what the server has promised to keep. New players begin at the initial points, so
        // one whose updates are all refused is still checked.
        var acked = players.ToDictionary(id => id, _ => Scoring.InitPoints);

        var filler = disk.Fill();
        var (ok, refused) = (0, 0);
        // A fixed seed gives the same letters on every run.
        var letters = new Random(7);
        for (var i = 1; i <= 120; i++)
        {
            // The 120 updates go round the ten players, twelve each, with points from 10001 to
            // 10120. No value repeats, so the stored points identify the update they came from.
            var id = players[i % players.Count];
            // Large, changing game data that does not pack small, so every update needs new pages: with
            // one repeated letter an update was a single page, and checkpoints that kept up (a busy
            // test process) let the WAL reuse its space, so the disk never filled.
            var datos = "{\"n\":" + i + ",\"relleno\":\"" + new string(Enumerable.Range(0, 20_000 + i).Select(_ => (char)('a' + letters.Next(26))).ToArray()) + "\"}";
            var answer = await client.PostAsync(Routes.Update, id.ToString(), ("id", id.ToString()), ("codigo", codigo.ToString()),
                ("ronda", "0"), ("estadoRonda", "2"), ("puntos", (10_000 + i).ToString()), ("datos", datos));
            // Counts as stored only when both the HTTP status and the envelope say so. A refusal
            // leaves the earlier acknowledged value in place.
            if (answer.HttpStatus == 200 && answer.Status) { ok++; acked[id] = 10_000 + i; continue; }
            answer.AssertRefused(Mensajes.NoSePuedeGuardar);
            Assert.Equal(ErrorCodes.Unavailable, answer.Root.GetProperty("error").GetString());
            refused++;
        }
        // A new player is a small row that may still fit, so either outcome is accepted, but a
        // refusal must carry the same message.
        var newcomer = await client.PostAsync(Routes.Create, codigo.ToString(), ("codigo", codigo.ToString()), ("apodo", "Tarde"), ("avatar", "a"), ("datos", "{}"));
        Assert.True(refused > 0, "the disk never filled");
        if (!newcomer.Status) newcomer.AssertRefused(Mensajes.NoSePuedeGuardar);

        // Frees the space without restarting: the same server must accept the next update by
        // itself. Its 12345 points lie outside the range used in the loop.
        File.Delete(filler);
        var after = players[0];
        (await client.PostAsync(Routes.Update, after.ToString(), ("id", after.ToString()), ("codigo", codigo.ToString()),
            ("ronda", "1"), ("estadoRonda", "1"), ("puntos", "12345"), ("datos", "{}"))).AssertOk();
        acked[after] = 12345;
        await server.DisposeAsync();

        await using var restarted = await AulaVialServer.StartAsync(Options(dataDir, log));
        // Exact equality works both ways: it finds a lost acknowledged update, and also a refused
        // one that was stored after all.
        foreach (var (id, puntos) in acked)
            Assert.Equal(puntos, (await restarted.Store.GetParticipantAsync(id))!.Puntos);
        // There can be over a hundred refusals, so one log line for each would break this bound.
        lock (log) Assert.True(log.Count(l => l.Contains("store unavailable")) <= SampledLog.PerWindow, "the outage is logged in a bounded way");
        FaultFigures.Add("updates on a full disk acknowledged and found", ok);
        FaultFigures.Add("updates on a full disk refused with the envelope", refused);
    }

    [SkippableFact]
    public async Task A_first_start_on_a_full_disk_fails_with_one_clear_line_and_the_next_start_works()
    {
        using var disk = Tmpfs.Mount(megabytes: 1);
        var dataDir = Path.Combine(disk.Path, "datos");
        var filler = disk.Fill();

        var env = new Dictionary<string, string?> { ["AULAVIAL_DATA_DIR"] = dataDir };
        var error = new StringWriter();

        // Port 0 lets the system choose a free one. The lookup sees only the data directory, so
        // the machine's own settings have no effect. A server that did start would keep running,
        // and the 30 second limit turns that into a failure.
        var code = await ServerCommands.RunAsync(["--urls", "http://127.0.0.1:0"], new StringReader(""), TextWriter.Null, error,
            k => env.GetValueOrDefault(k)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.NotEqual(0, code);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("AulaVial server could not start:", lines[0]);
        // This is how .NET begins a stack trace line, so the message must not include one.
        Assert.DoesNotContain("   at ", error.ToString());
        var secretFile = Path.Combine(dataDir, ServerSettings.SecretFileName);
        // No file at all is fine, but an empty one would be found by the next start in the same
        // directory.
        Assert.False(File.Exists(secretFile) && new FileInfo(secretFile).Length == 0, "an empty secret file was left behind");

        File.Delete(filler);
        // No secret is passed in, so the server has to make one; the checks below want 23 letters
        // or digits, saved in full.
        await using var server = await AulaVialServer.StartAsync(new ServerOptions { DataDir = dataDir });
        Assert.Matches("^[A-Za-z0-9]{23}$", server.SealSecret);
        Assert.Equal(server.SealSecret, File.ReadAllText(secretFile));
    }

    /// <summary>
    /// Returns the name so the call can stand directly as the course's trainer argument.
    /// </summary>
    static async Task<string> DemoTrainerAsync(AulaVialServer server)
    {
        await server.Trainers.AddAsync("ana", "ana-password-1");
        return "ana";
    }
}
