/*
 * Plays whole bot games through BotRun.Run against a PlayerTestServer and compares three accounts
 * of each game: the returned report, the printed lines and the players stored on the server. xUnit
 * makes a new instance of the class for each test, so the server, the collected lines and the hook
 * are not shared. Options builds the run's settings and feeds its output into the lines queue.
 * Moves follow from the seed, which lets a test replay them with BotStrategy and predict the
 * stored answers. Rounds must be opened on the server, before or during the run, or the players
 * wait in the hub.
 */
using System.Collections.Concurrent;
using AulaVial.Bot;
using AulaVial.Circuit;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Bot;

/// <summary>Simulated players against the real server, through the real sign-in and hub screens.</summary>
public sealed class BotRunTests : IAsyncLifetime
{
    private PlayerTestServer server = null!;
    /// <summary>
    /// Filled by the Output callback, which can run on another thread than the test, and kept in
    /// the order printed.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();
    /// <summary>
    /// Null unless a test sets it before starting the run. It is called after the line is queued,
    /// so a test woken by it already finds the line in the queue.
    /// </summary>
    private Action<string>? onLine;

    public async Task InitializeAsync() => server = await PlayerTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// With a count of 3 the players are named Bot1 to Bot3; with null there is one player who
    /// keeps the nick as it is. Rounds are numbered from 0 here but from 1 in the printed lines, so
    /// the default set { 0, 1 } prints as "ronda 1" and "ronda 2". A null code means the test
    /// server's own course.
    /// </summary>
    private BotOptions Options(int? count, string nick = "Bot", int seed = 5, IReadOnlySet<int>? rounds = null, string? code = null) => new()
    {
        Code = code ?? server.Code,
        Nick = nick,
        Count = count,
        Seed = seed,
        Settings = ClientSettings.Create(server.Server.BaseUrl, server.Server.SealSecret, "127.0.0.1"),
        Rounds = rounds ?? new HashSet<int> { 0, 1 },
        HubCheckEvery = TimeSpan.Zero,
        Output = line =>
        {
            lines.Enqueue(line);
            onLine?.Invoke(line);
        },
    };

    /// <summary>
    /// Early and late right answers print the same word, so only the points in the line tell them
    /// apart.
    /// </summary>
    private static string Verdict(BotMoveKind kind) => kind switch
    {
        BotMoveKind.RightEarly or BotMoveKind.RightLate => "correcta",
        BotMoveKind.Wrong => "incorrecta",
        _ => "sin respuesta",
    };

    /// <summary>
    /// Points are losses. An early right answer costs nothing, a late one costs between 2 and 498,
    /// and a wrong or missing answer costs the full 500 through the default case.
    /// </summary>
    private static void AssertWorth(BotMoveKind kind, int points)
    {
        switch (kind)
        {
            case BotMoveKind.RightEarly:
                Assert.Equal(0, points);
                break;
            case BotMoveKind.RightLate:
                Assert.InRange(points, -498, -2);
                break;
            default:
                Assert.Equal(-500, points);
                break;
        }
    }

