using System.Collections.Concurrent;
using AulaVial.Bot;
using static AulaVial.Serialized;

namespace AulaVial.Tests.Bot;

/// <summary>Simulated players against the real server, through the real sign-in and hub screens.</summary>
public sealed class BotRunTests : IAsyncLifetime
{
    private PlayerTestServer server = null!;
    private readonly ConcurrentQueue<string> lines = new();

    public async Task InitializeAsync() => server = await PlayerTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    private BotOptions Options(int? count, int seed = 5, IReadOnlySet<int>? rounds = null) => new()
    {
        Code = server.Code,
        Nick = "Bot",
        Count = count,
        Seed = seed,
        Settings = ClientSettings.Create(server.Server.BaseUrl, server.Server.SealSecret, "127.0.0.1"),
        Rounds = rounds ?? new HashSet<int> { 0, 1 },
        HubCheckEvery = TimeSpan.Zero,
        Output = lines.Enqueue,
    };

    [Fact]
    public void ThreePlayersFinishTheQuizAndTheCarouselAndTheServerHoldsEveryAnswer()
    {
        server.OpenNextRound();
        server.OpenNextRound();

        var report = BotRun.Run(Options(count: 3));

        Assert.Equal(0, report.ExitCode);
        Assert.All(report.Players, p => Assert.Null(p.Error));
        var stored = server.Players(withDatos: true).OrderBy(p => p.Apodo).ToList();
        Assert.Equal(["Bot1", "Bot2", "Bot3"], stored.Select(p => p.Apodo));
        foreach (var player in stored)
        {
            var datos = GameJson.Read<DatosPartida>(player.Datos)!;
            Assert.Equal(10, datos.datosQuiz1.Count);
            Assert.Equal(8, datos.datosCaroussel.Count);
            Assert.Equal((1, (int)RoundStatus.FINISHED), (player.Ronda, player.EstadoRonda));
            Assert.True(datos.rondas[0].isFinished && datos.rondas[1].isFinished);
            var quiz = datos.datosQuiz1.Sum(d => d.points);
            var carousel = datos.datosCaroussel.Sum(d => d.points);
            Assert.Equal((quiz, carousel), (datos.rondas[0].score, datos.rondas[1].score));
            Assert.Equal(Participante.INIT_POINTS + quiz + carousel, player.Puntos);
            // Wrong or unanswered costs the most; a right answer costs at most that.
            Assert.All(datos.datosQuiz1.Where(d => !d.answerOK), d => Assert.Equal(-500, d.points));
            Assert.All(datos.datosQuiz1.Where(d => d.answerOK), d => Assert.InRange(d.points, -500, 0));

            // The printed lines tell the same story as the server.
            var mine = lines.Where(l => l.StartsWith("Bot " + player.Apodo + " ronda ", StringComparison.Ordinal)).ToList();
            var expected = datos.datosQuiz1.Select((d, i) => Line(player.Apodo, 1, i, d.userAnswer < 0 ? "sin respuesta" : d.answerOK ? "correcta" : "incorrecta", d.points))
                .Concat(datos.datosCaroussel.Select((d, i) => (d, i)).Select(x => x.d.answerIdOK ? Line(player.Apodo, 2, x.i, "correcta", x.d.points) : null));
            Assert.Equal(18, mine.Count);
            Assert.Equal(expected.Take(10), mine.Take(10));
            Assert.All(expected.Skip(10).Zip(mine.Skip(10)), pair => Assert.True(pair.First is null ? !pair.Second.Contains("correcta,", StringComparison.Ordinal) || pair.Second.Contains("incorrecta", StringComparison.Ordinal) : pair.First == pair.Second, pair.Second));
            Assert.Contains("Bot " + player.Apodo + " total: " + player.Puntos + " puntos", lines);
        }
        // The seeded mix shows every kind of move across the three players.
        Assert.Contains(lines, l => l.Contains(": correcta, 0 puntos", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(": correcta, -", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(": incorrecta, -500 puntos", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(": sin respuesta, -500 puntos", StringComparison.Ordinal));
    }

    private static string Line(string nick, int ronda, int i, string verdict, int points) =>
        $"Bot {nick} ronda {ronda} pregunta {i + 1}: {verdict}, {points} puntos";
}
