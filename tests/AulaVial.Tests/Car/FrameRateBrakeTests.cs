using AulaVial.Car.Brake;
using AulaVial.Screens;
using AulaVial.Screens.Track;
using AulaVial.Drive;

namespace AulaVial.Tests.Car;

/// <summary>
/// The brake test's real scene, driven headless: braked at one game time under different frame
/// rates (the physics runs in the fixed step, so the stop, the meter and the verdict are the same
/// at every rate), against the stopping table, and against what the road tells the trainee.
/// </summary>
public class FrameRateBrakeTests
{
    public static readonly float[] Rates = [20, 30, 60, 144];

    /// <summary>Every run (every condition) and a brake moment inside its zone window, seconds from the run's start.</summary>
    public static TheoryData<int, float> Brakes => new()
    {
        { 1, 11.0f }, { 2, 13.75f }, { 3, 12.5f }, { 4, 9.6f }, { 5, 18.1f }, { 6, 17.75f }, { 7, 15.1f },
    };

    [Theory]
    [MemberData(nameof(Brakes))]
    public void TheSameBrakeMomentStopsInTheSamePlaceAtEveryFrameRate(int run, float brakeAt)
    {
        var stops = Rates.Select(fps => (fps, stop: BrakeSceneDrive.Drive(run, brakeAt, fps))).ToList();
        var reference = stops.Single(s => s.fps == 60).stop;
        Assert.True(reference.InZone, $"run {run} braked at {brakeAt} s stops in the zone at 60 fps: {reference}");
        foreach (var (fps, stop) in stops)
        {
            var context = $"run {run} at {fps} fps: {stop} against {reference}";
            Assert.True(stop.InZone == reference.InZone, context);
            // The meter counts from where the brake acted: the same stop, within a metre.
            Assert.InRange(stop.Meter, reference.Meter - 1, reference.Meter + 1);
            // On the road the stop moves on by what the one frame between press and brake carries the
            // car: at 20 fps that frame holds two more physics steps (0.9 m at 80 km/h).
            var latency = stop.BrakeSpeedKmh / 3.6f * 0.04f;
            Assert.True(MathF.Abs(stop.FrontZ - reference.FrontZ) <= 1f + latency, context);
        }
    }

    private static readonly Lazy<List<StoppingTable.Row>> table = new(StoppingTable.Run);

    [Theory]
    [InlineData(1, 11.0f, "dry", 80)]
    [InlineData(2, 13.75f, "dry", 120)]
    [InlineData(4, 9.6f, "wet", 80)]
    [InlineData(5, 18.1f, "ice", 80)]
    public void TheStoppingTableReadsWhatTheScenesMeterReads(int run, float brakeAt, string surface, int speed)
    {
        var stop = BrakeSceneDrive.Drive(run, brakeAt, 60);
        var row = table.Value.Single(r => r.Surface == surface && r.SpeedSetting == speed);
        // The stop grows with the square of the speed the brake found (on ice the scene's car is still gaining its last km/h).
        var expected = row.Meter * MathF.Pow(stop.BrakeSpeedKmh / row.SpeedReached, 2);
        Assert.InRange(stop.Meter, expected - 2, expected + 2);
    }

    [Theory]
    [InlineData(4, 9.6f, 0f, 15f)]
    [InlineData(5, 18.1f, 30f, 60f)]
    public void TheSkidTurnsTheCarOnlyWhileItSlidesAndTheStopComesWhenItStands(int run, float brakeAt, float minYaw, float maxYaw)
    {
        var slowAt = float.NaN;
        var stop = BrakeSceneDrive.Drive(run, brakeAt, 60, (t, p) =>
        {
            if (t > brakeAt && float.IsNaN(slowAt) && p.GetCurrentVelocity() < 4f)
            {
                slowAt = t;
            }
        });
        // A wet stop turns the car a little; the long slide on ice turns it a lot, never past the skid's 60°.
        Assert.InRange(MathF.Abs(stop.YawDegrees), minYaw, maxYaw);
        // Under 4 km/h a car stands within a second: it does not pivot on the spot.
        Assert.InRange(stop.StopSeconds - slowAt, 0f, 1f);
    }

