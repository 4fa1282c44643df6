/*
 * Checks the respawn started by SwitchMode, the detection of a standing car and the zone events,
 * using the brake track and its car in a BrakeScene. The constructor takes the player, its body
 * and its input from that scene and counts OnBrake in brakes. Tests respawn the car, advance the
 * game with Run or with single ticks, and read the shared Drive flags, playerStatus and the count.
 * Times are measured from the latest SwitchMode, which starts the sequence again.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Core;
using AulaVial.Data;
using static AulaVial.Screens.Track.BrakeTrackLayout;

namespace AulaVial.Tests.Car;

/// <summary>The respawn sequence, stop detection and the zone triggers, on the brake track with its real car.</summary>
public class RespawnAndZoneTests : IDisposable
{
    private const float Step = BrakeScene.Step;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own track and
    /// a count that starts at zero.
    /// </summary>
    private readonly BrakeScene scene = new();
    private readonly GameTestHost t;
    private readonly PlayerController player;
    private readonly Rigidbody body;
    private readonly CarUserControl input;
    private int brakes;

    public RespawnAndZoneTests()
    {
        t = scene.T;
        player = scene.Player;
        body = player.playerRigidbody!;
        input = player.carUserController!;
        scene.Context.OnBrake += CountBrake;
    }

    private void CountBrake() => brakes++;

    public void Dispose()
    {
        scene.Context.OnBrake -= CountBrake;
        scene.Dispose();
    }

    private void Run(float seconds) => scene.Run(seconds);

    [Fact]
    public void TheCarIsHeldAtOnceReleasedAfterASecondAndStopDetectionArmedAfterTwo()
    {
        // The car is first put in a state as unlike a fresh start as possible: turned, far down
        // the road, past the zone, with detection armed and the meter running. Each value checked
        // after SwitchMode therefore had to be reset by it.
        player.player!.Rotation = Quaternions.Euler(0, 40, 0);
        player.player.Position = new Vector3(3, 0, 700);
        player.playerStatus = ZeltaCar.PlayerStatus.AfterScoreZone;
        scene.Context.Drive.canBrake = true;
        player.brakeDistance!.StartCountingBrakeDistance();

        player.SwitchMode(Mode.NORMAL, 80);
        // No time has passed since the call, so all of this is done inside SwitchMode and not by a
        // later step of the sequence.
        Assert.True(body.IsKinematic);
        Assert.False(scene.Context.Drive.canBrake);
        Assert.False(input.Enabled);
        Assert.Equal(new Vector3(LaneX, 0, CloseSpawnZ), player.player.WorldPosition);
        Assert.Equal(Quaternion.Identity, player.player.Rotation);
        Assert.Equal(ZeltaCar.PlayerStatus.BeforeScoreZone, player.playerStatus);
        Assert.Equal("---", player.GetCurrentBrakeDistance());

        // The runs add up to 0.98, 1.02, 1.98 and 2.02 s, which bracket the release at one second
        // and the arming at two.
        Run(0.98f);
        Assert.True(body.IsKinematic);
        Assert.Equal(CloseSpawnZ, player.player.WorldPosition.Z, 3);
        Run(0.04f);
        Assert.False(body.IsKinematic);
        Assert.True(input.Enabled);
        Assert.False(scene.Context.Drive.canBrake);
        Run(0.96f);
        Assert.False(scene.Context.Drive.canBrake);
        Assert.True(player.player.WorldPosition.Z > CloseSpawnZ + 1, "the car drives off when released");
        Run(0.04f);
        Assert.True(scene.Context.Drive.canBrake);
        // The car stood still for the whole hold, yet no stop was reported because detection was
        // not armed.
        Assert.Equal(0, brakes);
    }

    [Fact]
    public void AStandingCarRaisesNoBrakeUntilDetectionIsArmedAndThenExactlyOne()
    {
        player.SwitchMode(Mode.NORMAL, 80);
        // Without acceleration the car stays where it is after its release, which gives detection
        // a standing car as soon as it is armed.
        scene.Context.Drive.accelerating = false;
        Run(1.96f);
        Assert.Equal(0, brakes);
        Run(0.1f);
        Assert.Equal(1, brakes);
        // The stop clears canBrake, and the two further seconds show that the same standstill is
        // not reported again.
        Assert.False(scene.Context.Drive.canBrake);
        Assert.False(scene.Context.Drive.accelerating);
        Run(2f);
        Assert.Equal(1, brakes);
    }

    [Fact]
    public void ARespawnWhileOneIsUnderWayStartsTheSequenceAfresh()
    {
        player.SwitchMode(Mode.NORMAL, 80);
        Run(0.6f);
        player.SwitchMode(Mode.NORMAL, 120);
        Run(0.6f);
        // At 1.2 s the first respawn's release would be past, while the second's is due at 1.6 s.
        // A body that is still held shows that the first sequence was dropped.
        Assert.True(body.IsKinematic);
        Assert.Equal(MediumSpawnZ, player.player!.WorldPosition.Z, 3);
        Run(0.5f);
        Assert.False(body.IsKinematic);
    }

    [Fact]
    public void TheZonesSetTheStatusInOrderAndARespawnPutsItBack()
    {
        // Status and acceleration are copied at the moment of each event, since reading them after
        // the drive would only show the final state.
        var seen = new List<(string Event, ZeltaCar.PlayerStatus Status, bool Accelerating)>();
        void Reach() => seen.Add(("reach", player.playerStatus, scene.Context.Drive.accelerating));
        void Pass() => seen.Add(("pass", player.playerStatus, scene.Context.Drive.accelerating));
        scene.Context.OnReachZone += Reach;
        scene.Context.OnPassZone += Pass;
        try
        {
            player.SwitchMode(Mode.NORMAL, 80);
            // The drive ends at the first reported stop, or after 40 s so that a car that never
            // stops cannot hang the test.
            for (var s = 0f; s < 40 && brakes == 0; s += Step)
            {
                t.Host.Tick(Step);
            }
        }
        finally
        {
            scene.Context.OnReachZone -= Reach;
            scene.Context.OnPassZone -= Pass;
        }
        // The wrapper subscribed first, so it has already moved the status when the others hear of it.
        Assert.Equal([("reach", ZeltaCar.PlayerStatus.InScoreZone, false), ("pass", ZeltaCar.PlayerStatus.AfterScoreZone, false)], seen);
        var lines = t.Host.Log.Entries.Select(e => e.Text).Where(l => l.StartsWith("Enter ", StringComparison.Ordinal));
        Assert.Equal(["Enter finishzone", "Enter coneZone"], lines);
        Assert.Equal(1, brakes);
        Assert.Equal(ZeltaCar.PlayerStatus.AfterScoreZone, player.playerStatus);

        player.SwitchMode(Mode.NORMAL, 80);
        Assert.Equal(ZeltaCar.PlayerStatus.BeforeScoreZone, player.playerStatus);
        // Raised by hand without the reach event before it: the status goes straight from
        // BeforeScoreZone to AfterScoreZone.
        scene.Context.InvokeOnPassZoneCallback();
        Assert.Equal(ZeltaCar.PlayerStatus.AfterScoreZone, player.playerStatus);
    }

    [Fact]
    public void TheSpeedReadsInKilometresAnHour()
    {
        player.SwitchMode(Mode.NORMAL, 80);
        Run(12f);
        Assert.Equal(80f, player.GetCurrentVelocity(), 0.3f);
        // The factors turn metres per second into miles and then kilometres an hour, together
        // about 3.6: 22.22 m/s is 49.7 mph or 80 km/h.
        Assert.Equal(body.Speed * 2.23693629f * 1.60934f, player.GetCurrentVelocity(), 3);
    }

    [Fact]
    public void OnIceTheSkidTurnsTheCarWhileItSlidesAndEndsBelowOneMph()
    {
        scene.SurfaceFor(Mode.ICE_ROAD);
        player.SwitchMode(Mode.ICE_ROAD, 80);
        Run(14f);
        var skid = t.Find<RotateCar>();
        player.StartBraking();
        scene.Context.Drive.isBraking = true;
        skid.StartRotation();
        // Of these five seconds the first one and a half are the skid's delay, so the car has been
        // turning for about 3.5 s when its heading is read.
        Run(5f);
        Assert.True(skid.canRotate);
        var heading = Vector3.Transform(Vector3.UnitZ, player.player!.WorldRotation);
        Assert.InRange(MathF.Atan2(heading.X, heading.Z) * 180 / MathF.PI, 5f, 60f);
        Assert.True(body.Velocity.Z > 3f, "the car slides on down the road");

        for (var s = 0f; s < 30 && brakes == 0; s += Step)
        {
            t.Host.Tick(Step);
            // The skid may still be on in a step that began just above 1 mph and ended up to 0.05
            // lower, so 0.94 leaves a margin of 0.01.
            if (skid.canRotate)
            {
                // Stopped at the first physics step that starts under 1 mph; on ice one step slows the car 0.05 mph.
                Assert.True(player.carController!.CurrentSpeed >= 0.94f);
            }
        }
        Assert.Equal(1, brakes);
        Assert.False(skid.canRotate);
    }
}
