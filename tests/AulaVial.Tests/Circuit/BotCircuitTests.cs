/*
 * Runs a bot through the simulator round against a live test server and compares three accounts of
 * the result: the bot's report, the stored participant and the printed lines. The bot runs on its
 * own task, because the test has to open the circuit while the bot is waiting for it. The bot's
 * output callback links the two: it queues the lines and signals when the waiting line appears.
 * Only then does the test post the activation, and afterwards it awaits the report.
 */
using System.Collections.Concurrent;
using AulaVial.Bot;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Circuit;

/// <summary>A simulated player through the simulator round against the real server: it waits for the circuit's switch, plays it and returns to the hub.</summary>
public sealed class BotCircuitTests : IAsyncLifetime
{
    private PlayerTestServer server = null!;
    /// <summary>
    /// Written from the bot's task while the test may be reading it for the failure message, hence
    /// the concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();

    public async Task InitializeAsync() => server = await PlayerTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public async Task ABotWaitsForTheSwitchPlaysTheCircuitAsItsSeedSaysAndEndsWithTheRoundDone(int seed)
    {
        for (var i = 0; i < 3; i++)
        {
            await server.OpenNextRoundAsync();
        }
        using var waiting = new SemaphoreSlim(0);
        var options = new BotOptions
        {
            Code = server.Code,
            Nick = "Piloto",
            Seed = seed,
            Settings = ClientSettings.Create(server.Server.BaseUrl, server.Server.SealSecret, "127.0.0.1"),
            Rounds = new HashSet<int> { 2 },
            HubCheckEvery = TimeSpan.FromMilliseconds(50),
            SceneOverrides = new Dictionary<string, Action<AulaVial.Engine.Scene>> { [GameScenes.CarBrake] = SeededBrakeTest.Build },
            Output = line =>
            {
                lines.Enqueue(line);
                if (line.EndsWith("espera a que se abra el circuito", StringComparison.Ordinal))
                {
                    waiting.Release();
                }
            },
        };
        var run = Task.Run(() => BotRun.Run(options));
        // Waiting for the signal before opening the circuit proves that the bot met a closed
        // switch; opened earlier, the wait would go untested.
        Assert.True(await waiting.WaitAsync(TimeSpan.FromSeconds(60)), "the bot never waited for the circuit: " + string.Join(" | ", lines));
        Assert.Contains("\"status\":true", await server.PostAsync("api/admin/activateGPS/", server.Code, ("codigo", server.Code)));
        var report = await run;

        var player = Assert.Single(report.Players);
        Assert.Equal((null, false, "2"), (player.Error, player.Stopped, string.Join(",", player.FinishedRounds)));
        var stored = Assert.Single(server.Players(withDatos: true));
        var datos = GameJson.Read<DatosPartida>(stored.Datos)!;
        Assert.Equal(BrakeRuns.Count + 1, datos.datosSimulador.Count);
        var circuit = datos.datosSimulador[^1];
        var total = SeededBrakeTest.Scores.Sum() + circuit.score;
        // Rounds count from 0 in the data, so the stored 2 is the "ronda 3" of the printed lines.
        Assert.Equal((2, (int)RoundStatus.FINISHED, Participante.INIT_POINTS + total), (stored.Ronda, stored.EstadoRonda, stored.Puntos));
        Assert.True(datos.rondas[2].isFinished);
        Assert.Equal(total, datos.rondas[2].score);

        // One line per attempt, the last one a success exactly when the circuit scored.
        var attempts = lines.Where(l => l.StartsWith("Bot Piloto ronda 3 circuito intento ", StringComparison.Ordinal)).ToList();
        Assert.InRange(attempts.Count, 1, 3);
        Assert.Equal(circuit.score > 0, attempts[^1].EndsWith("dentro de la zona", StringComparison.Ordinal));
        // A success on the second try prints two lines and records attempt 2; a lost circuit
        // records attempt 0 however many lines it printed.
        Assert.Equal(circuit.score > 0 ? attempts.Count : 0, circuit.attempt);
        Assert.Contains(lines, l => l.StartsWith($"Bot Piloto ronda 3 circuito: {circuit.score} puntos. ", StringComparison.Ordinal));
        Assert.Equal($"Bot Piloto total: {stored.Puntos} puntos", lines.Last());
    }
}