    [Fact]
    public void ThreePlayersFinishTheQuizAndTheCarouselAsTheirSeedsPlanned()
    {
        // One opening for each round the run will play; this run blocks the test, so nothing could
        // open them later.
        server.OpenNextRound();
        server.OpenNextRound();

        var report = BotRun.Run(Options(count: 3));

        Assert.Equal(0, report.ExitCode);
        Assert.All(report.Players, p => Assert.Equal((null, false, "0,1"), (p.Error, p.Stopped, string.Join(",", p.FinishedRounds))));
        // Sorting by nick ties index k to the player's seed, which is 5 + k: Bot1 has 5, Bot2 has
        // 6 and Bot3 has 7.
        var stored = server.Players(withDatos: true).OrderBy(p => p.Apodo).ToList();
        Assert.Equal(["Bot1", "Bot2", "Bot3"], stored.Select(p => p.Apodo));
        var quizContent = ContentLibrary.LoadQuiz(ContentLibrary.QuizRound1);
        var carouselContent = ContentLibrary.LoadCarousel();
        var kinds = new HashSet<BotMoveKind>();
        for (var k = 0; k < stored.Count; k++)
        {
            var player = stored[k];
            var datos = GameJson.Read<DatosPartida>(player.Datos)!;
            Assert.Equal(quizContent.Select(q => q.id), datos.datosQuiz1.Select(d => d.id));
            Assert.Equal(carouselContent.Select(c => c.id), datos.datosCaroussel.Select(d => d.id));
            // Ronda counts from 0, so 1 is the second round, the carousel.
            Assert.Equal((1, (int)RoundStatus.FINISHED), (player.Ronda, player.EstadoRonda));
            Assert.True(datos.rondas[0].isFinished && datos.rondas[1].isFinished);
            var quiz = datos.datosQuiz1.Sum(d => d.points);
            var carousel = datos.datosCaroussel.Sum(d => d.points);
            // The sums are zero or negative. A quiz sum of -700 and a carousel sum of -500 leave
            // the player 1200 below INIT_POINTS.
            Assert.Equal((quiz, carousel), (datos.rondas[0].score, datos.rondas[1].score));
            Assert.Equal(Participante.INIT_POINTS + quiz + carousel, player.Puntos);

            // The avatar the seed picked, on whichever page it is.
            Assert.Equal("avatar_" + (new System.Random(5 + k).Next(12) + 1).ToString("00"), player.Avatar);

            // Replaying the player's seed gives the move behind every stored answer and printed line.
            var plan = new BotStrategy(5 + k);
            // Gathers the lines in playing order. One strategy serves both rounds, so all its quiz
            // moves must be drawn before the first carousel move, as in the game.
            var expected = new List<string>();
            foreach (var (answer, i) in datos.datosQuiz1.Select((a, i) => (a, i)))
            {
                var kind = plan.NextQuiz().Kind;
                kinds.Add(kind);
                Assert.Equal(kind is BotMoveKind.RightEarly or BotMoveKind.RightLate, answer.answerOK);
                // An answer of -1 is stored only when the countdown ran out; a wrong answer keeps
                // the option that was chosen.
                Assert.Equal(kind == BotMoveKind.TimeOut, answer.userAnswer == -1);
                AssertWorth(kind, answer.points);
                expected.Add($"Bot {player.Apodo} ronda 1 pregunta {i + 1}: {Verdict(kind)}, {answer.points} puntos");
            }
            foreach (var (outcome, i) in datos.datosCaroussel.Select((a, i) => (a, i)))
            {
                // The replay passes the same hasQuestion value as the content played, since the
                // move drawn depends on it.
                var kind = plan.NextCarousel(carouselContent[i].hasQuestion).Kind;
                kinds.Add(kind);
                Assert.Equal(kind is BotMoveKind.RightEarly or BotMoveKind.RightLate, outcome.answerIdOK);
                AssertWorth(kind, outcome.points);
                expected.Add($"Bot {player.Apodo} ronda 2 pregunta {i + 1}: {Verdict(kind)}, {outcome.points} puntos");
            }
            // Compares the whole sequence, so a missing, extra or misplaced line fails. Filtering
            // by nick keeps the other players' lines out.
            Assert.Equal(expected, lines.Where(l => l.StartsWith("Bot " + player.Apodo + " ronda ", StringComparison.Ordinal)));
            Assert.Equal("Bot " + player.Apodo + " total: " + player.Puntos + " puntos", lines.Single(l => l.StartsWith("Bot " + player.Apodo + " total", StringComparison.Ordinal)));
        }
        // The chosen seeds must together produce all four kinds of move, or some branches above
        // would go unchecked. Keep this in mind when changing a seed or the number of players.
        Assert.Equal(4, kinds.Count);
        // At least one avatar must lie beyond the first page, so that the run also covers choosing
        // from a later page.
        Assert.Contains(stored, p => int.Parse(p.Avatar["avatar_".Length..]) > AvatarCatalog.PerPage);
    }