    [Fact]
    public void TheDistanceBoardsStandWhereTheMeterCountsTheirMetresToTheZone()
    {
        // On ice a brake at the "150 m" board slides past all three boards and into the zone.
        var marks = BrakeTrackScenery.BoardMetres.Select(BrakeTrackScenery.BoardZ).Append(BrakeTrackLayout.FinishZoneZ).ToArray();
        var readings = new int[marks.Length];
        var braked = false;
        BrakeSceneDrive.DriveFramesUntil(5, 60, (frame, p, front, brake) =>
        {
            if (!braked && front >= marks[0])
            {
                braked = true;
                brake();
            }
            for (var i = 0; i < marks.Length; i++)
            {
                if (readings[i] == 0 && front >= marks[i])
                {
                    readings[i] = p.GetTotalBrakeDistance();
                }
            }
        });
        // From the "150 m" board the meter reads 50 at the "100 m" one, 100 at the "50 m" one and 150 at the zone;
        // one frame passes between the press and the brake (0.4 m).
        Assert.Equal(-1, readings[0]);
        for (var i = 1; i < marks.Length; i++)
        {
            var expected = BrakeTrackScenery.BoardMetres[0] - (i < BrakeTrackScenery.BoardMetres.Length ? BrakeTrackScenery.BoardMetres[i] : 0);
            Assert.InRange(readings[i], expected - 2, expected);
        }
    }

    [Fact]
    public void BrakingAtTheFrenaMarkAt80OnADryRoadStopsInTheMiddleOfTheZone()
    {
        using (var host = BrakeSceneDrive.NewHost())
        {
            var scene = host.LoadFirstScene(GameScenes.CarBrake);
            Assert.Equal(BrakeTrack.FrenaMarkZ, scene.Find("ZoneLabel")!.Transform.WorldPosition.Z, 3);
        }
        var braked = false;
        var stop = BrakeSceneDrive.DriveFramesUntil(1, 60, (frame, p, front, brake) =>
        {
            if (!braked && front >= BrakeTrack.FrenaMarkZ)
            {
                braked = true;
                brake();
            }
        });
        Assert.True(stop.InZone, stop.ToString());
        Assert.InRange(stop.FrontZ, BrakeTrackLayout.FinishZoneZ + BrakeTrackLayout.ZoneLength / 2 - 1.5f, BrakeTrackLayout.FinishZoneZ + BrakeTrackLayout.ZoneLength / 2 + 1.5f);
    }

    [Fact]
    public void TheIntroductionsQuoteTheCarsOwnComparisons()
    {
        int Meter(string surface, int speed) => table.Value.Single(r => r.Surface == surface && r.SpeedSetting == speed).Meter;
        var car = CarFigures.Current;
        Assert.Equal((Meter("dry", 80), Meter("dry", 120), Meter("wet", 80), Meter("ice", 80)), (car.Dry80, car.Dry120, car.Wet80, car.Ice80));
        var runs = BrakeRuns.Create();
        Assert.Contains(CarFigures.Times(Meter("dry", 120) / (float)Meter("dry", 80)) + " veces", runs[1].roundDescription);
        Assert.Contains(CarFigures.Times(Meter("wet", 80) / (float)Meter("dry", 80)) + " veces", runs[3].roundDescription);
        Assert.Contains(CarFigures.Times(Meter("ice", 80) / (float)Meter("dry", 80)) + " veces", runs[4].roundDescription);
        // The driving-school distances stored with the runs stay what the trainer's report prints.
        Assert.Equal([60, 150, 60, 90, 175, 60, 95], runs.Select(r => r.datosSimulador.theoricalBrakeDistance));
    }
}
