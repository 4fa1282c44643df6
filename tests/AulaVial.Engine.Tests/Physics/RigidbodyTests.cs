/*
 * Checks rigid body motion, contacts, friction, sleeping and raycasts against values worked out by
 * hand. World builds a scene with an optional ground slab, and Crate adds a 1 m cube with a body;
 * the tests then step frames of 0.02 s and read the body. Bodies are captured from the build
 * callback, which has run by the time World returns, so they can be changed before the first
 * frame.
 */
using System.Numerics;

namespace AulaVial.Engine.Tests.Physics;

public class RigidbodyTests
{
    private const float Dt = 0.02f;

    private static HeadlessHost World(Action<Scene> build, bool ground = true) => TestHost.With(s =>
    {
        if (ground)
        {
            var g = s.CreateObject("Ground");
            var box = g.AddComponent<BoxCollider>();
            // A slab 1 m thick centred at −0.5 has its top at y = 0. It is created before build
            // runs, so the callback can find it by name.
            box.Center = new Vector3(0, -0.5f, 0);
            box.Size = new Vector3(100, 1, 100);
        }
        build(s);
    });

    private static Rigidbody Crate(Scene s, string name, Vector3 at, float mass = 10)
    {
        var go = s.CreateObject(name);
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        // The cube is centred on the object, so a crate at rest on the ground has y = 0.5.
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        return rb;
    }

    [Fact]
    public void FreeFallFollowsGravity()
    {
        Rigidbody rb = null!;
        using var host = World(s => rb = Crate(s, "Crate", new Vector3(0, 100, 0)), ground: false);
        host.RunFrames(50, Dt); // 1 s
        Assert.Equal(-9.81f, rb.Velocity.Y, 3);
        // Stepping differs slightly from the exact 4.905 m: 50 steps give about 5.00 m if velocity
        // is updated before position and 4.81 m if after. The range admits both.
        Assert.InRange(100 - rb.Position.Y, 4.8f, 5.2f); // ½ g t² = 4.905
    }

