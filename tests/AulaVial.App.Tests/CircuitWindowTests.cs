/*
 * Plays the GPS circuit once in a Raylib window with a participant whose brake runs are already
 * filled in, so the statistics screen has results to show. CircuitShotScript does the driving and
 * reports moments; the handler here turns them into captures, and closes the host at the moment
 * that has no file name. The participant, the settings and the fake server replies must be in
 * place before the scene is loaded. Afterwards the test checks the log, the pictures and what the
 * attempt added to the participant.
 */
using AulaVial.Engine;
using AulaVial.Engine.Raylib;
using AulaVial.Car.Brake;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.App.Tests;

/// <summary>
/// The GPS circuit in a real window (under Xvfb), played through to the statistics, with a
/// picture at each moment the trainee should see. Skipped without a display unless
/// AULAVIAL_REQUIRE_ALL=1; AULAVIAL_KEEP_SCREENSHOT=/some/dir/x.png keeps the pictures beside it.
/// </summary>
public sealed class CircuitWindowTests : WindowTest
{
    /// <summary>
    /// Done has no entry, and that is how the handler below knows to close the window. The values
    /// are also the file names looked for at the end.
    /// </summary>
    private static readonly Dictionary<CircuitShotScript.Moment, string> Shots = new()
    {
        [CircuitShotScript.Moment.Introduction] = "intro",
        [CircuitShotScript.Moment.Junction] = "junction",
        [CircuitShotScript.Moment.Locked] = "locked",
        [CircuitShotScript.Moment.Message] = "message",
        [CircuitShotScript.Moment.Appeared] = "appeared",
        [CircuitShotScript.Moment.Obstacle] = "obstacle",
        [CircuitShotScript.Moment.Statistics] = "stats",
    };

    [SkippableFact]
    public void TheCircuitDrawsEveryMomentOfAnAttemptAndItsStatistics()
    {
        RequireDisplay();

        var http = new FakeHttpTransport
        {
            AutoRespond = r => new HttpResponse(200, r.Url.Contains("isGPSActivate", StringComparison.Ordinal)
                ? """{"status":true,"data":{"curso":{"gpsactivo":1}}}"""
                : """{"status":true,"data":{"filas":1}}"""),
        };
        using var host = new RaylibHost(new HostOptions
        {
            Title = "AulaVial circuit", Width = 1280, Height = 720, LogToConsole = false, RandomSeed = 3,
            FontPath = FontPath,
            BoldFontPath = BoldFontPath,
            HttpTransport = http, PingTransport = new FakePingTransport(), NameResolver = new FakeNameResolver(),
        });
        host.MakeCurrent();
        AppServices.Settings = ClientSettings.Create("http://127.0.0.1:9/admin/", "secreto-de-pruebas-0001", "127.0.0.1");
        GameScenes.Register();
        var jugador = Participante.init(new Participante { id = 5, codigo = 1234, apodo = "Ana", ronda = -1 });
        jugador.iniciarRonda(2);
        // Runs and scores are paired by position. A score of 142 gives attempt 2 and 48 metres; a
        // score of 0 marks a lost run, with attempt 0 and -1 metres.
        foreach (var (run, score) in BrakeRuns.Create().Zip(new[] { 142, 0, 90, 58, 0, 200, 34 }))
        {
            (run.datosSimulador.score, run.datosSimulador.attempt, run.datosSimulador.brakeMeters) = (score, score > 0 ? 2 : 0, score > 0 ? 48 : -1);
            // The lost runs were braked, and stopped short of the zone.
            (run.datosSimulador.lastBrakeMeters, run.datosSimulador.stopMeters) = score > 0 ? (48, 0) : (97, -12);
            jugador.AddSimulatorRound(run.datosSimulador);
        }
        GameDataParticipante.getInstance().Participante = jugador;

        host.LoadFirstScene(GameScenes.CarCircuit);
        var script = CircuitShotScript.AddTo(host.Scenes.ActiveScene!);
        // This speeds up only the stretches between pictures: the script goes back to a scale of 1
        // before the moments it wants to show.
        script.TimeScale = 10f;
        script.Moments = m =>
        {
            if (Shots.TryGetValue(m, out var name))
            {
                host.RaylibRenderer.CapturePath = Path.Combine(dir, name + ".png");
            }
            else
            {
                host.RequestClose();
            }
        };
        host.Run();

        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        KeepPictures("circuit");
        foreach (var name in Shots.Values)
        {
            Assert.True(File.Exists(Path.Combine(dir, name + ".png")), "no screenshot " + name);
        }
        // The brake runs were added above, so the one extra entry has to come from the circuit
        // attempt.
        Assert.Equal(BrakeRuns.Count + 1, jugador.datos.datosSimulador.Count);
        // Index 2 is the round opened by iniciarRonda(2) before the scene was loaded.
        Assert.True(jugador.datos.rondas[2].isFinished);
    }

}
