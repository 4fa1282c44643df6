using System.Collections;
using AulaVial.Engine;
using AulaVial.Engine.Raylib;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.App.Tests;

/// <summary>
/// The brake test in a real window (under Xvfb): its introduction, each of the six conditions
/// during an attempt, the drunk vision at level 3 with the eyelids half closed, the statistics
/// with the chart, and, at 4:3, the demo course's mode buttons, the introduction and the
/// statistics. Skipped without a display unless AULAVIAL_REQUIRE_ALL=1;
/// AULAVIAL_KEEP_SCREENSHOT=/some/dir/brake.png keeps the pictures beside that name.
/// </summary>
public sealed class BrakeTestWindowTests : WindowTest
{
    /// <summary>Walks the scene through its looks, asking for a picture at each.</summary>
    private sealed class Director : Component
    {
        public RaylibHost host = null!;
        public string folder = "";
        public bool wide = true;
        private string? pending;

        public static readonly (int Run, string Name)[] Conditions =
            [(1, "normal"), (3, "drunk"), (4, "wet"), (5, "ice"), (6, "fog"), (7, "night")];

        protected override void Start()
        {
            Time.TimeScale = 8f;
            StartCoroutine(wide ? Wide() : Narrow());
        }

        protected override void LateUpdate()
        {
            if (pending is { } name)
            {
                host.RaylibRenderer.CapturePath = Path.Combine(folder, name + ".png");
                pending = null;
            }
        }

        private CarBrakeSceneController Controller => Scene.FindObjectOfType<CarBrakeSceneController>()!;

        private IEnumerator Shot(string name)
        {
            pending = name;
            yield return null;
            yield return null;
        }

        private IEnumerator Wide()
        {
            yield return new WaitForSeconds(1.5f);
            yield return Shot("intro");
            foreach (var (run, name) in Conditions)
            {
                Controller.StartRoundAt(run - 1);
                // Fog and ice start further back and pull away slower: give every run its approach.
                yield return new WaitForSeconds(run is 5 or 6 or 7 ? 9f : 6f);
                yield return Shot(name);
            }
            // Slower for the eyelids, so the picture catches them half closed.
            Time.TimeScale = 2f;
            Controller.StartNewMode(Mode.DRUNK, 80, 3);
            var effect = Scene.FindObjectOfType<DrunkEffect>()!;
            yield return new WaitUntil(() => effect.m_EyeClose <= 0.5f);
            yield return Shot("drunk3-eyelids");
            Time.TimeScale = 8f;
            yield return Stats();
            yield return Shot("stats");
            host.RequestClose();
        }

        private IEnumerator Narrow()
        {
            yield return new WaitForSeconds(1.5f);
            yield return Shot("intro-4x3");
            Controller.StartRound();
            yield return new WaitForSeconds(5f);
            yield return Shot("modes-4x3");
            yield return Stats();
            yield return Shot("stats-4x3");
            host.RequestClose();
        }

        /// <summary>A finished test as a trainee might end it: short, long, failed and won at later attempts.</summary>
        private IEnumerator Stats()
        {
            var rounds = Scene.FindObjectOfType<RoundManager>()!;
            (int Score, int Attempt, int Metres)[] results = [(333, 1, 44), (0, 0, -1), (76, 2, 71), (125, 1, 88), (50, 3, 190), (200, 1, 40), (0, 0, -1)];
            for (var i = 0; i < results.Length; i++)
            {
                rounds.SetActiveRound(i);
                rounds.UpdateActualRoundData(results[i].Score, results[i].Attempt, results[i].Metres);
            }
            // The two lost runs were braked: short of the zone at 120, past it at night.
            (rounds.roundList[1].datosSimulador.lastBrakeMeters, rounds.roundList[1].datosSimulador.stopMeters) = (131, -9);
            (rounds.roundList[6].datosSimulador.lastBrakeMeters, rounds.roundList[6].datosSimulador.stopMeters) = (84, 6);
            Controller.StopAllCoroutines();
            Scene.FindObjectOfType<StatsManager>(includeInactive: true)!.InstantiateStatsItem(rounds.GetDataList());
            Scene.FindObjectOfType<CarBrakeSceneUiController>()!.ShowStatsPanel();
            yield return new WaitForSeconds(1.5f);
        }
    }