    [Fact]
    public void ABoxDroppedOnTheGroundComesToRestOnItAndSleeps()
    {
        Rigidbody rb = null!;
        using var host = World(s => rb = Crate(s, "Crate", new Vector3(0, 2, 0)));
        host.RunFrames(150, Dt);
        // Lets the box sink up to 1 cm into the ground, as contact solving may leave a small
        // overlap.
        Assert.InRange(rb.Position.Y, 0.49f, 0.505f);
        Assert.True(rb.IsSleeping);
        Assert.True(Vector3.Dot(rb.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void AStackedBoxRestsOnTheOneBelow()
    {
        Rigidbody low = null!, high = null!;
        using var host = World(s =>
        {
            low = Crate(s, "Low", new Vector3(0, 0.5f, 0));
            // Starts 0.1 m above its resting height of 1.5, so it has to land on the lower box
            // rather than begin in contact.
            high = Crate(s, "High", new Vector3(0, 1.6f, 0), mass: 5);
        });
        host.RunFrames(150, Dt);
        Assert.InRange(high.Position.Y - low.Position.Y, 0.98f, 1.01f);
        Assert.InRange(low.Position.Y, 0.49f, 0.505f);
    }

    [Theory]
    // friction coefficient of both surfaces, initial speed m/s: slides v² / (2 μ g)
    [InlineData(0.5f, 5f)]
    [InlineData(0.2f, 4f)]
    public void ASlidingBoxStopsWhereCoulombFrictionSays(float mu, float speed)
    {
        Rigidbody rb = null!;
        var material = new PhysicMaterial("test", mu, mu);
        using var host = World(s =>
        {
            // Ground and crate get the same coefficient, so averaging the two or picking either
            // one gives mu.
            s.Find("Ground")!.GetComponent<BoxCollider>()!.Material = material;
            rb = Crate(s, "Crate", new Vector3(0, 0.5f, 0));
            rb.GameObject.GetComponent<BoxCollider>()!.Material = material;
        });
        // Lets the contact with the ground settle before the slide begins.
        host.RunFrames(10, Dt);
        rb.Velocity = new Vector3(0, 0, speed);
        host.RunFrames(300, Dt);
        // Gives 25 / 9.81 ≈ 2.55 m for the first case and 16 / 3.924 ≈ 4.08 m for the second. Both
        // slides end within about 2 s, well inside the 6 s that are run.
        float expected = speed * speed / (2 * mu * 9.81f);
        Assert.InRange(rb.Position.Z, expected * 0.9f, expected * 1.1f);
        Assert.Equal(0, rb.Velocity.Length(), 2);
    }

    [Fact]
    public void AKinematicBodyIgnoresGravityAndPushesADynamicOne()
    {
        Rigidbody pusher = null!, crate = null!;
        using var host = World(s =>
        {
            pusher = Crate(s, "Pusher", new Vector3(0, 0.5f, -2));
            pusher.IsKinematic = true;
            crate = Crate(s, "Crate", new Vector3(0, 0.5f, 0));
        });
        for (int i = 0; i < 50; i++)
        {
            // Moves 0.05 m a frame, from z = −2 to 0.5 in 50 frames. The faces meet when the
            // pusher reaches z = −1, and at the end the crate should be about 1 m ahead, near z =
            // 1.5.
            pusher.Position += new Vector3(0, 0, 0.05f);
            host.Tick(Dt);
        }
        Assert.Equal(0.5f, pusher.Position.Y, 4);
        Assert.True(crate.Position.Z > 0.4f, $"crate at {crate.Position.Z}");
        Assert.True(crate.Position.Z - pusher.Position.Z > 0.95f, "the crate was pushed, not passed through");
    }

    [Fact]
    public void ADisabledColliderLetsABodyFallThrough()
    {
        Rigidbody rb = null!;
        using var host = World(s => rb = Crate(s, "Crate", new Vector3(0, 2, 0)));
        host.Scenes.ActiveScene!.Find("Ground")!.GetComponent<BoxCollider>()!.Enabled = false;
        host.RunFrames(50, Dt);
        // One second of free fall covers about 4.9 m, so from y = 2 the crate ends near −2.9, well
        // below the slab.
        Assert.True(rb.Position.Y < -1);
    }

    [Fact]
    public void ForcesAndImpulsesChangeVelocityByTheirUnits()
    {
        Rigidbody rb = null!;
        using var host = World(s =>
        {
            rb = Crate(s, "Crate", new Vector3(0, 10, 0), mass: 4);
            // With gravity off and no ground, the velocities come from the applied forces alone.
            rb.UseGravity = false;
        }, ground: false);
        rb.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse); // 2 m/s
        host.Tick(Dt);
        Assert.Equal(2f, rb.Velocity.X, 4);
        for (int i = 0; i < 50; i++)
        {
            // The force lasts for one step, so it is applied again before each Tick: 4 N / 4 kg ×
            // 0.02 s × 50 = 1 m/s.
            rb.AddForce(new Vector3(0, 0, 4)); // 1 m/s² for 1 s
            host.Tick(Dt);
        }
        Assert.Equal(1f, rb.Velocity.Z, 3);
        // The turning effect is the arm times the force, (1, 0, 0) × (0, 0, 1) = (0, −1, 0). No
        // Tick follows, so the spin must change within the call itself.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), rb.WorldCenterOfMass + Vector3.UnitX, ForceMode.Impulse);
        Assert.True(rb.AngularVelocity.Y < 0, "a push at +X towards +Z turns the body about -Y");
    }

    [Fact]
    public void MovingTheTransformTeleportsAndWakesTheBody()
    {
        Rigidbody rb = null!;
        using var host = World(s => rb = Crate(s, "Crate", new Vector3(0, 0.5f, 0)));
        host.RunFrames(60, Dt);
        Assert.True(rb.IsSleeping);
        // Set on the transform, not the body, and while the body sleeps. If the move did not wake
        // it, the crate would hang at y = 3.
        rb.Transform.Position = new Vector3(5, 3, 5);
        host.Tick(Dt);
        Assert.False(rb.IsSleeping);
        host.RunFrames(100, Dt);
        Assert.Equal(5f, rb.Position.X, 3);
        Assert.InRange(rb.Position.Y, 0.49f, 0.505f);
    }

    [Fact]
    public void RaycastFindsTheNearestSolid()
    {
        using var host = World(s => Crate(s, "Crate", new Vector3(0, 0.5f, 0)));
        host.Tick(Dt);
        var physics = host.Scenes.ActiveScene!.Physics;
        Assert.True(physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Equal("Crate", hit.Collider.Name);
        // The ray starts at y = 10 and the crate's top is at y = 1. The ground below is also
        // within the 20 m range, so this shows that the nearer hit wins.
        Assert.Equal(9f, hit.Distance, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-5f);
        // At x = 3 the ray passes the crate, which reaches only to x = 0.5, and meets the ground
        // instead.
        Assert.True(physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, 20, out hit));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.False(physics.Raycast(new Vector3(3, 10, 0), Vector3.UnitY, 20, out _));
    }
}
