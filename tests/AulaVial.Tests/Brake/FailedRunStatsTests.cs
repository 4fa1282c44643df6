using System.Globalization;
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using AulaVial.Screens.Track;

namespace AulaVial.Tests.Brake;

/// <summary>
/// A run lost after braking still teaches: its statistics row shows the braking distance the
/// meter read and where the car stopped, while the stored record keeps its rule (no distance).
/// </summary>
public class FailedRunStatsTests
{
    private static GameTestHost Scene()
    {
        var t = new GameTestHost(firstScene: null);
        GameDataParticipante.getInstance().Participante = Serialized.Participante.init(new Serialized.Participante
        {
            id = 5, codigo = 1234, apodo = "Ana", avatar = "avatar_01", ronda = 2, puntos = 14000,
        });
        t.Host.LoadFirstScene(GameScenes.CarBrake);
        t.Host.RunFor(0.5f);
        t.Host.Input.Click(CarBrakeScenePanels.StartButton);
        t.Host.RunFor(0.05f);
        return t;
    }

    private static string TextOf(GameTestHost t, string name) => t.Scene.Get(name).GetComponent<Text>()!.Value;

    // From 80 km/h on a dry road the car needs about 34 units to stop.
    [Theory]
    [InlineData(BrakeTrackLayout.FinishZoneZ - 34f - 15f, " m antes de la zona", -1)]
    [InlineData(BrakeTrackLayout.ConeZ - 34f + 12f, " m pasada la zona", 1)]
    public void ARunLostAfterBrakingShowsItsBrakingDistanceAndWhereTheCarStopped(float brakeAtZ, string words, int side)
    {
        using var t = Scene();
        var front = t.Find<ScoreManager>().playerFrontPosition!;
        var player = t.Find<PlayerController>();
        var meter = 0;
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            t.Until(() => front.WorldPosition.Z >= brakeAtZ, "the brake point", 20);
            t.Host.Input.PressKey(Key.Space);
            t.Until(() => t.Lines().Count(l => l == "ObtainScore-> 0") == attempt, "the stop", 20);
            meter = player.GetTotalBrakeDistance();
            if (attempt < 3)
            {
                t.Host.RunFor(4.2f);
            }
        }
        var stopZ = front.WorldPosition.Z;
        t.Host.RunFor(0.5f);

        var rounds = t.Find<RoundManager>();
        var record = rounds.roundList[0].datosSimulador;
        Assert.Same(rounds.roundList[1], rounds.actualRound);
        // What is stored keeps the rule of a lost run.
        Assert.Equal((0, 0, -1), (record.score, record.attempt, record.brakeMeters));

        var stats = t.Find<CarBrakeSceneController>().statsManager!;
        stats.InstantiateStatsItem(rounds.GetDataList());
        t.Host.Tick();
        var row = stats.Rows[0];
        Assert.InRange(meter, 20, 60);
        Assert.Equal(meter.ToString(CultureInfo.InvariantCulture) + "m", row.txtBrakeDistance.Value);
        Assert.True(row.txtStop!.GameObject.ActiveSelf);
        Assert.EndsWith(words, row.txtStop.Value);
        // The metres are the meter's, measured from the zone's edge the car missed.
        var edge = side < 0 ? BrakeTrackLayout.FinishZoneZ : BrakeTrackLayout.ConeZ;
        var said = int.Parse(row.txtStop.Value[..row.txtStop.Value.IndexOf(' ')], CultureInfo.InvariantCulture);
        Assert.Equal(Math.Abs(stopZ - edge) * BrakeDistance.scaleNormalizedConstant, said, 1.0);
        Assert.InRange(said, 5, 40);
        // The chart draws that distance too, beside the rule's.
        Assert.NotNull(stats.chart!.Lines[0].Measured);
        Assert.Equal(meter.ToString(CultureInfo.InvariantCulture) + "m", stats.chart.Lines[0].Value.Value);
        // Runs not played yet say nothing of a stop.
        Assert.False(stats.Rows[1].txtStop!.GameObject.ActiveSelf);
        Assert.Equal("---", stats.Rows[1].txtBrakeDistance.Value);

        // The next run's introduction starts with blank displays, not the lost run's figures.
        Assert.True(t.Scene.Get(CarBrakeScenePanels.RoundInitPanel).ActiveInHierarchy);
        Assert.Equal(("0", "---"), (TextOf(t, CarBrakeSceneHud.VelocityText), TextOf(t, CarBrakeSceneHud.BrakeDistanceText)));
    }

    [Theory]
    [InlineData(-9, "9 m antes de la zona")]
    [InlineData(6, "6 m pasada la zona")]
    [InlineData(0, "en la zona")]
    public void TheWordsOfAStop(int stopMeters, string words) => Assert.Equal(words, StopPlace.Words(stopMeters));

    [Theory]
    // front z, verdict, metres: the zone runs from 100 to 120, 1.5 metres to the unit
    [InlineData(94f, ZeltaCar.PlayerStatus.BeforeScoreZone, -9)]
    [InlineData(124f, ZeltaCar.PlayerStatus.AfterScoreZone, 6)]
    [InlineData(110f, ZeltaCar.PlayerStatus.InScoreZone, 0)]
    // The triggers judged it outside by a hair: the words never say "en la zona" beside three red lights.
    [InlineData(100.2f, ZeltaCar.PlayerStatus.BeforeScoreZone, -1)]
    [InlineData(119.9f, ZeltaCar.PlayerStatus.AfterScoreZone, 1)]
    // Judged inside with the front just over the line: inside.
    [InlineData(120.3f, ZeltaCar.PlayerStatus.InScoreZone, 0)]
    public void WhereAStopEndedAgreesWithItsVerdict(float frontZ, ZeltaCar.PlayerStatus verdict, int metres) =>
        Assert.Equal(metres, StopPlace.Offset(frontZ, 100f, 120f, 1.5f, verdict));
}