    private static HostOptions Options(int width, int height) => new()
    {
        Title = "AulaVial brake test", Width = width, Height = height, LogToConsole = false, RandomSeed = 3,
        FontPath = FontPath,
        BoldFontPath = BoldFontPath,
        HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(), NameResolver = new FakeNameResolver(),
    };

    private void Play(int width, int height, int codigo, bool wide)
    {
        using var host = new RaylibHost(Options(width, height));
        host.MakeCurrent();
        AppServices.Settings = ClientSettings.Create("http://127.0.0.1:9/admin/", "secreto-de-pruebas-0001", "127.0.0.1");
        GameScenes.Register();
        GameDataParticipante.getInstance().Participante = Participante.init(new Participante
        {
            id = 5, codigo = codigo, apodo = "Ana", avatar = "avatar_01", ronda = 2, puntos = 15000,
        });
        var scene = host.LoadFirstScene(GameScenes.CarBrake);
        var director = scene.CreateObject("Director").AddComponent<Director>();
        director.host = host;
        director.folder = dir;
        director.wide = wide;
        host.Run();
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [SkippableFact]
    public void EachConditionTheEyelidsTheIntroductionTheStatisticsAndTheDemoButtonsAtBothShapes()
    {
        RequireDisplay();

        Play(1280, 720, 1234, wide: true);
        Play(960, 720, CODIGO_CURSO_FAKE, wide: false);
        KeepPictures("brake");

        string[] names = ["intro", "normal", "drunk", "wet", "ice", "fog", "night", "drunk3-eyelids", "stats", "intro-4x3", "modes-4x3", "stats-4x3"];
        foreach (var name in names)
        {
            Assert.True(File.Exists(Path.Combine(dir, name + ".png")), "no screenshot " + name);
        }
        var normal = Picture("normal");
        // Sky: blue by day, grey under rain, near black at night.
        var daySky = normal.At(640, 200);
        Assert.True(daySky.B > daySky.R + 40, $"day sky {daySky}");
        var wetSky = Picture("wet").At(640, 200);
        Assert.True(Math.Abs(wetSky.B - wetSky.R) < 30 && wetSky.Sum < daySky.Sum, $"rain sky {wetSky}");
        var nightSky = Picture("night").At(640, 200);
        Assert.True(nightSky.Sum < 120, $"night sky {nightSky}");
        // Fog: the far road fades to the grey of the fog.
        var fogFar = Picture("fog").At(640, 330);
        Assert.True(Math.Abs(fogFar.R - fogFar.B) < 25 && fogFar.Sum > 360, $"fog at the horizon {fogFar}");
        // Ice: the road ahead of the car is paler and bluer than the dry one.
        var dryRoad = normal.At(560, 620);
        var iceRoad = Picture("ice").At(560, 620);
        Assert.True(iceRoad.B > dryRoad.B + 20 && iceRoad.B > iceRoad.R, $"ice road {iceRoad} against dry {dryRoad}");
        // Eyelids half closed: the top and bottom edges are dark, the middle is not.
        var eyes = Picture("drunk3-eyelids");
        Assert.True(eyes.At(640, 8).Sum < 90 && eyes.At(640, 712).Sum < 90 && eyes.At(640, 360).Sum > 150, "eyelids");
    }

    private Shot Picture(string name) => new(Texture.LoadPng(Path.Combine(dir, name + ".png")));

    private sealed record Shot(Texture T)
    {
        public (int R, int G, int B, int Sum) At(int x, int y)
        {
            var i = (y * T.Width + x) * 4;
            int r = T.Pixels[i], g = T.Pixels[i + 1], b = T.Pixels[i + 2];
            return (r, g, b, r + g + b);
        }
    }

}
