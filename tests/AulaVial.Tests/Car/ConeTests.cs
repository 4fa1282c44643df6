/*
 * Checks when a ConePosition returns its cone to the starting place and how the cone behaves just
 * after. OneCone sets a single cone on flat ground and hands it out with its context; the tests
 * then move the cone by hand and raise OnModeSwitched, which triggers the return. The last test
 * lets the real car hit the cones of a BrakeScene and compares them before and after the same
 * event.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.Screens.Track;

namespace AulaVial.Tests.Car;

/// <summary>Cones go back to their places for a new attempt only when they were knocked over.</summary>
public class ConeTests
{
    private static readonly Vector3 Home = new(1, 0, 10);

    private static CarHost OneCone(out ConePosition cone, out CarSceneContext context)
    {
        ConePosition? c = null;
        // A lambda cannot capture an out parameter, so the context and the cone pass through
        // locals.
        var shared = context = new CarSceneContext();
        var t = new CarHost(scene =>
        {
            var ground = new GameObject("Ground");
            var box = ground.AddComponent<BoxCollider>();
            // Half of the height of 1 above a centre at -0.5 puts the top face at y = 0, level
            // with Home.
            box.Center = new Vector3(0, -0.5f, 0);
            box.Size = new Vector3(40, 1, 40);
            var go = CarSetup.BuildCone("Cone");
            go.Transform.Position = Home;
            c = go.AddComponent(new ConePosition(shared));
        });
        t.Host.Tick(0.02f);
        cone = c!;
        return t;
    }

    /// <summary>
    /// Rows hold shift, tilt and whether the cone returns: untouched, only moved, only tilted, and
    /// both. Only the last one qualifies.
    /// </summary>
    public static TheoryData<Vector3, float, bool> Displacements => new()
    {
        { Vector3.Zero, 0f, false },
        { new Vector3(0, 0, 0.6f), 0f, false },
        { Vector3.Zero, 80f, false },
        { new Vector3(0.4f, 0, 0.6f), 80f, true },
    };

    [Theory]
    [MemberData(nameof(Displacements))]
    public void OnlyAConeThatHasMovedAndTurnedGoesBack(Vector3 shift, float tiltDegrees, bool putBack)
    {
        using var t = OneCone(out var cone, out var context);
        var moved = Home + shift;
        var turned = Quaternions.Euler(tiltDegrees, 0, 0);
        cone.Transform.Position = moved;
        cone.Transform.Rotation = turned;
        context.InvokeOnModeSwitchedCallback();
        // No tick runs between the event and these checks, so the return has to happen inside the
        // callback.
        Assert.Equal(putBack ? Home : moved, cone.Transform.Position);
        Assert.Equal(putBack ? Quaternion.Identity : turned, cone.Transform.Rotation);
        Assert.Equal(putBack, cone.rigidBody!.IsKinematic);
        Assert.Equal(!putBack, cone.meshCollider!.Enabled);
    }

    [Fact]
    public void APutBackConeHasItsColliderOffForOneSecondAndStandsStill()
    {
        using var t = OneCone(out var cone, out var context);
        cone.rigidBody!.Velocity = new Vector3(3, 0, 5);
        cone.Transform.Position = Home + new Vector3(2, 0.2f, 3);
        cone.Transform.Rotation = Quaternions.Euler(0, 0, 90);
        context.InvokeOnModeSwitchedCallback();
        // The checks at 0.95 s and 1.05 s bracket the one second for which the cone is held.
        t.Host.RunFor(0.95f);
        Assert.False(cone.meshCollider!.Enabled);
        Assert.True(cone.rigidBody.IsKinematic);
        t.Host.RunFor(0.1f);
        Assert.True(cone.meshCollider.Enabled);
        Assert.False(cone.rigidBody.IsKinematic);
        // Had the old velocity of 3 and 5 m/s survived the hold, this free second would carry the
        // cone metres away from Home.
        t.Host.RunFor(1f);
        Assert.Equal(Home.X, cone.Transform.Position.X, 2);
        Assert.Equal(Home.Z, cone.Transform.Position.Z, 2);
    }

    [Fact]
    public void TheCarSendsTheConesInItsWayFlyingAndANewAttemptPutsBackTheKnockedOnes()
    {
        using var scene = new BrakeScene();
        var stops = 0;
        void Stopped() => stops++;
        scene.Context.OnBrake += Stopped;
        scene.Player.SwitchMode(Mode.NORMAL, 80);
        scene.Until(() => stops > 0);
        scene.Run(1f);
        scene.Context.OnBrake -= Stopped;

        var cones = scene.T.Scene.FindObjectsOfType<ConePosition>();
        var hit = cones.Where(c => Vector3.Distance(c.Transform.Position, c.initPosition) > 1f).ToList();
        Assert.InRange(hit.Count, 1, 3);
        Assert.All(hit, c => Assert.InRange(MathF.Abs(c.initPosition.X - BrakeTrackLayout.LaneX), 0f, 1.2f));
        // The dot product of two rotations is the cosine of half the angle between them, so this
        // limit counts a turn of more than about 0.16 degrees as knocked over.
        var knocked = hit.Where(c => Quaternion.Dot(c.Transform.WorldRotation, c.initRotation) <= 0.999999f).ToList();
        // The positions are stored before the event is raised, because a cone that was pushed but
        // still stands upright must stay where it is.
        var pushed = hit.Except(knocked).Select(c => (c, c.Transform.Position)).ToList();

        scene.Context.InvokeOnModeSwitchedCallback();
        Assert.All(knocked, c => Assert.Equal(c.initPosition, c.Transform.Position));
        Assert.All(pushed, p => Assert.Equal(p.Position, p.c.Transform.Position));
    }
}