    [Fact]
    public void APlayerPlaysTheBrakeTestThroughTheRealSceneAndThenTheCircuit()
    {
        // Round index 2 is the third round, so three openings are needed.
        server.OpenNextRound();
        server.OpenNextRound();
        server.OpenNextRound();
        Assert.Contains("\"status\":true", server.Post("api/admin/activateGPS/", server.Code, ("codigo", server.Code)));

        var report = BotRun.Run(Options(count: null, nick: "Piloto", seed: 9, rounds: new HashSet<int> { 2 }));

        var player = Assert.Single(report.Players);
        Assert.Equal((null, false, "2"), (player.Error, player.Stopped, string.Join(",", player.FinishedRounds)));
        var stored = server.Players(withDatos: true).Single();
        var datos = GameJson.Read<DatosPartida>(stored.Datos)!;
        // The seven brake runs in order, then the circuit's own record.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, CircuitRecord.Id], datos.datosSimulador.Select(d => d.id));
        Assert.Equal((2, (int)RoundStatus.FINISHED), (stored.Ronda, stored.EstadoRonda));
        Assert.Equal(Participante.INIT_POINTS + datos.datosSimulador.Sum(d => d.score), stored.Puntos);
        // Only the brake runs print "prueba"; the circuit has a line of its own and is checked
        // separately.
        var runs = lines.Where(l => l.StartsWith("Bot Piloto ronda 3 prueba ", StringComparison.Ordinal)).ToList();
        Assert.Equal(7, runs.Count);
        Assert.StartsWith("Bot Piloto ronda 3 prueba 1.-Frenada a 80 km/h: ", runs[0]);
        Assert.Contains(lines, l => l.StartsWith("Bot Piloto ronda 3 circuito: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task APlayerWaitsInTheHubUntilTheTrainerOpensTheRoundAndStopsWhenAsked()
    {
        // Each " espera " line releases the semaphore once, so the test follows the player's
        // progress without guessing at sleep times.
        using var stop = new CancellationTokenSource();
        using var waiting = new SemaphoreSlim(0);
        onLine = line =>
        {
            if (line.Contains(" espera ", StringComparison.Ordinal))
            {
                waiting.Release();
            }
        };
        // BotRun.Run blocks until the players end, so it runs on another thread while the test
        // acts as the trainer.
        var run = Task.Run(() => BotRun.Run(Options(count: null, nick: "Paciente"), stop.Token));

        Assert.True(await waiting.WaitAsync(TimeSpan.FromSeconds(30)), "no wait for the first round");
        // The round opens only after the player has been seen waiting. The next wait line comes
        // after a whole quiz, hence the longer limit below.
        await server.OpenNextRoundAsync();
        Assert.True(await waiting.WaitAsync(TimeSpan.FromSeconds(60)), "no wait for the second round");
        await stop.CancelAsync();
        var report = await run;

        // Being stopped is not an error: the player keeps the finished round 0, and the exit code
        // stays 0.
        var player = Assert.Single(report.Players);
        Assert.Equal((null, true, "0"), (player.Error, player.Stopped, string.Join(",", player.FinishedRounds)));
        Assert.Equal(0, report.ExitCode);
        // Asked again and again, but told once per round.
        Assert.Equal(["Bot Paciente espera a que se abra la ronda 1", "Bot Paciente espera a que se abra la ronda 2"],
            lines.Where(l => l.Contains(" espera ", StringComparison.Ordinal)));
        Assert.Equal(10, lines.Count(l => l.StartsWith("Bot Paciente ronda 1 pregunta ", StringComparison.Ordinal)));
        var stored = Assert.Single(server.Players(withDatos: true));
        Assert.Equal((0, (int)RoundStatus.FINISHED, player.Points), (stored.Ronda, stored.EstadoRonda, stored.Puntos));
        Assert.Equal($"Bot Paciente total: {player.Points} puntos (detenido)", lines.Last());
    }

    [Theory]
    [InlineData("taken", "apodo")]
    [InlineData("wrong code", "código")]
    public void ARefusedSignInEndsThatPlayerWithTheServersMessage(string fault, string step)
    {
        // Takes the nick that the first of the two bots will ask for.
        server.CreatePlayer("Ocupado1");
        // No round wanted: a player who gets in ends at the hub.
        var options = Options(count: 2, nick: "Ocupado", rounds: new HashSet<int>(), code: fault == "wrong code" ? "11111111" : null);

        var report = BotRun.Run(options);

        // One refused player is enough for exit code 1, even when the other gets in.
        Assert.Equal(1, report.ExitCode);
        var failed = report.Players.Where(p => p.Failed).ToList();
        // A taken nick stops only the first bot, while a wrong code stops both.
        Assert.Equal(fault == "taken" ? ["Ocupado1"] : ["Ocupado1", "Ocupado2"], failed.Select(p => p.Nick));
        Assert.All(failed, p => Assert.StartsWith(step + ": ", p.Error));
        // The step and ": " take step.Length + 2 characters, so anything longer includes text
        // after the prefix.
        Assert.All(failed, p => Assert.True(p.Error!.Length > step.Length + 2, "the server's message is kept"));
        Assert.Contains(lines, l => l.StartsWith("Bot Ocupado1 total: 15000 puntos (error: " + step, StringComparison.Ordinal));
    }
}
