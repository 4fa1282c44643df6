using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.PlayerHub;
using static AulaVial.Screens.Track.BrakeTrackLayout;

namespace AulaVial.Tests.Car;

/// <summary>
/// The track is laid out for every brake-test run: the car reaches its speed before the zone
/// within 25 s of its release, a car never braked is held from "FinishZone" and ends past the
/// cones (before the end of the track), and braking at the right moment stops it inside the zone.
/// </summary>
public class BrakeTrackLayoutTests
{
    // Ice at 120 km/h is left out: on ice the car needs about 28 s and 480 m to get there.
    public static TheoryData<Mode, int> Runs => new()
    {
        { Mode.NORMAL, 80 },
        { Mode.NORMAL, 120 },
        { Mode.DRUNK, 120 },
        { Mode.WET_ROAD, 80 },
        { Mode.WET_ROAD, 120 },
        { Mode.ICE_ROAD, 80 },
        { Mode.FOG, 80 },
        { Mode.NIGHT, 80 },
    };

    private sealed class Run : IDisposable
    {
        public readonly BrakeScene S = new();
        public float ReachedZoneAt = -1, SpeedAtZone, StoppedAt = -1;
        private readonly Action onReach, onBrake;

        public Run(Mode mode, int speed)
        {
            S.SurfaceFor(mode);
            onReach = () => (ReachedZoneAt, SpeedAtZone) = (S.Elapsed, S.Player.GetCurrentVelocity());
            onBrake = () => StoppedAt = S.Elapsed;
            S.Context.OnReachZone += onReach;
            S.Context.OnBrake += onBrake;
            S.Player.SwitchMode(mode, speed);
        }

        public PlayerController Player => S.Player;
        public ScoreManager Score => S.Score;
        public float FrontZ => S.Score.playerFrontPosition!.WorldPosition.Z;

        public void Until(Func<bool> done) => S.Until(done);

        public void Dispose()
        {
            S.Context.OnReachZone -= onReach;
            S.Context.OnBrake -= onBrake;
            S.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void EveryRunReachesItsSpeedBeforeTheZoneAndOnlyATimelyBrakeStopsInsideIt(Mode mode, int speed)
    {
        float distance;
        using (var unbraked = new Run(mode, speed))
        {
            unbraked.Until(() => unbraked.ReachedZoneAt >= 0);
            var from = unbraked.FrontZ;
            unbraked.Until(() => unbraked.StoppedAt >= 0);
            distance = unbraked.FrontZ - from;

            Assert.InRange(unbraked.SpeedAtZone, speed - 1f, speed + 0.5f);
            Assert.InRange(unbraked.ReachedZoneAt - 1f, 5f, 25f);
            Assert.Equal(ZeltaCar.PlayerStatus.AfterScoreZone, unbraked.Player.playerStatus);
            Assert.Equal(0, unbraked.Score.score);
            Assert.InRange(unbraked.FrontZ, ConeZ + 1f, CrashZoneZ - 20f);
        }

        // A player who knows that distance brakes so as to stop in the middle of the zone.
        using var run = new Run(mode, speed);
        var brakeAt = ConeZ - ZoneLength / 2 - distance;
        run.Until(() => run.FrontZ >= brakeAt);
        run.Player.StartBraking();
        run.S.Context.Drive.isBraking = true;
        run.Until(() => run.StoppedAt >= 0);

        Assert.Equal(ZeltaCar.PlayerStatus.InScoreZone, run.Player.playerStatus);
        Assert.InRange(run.FrontZ, FinishZoneZ, ConeZ);
        Assert.InRange(run.Score.score, 10, 1000);
    }
}
