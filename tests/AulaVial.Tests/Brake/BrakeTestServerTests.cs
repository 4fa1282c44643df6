/*
 * Lets a seeded bot play all seven brake runs on a device connected to a loopback server, then
 * compares the participant in memory with what the server stored. The bot drives the game through
 * the Frame and Until helpers, so time passes on the host's clock, one thirtieth of a second at a
 * step.
 */
using AulaVial.Bot;
using AulaVial.Data;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Brake;

/// <summary>A whole brake test played through the real scene, with real physics, against the real server on loopback.</summary>
public sealed class BrakeTestServerTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body runs; DisposeAsync shuts
    /// the server down afterwards.
    /// </summary>
    private PlayerTestServer server = null!;

    public async Task InitializeAsync() => server = await PlayerTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void SevenRunsAreStoredInOrderWithOneUpdateEachAndTheRoundStaysOpen()
    {
        var ana = Participante.init(server.CreatePlayer("Ana"));
        ana.iniciarRonda(2);
        var saved = server.Save(ana);

        using var t = server.Device(GameScenes.CarBrake, saved);
        const float frame = 1f / 30f;
        // The condition is never true, so the time limit of one frame is what ends the call.
        void Frame() => t.Host.RunUntil(static () => false, frame, frame);
        bool Until(Func<bool> done, float seconds)
        {
            // The limit is measured on the game's clock, not in real time. The condition is tested
            // before the limit, so one that already holds costs no frame, and one met by the last
            // frame still counts.
            var end = t.Host.Clock.TimeSinceStart + seconds;
            while (!done())
            {
                if (t.Host.Clock.TimeSinceStart >= end)
                {
                    return false;
                }
                Frame();
            }
            return true;
        }
        var lines = new List<string>();
        // The fixed seed 3 keeps the bot's choices repeatable, and the asserting callback turns a
        // wait that times out into a failure naming what was awaited.
        new BotBrakeTest(t.Host, new System.Random(3), Frame, Until, (done, s, what) => Assert.True(Until(done, s), what), lines.Add).Play();

        var me = GameDataParticipante.getInstance().Participante!;
        var played = me.datos.datosSimulador;
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], played.Select(d => d.id));
        // A failed run must carry attempt 0 and -1 m; a successful one needs at least 10 points,
        // an attempt from 1 to 3 and a measured distance.
        Assert.All(played, d => Assert.True(d.score == 0 ? (d.attempt, d.brakeMeters) == (0, -1) : d.score >= 10 && d.attempt is >= 1 and <= 3 && d.brakeMeters > 0));
        // The bot's seeded braking stops inside the zone sometimes, and sometimes not.
        Assert.Contains(played, d => d.score > 0);
        Assert.Contains(played, d => d.score == 0 || d.attempt > 1);
        Assert.Equal(7, lines.Count);
        Assert.Equal(7, t.Lines().Count(l => l == "updateUser"));
        Assert.Equal(7, t.Lines().Count(l => l == "FRom CarBrakeSceneController.RespuestaUpdateUser->  respuesta: True"));

        var stored = server.Stored(ana.id);
        Assert.Equal((2, (int)RoundStatus.DOING, Participante.INIT_POINTS + played.Sum(d => d.score)), (stored.Ronda, stored.EstadoRonda, stored.Puntos));
        var datos = GameJson.Read<DatosPartida>(stored.Datos)!;
        // Compared as ordered tuples, so a swapped run or a field lost on the way through JSON
        // fails here.
        Assert.Equal(played.Select(d => (d.id, d.title, d.score, d.attempt, d.brakeMeters, d.reactionMeters, d.theoricalBrakeDistance)),
            datos.datosSimulador.Select(d => (d.id, d.title, d.score, d.attempt, d.brakeMeters, d.reactionMeters, d.theoricalBrakeDistance)));
        Assert.Equal(GameScenes.CarCircuit, t.SceneName);
    }
}
