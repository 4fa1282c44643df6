/*
 * Drives the standard car into a row of traffic cones and checks which ones fall, how far they are
 * pushed and whether they come to rest on the road. Row builds the scene and fills the caller's
 * list while the fixture is constructed, so the cones can be used as soon as it returns. The
 * collision tests place the car by hand shortly before the row, let it strike, then brake and wait
 * for everything to settle. Indices 1 to 3 are the cones in the car's path; 0 and 4 stand clear of
 * it.
 */
using System.Numerics;

namespace AulaVial.Engine.Tests.Physics;

/// <summary>A row of five cones across the road at z = 40, 0.6 m apart, and the standard car.</summary>
public class ConeTests
{
    private static DrivingFixture Row(List<Rigidbody> cones) => new(PhysicMaterial.Dry, extra: s =>
    {
        for (int i = 0; i < 5; i++)
        {
            var c = CarSetup.BuildCone($"Cone{i}");
            // The cones stand at x = −1.2, −0.6, 0, 0.6 and 1.2, which puts index 2 on the car's
            // centre line.
            c.Transform.Position = new Vector3(-1.2f + i * 0.6f, 0, 40);
            cones.Add(c.GetComponent<Rigidbody>()!);
        }
    });

    /// <summary>
    /// A dot product of 0.99 allows a tilt of about 8°.
    /// </summary>
    private static bool Upright(Rigidbody cone) => Vector3.Dot(cone.Transform.Up, Vector3.UnitY) > 0.99f;

    [Fact]
    public void ConesStandStillAndSleepOnTheRoad()
    {
        var cones = new List<Rigidbody>();
        using var f = Row(cones);
        f.Run(2);
        Assert.All(cones, c =>
        {
            Assert.True(Upright(c));
            // A cone's position is at its base, so a standing cone stays near y = 0.
            Assert.InRange(c.Position.Y, -0.01f, 0.01f);
            Assert.True(c.IsSleeping);
        });
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(80f)]
    public void TheCarKnocksTheConesInItsWayOverAndTheyLieOnTheRoad(float kmh)
    {
        var cones = new List<Rigidbody>();
        using var f = Row(cones);
        f.Run(1);
        // The car's nose is 2.15 m ahead of its position. At 80 km/h half a second is 11.1 m, so
        // the body starts at z = 40 − 2 − 2.15 − 11.1 ≈ 24.7.
        f.Body.Position = new Vector3(0, 0, 40 - 2 - 2.15f - kmh / 3.6f * 0.5f); // half a second before the cones
        // The speed is given directly to spare the run-up; the matching top speed and open
        // throttle then hold it until the impact.
        f.Body.Velocity = new Vector3(0, 0, kmh / 3.6f);
        f.Controller.SetyMaxSpeed(kmh);
        f.Driver.Accel = 1;
        f.Run(2);
        f.Driver.Accel = 0;
        f.Driver.Handbrake = 1;
        f.Run(6);
        // The car is 1.8 m wide: the three middle cones are in its way, the outer two are not.
        Assert.True(Upright(cones[0]) && Upright(cones[4]));
        Assert.Equal(new Vector3(-1.2f, 0, 40), cones[0].Position, new Vec3Tolerance(0.01f));
        for (int i = 1; i <= 3; i++)
        {
            var c = cones[i];
            // Below 0.5 the cone leans more than 60° from upright, so one that merely rocks does
            // not count as fallen.
            Assert.True(Vector3.Dot(c.Transform.Up, Vector3.UnitY) < 0.5f, $"{c.Name} still stands (up {c.Transform.Up}) at {c.Position}, car at {f.Body.Position}; " + string.Join(" ", cones.Select(k => k.Position.ToString())));
            Assert.True(c.Position.Z > 40.2f, $"{c.Name} was not pushed ahead");
            Assert.InRange(c.Position.Y, -0.05f, 0.3f); // on the road, not under or above it
            Assert.True(c.Velocity.Length() < 0.1f);
        }
    }

    // speed when the handbrake goes on, metres from the cones: the car reaches them braking, its nose down
    [Theory]
    [InlineData(80f, 10f)]
    [InlineData(80f, 20f)]
    [InlineData(120f, 40f)]
    public void ConesStruckByABrakingCarTopple(float kmh, float metresBefore)
    {
        var cones = new List<Rigidbody>();
        using var f = Row(cones);
        f.Run(1);
        // Leaves 5 m of driving before the braking point. With 10 m before the cones, the nose
        // starts at z = 25 and the handbrake goes on at z = 30.
        f.Body.Position = new Vector3(0, 0, 40 - 2.15f - metresBefore - 5);
        f.Body.Velocity = new Vector3(0, 0, kmh / 3.6f);
        f.Controller.SetyMaxSpeed(kmh);
        f.Driver.Accel = 1;
        Assert.True(f.RunUntil(() => f.Z + 2.15f >= 40 - metresBefore, 2));
        f.Driver.Accel = 0;
        f.Driver.Handbrake = 1;
        f.Run(8);
        Assert.True(Upright(cones[0]) && Upright(cones[4]));
        for (int i = 1; i <= 3; i++)
        {
            var c = cones[i];
            Assert.True(Vector3.Dot(c.Transform.Up, Vector3.UnitY) < 0.5f, $"{c.Name} still stands (up {c.Transform.Up}) at {c.Position}");
            Assert.InRange(c.Position.Y, -0.05f, 0.3f);
            Assert.True(c.Velocity.Length() < 0.1f);
        }
    }

    [Fact]
    public void AtWalkingPaceTheCarOnlyNudgesTheCones()
    {
        var cones = new List<Rigidbody>();
        using var f = Row(cones);
        f.Run(1);
        f.Body.Position = new Vector3(0, 0, 40 - 2.15f - 1);
        f.Controller.SetyMaxSpeed(5);
        f.Driver.Accel = 1;
        float highest = 0;
        Assert.True(f.RunUntil(() =>
        {
            // The condition runs once per step, so it doubles as a sampler: it records the
            // greatest height any middle cone reaches during the contact.
            for (int i = 1; i <= 3; i++) highest = MathF.Max(highest, cones[i].Position.Y);
            // Ends once the nose is half a metre past the centre of the row, so the car has
            // certainly pushed against the cones.
            return f.Z + 2.15f >= 40.5f;
        }, 10), $"car at {f.Z + 2.15f} {f.Kmh} km/h, cones " + string.Join(" ", cones.Select(k => k.Position.ToString())));
        f.Driver.Accel = 0;
        f.Driver.Handbrake = 1;
        f.Run(3);
        Assert.InRange(highest, -0.05f, 0.3f); // slid or rocked, not flung
        for (int i = 1; i <= 3; i++)
        {
            Assert.InRange(cones[i].Position.Y, -0.05f, 0.3f);
            Assert.True(cones[i].Velocity.Length() < 0.1f, $"{cones[i].Name} at {cones[i].Position} up {cones[i].Transform.Up} v {cones[i].Velocity} w {cones[i].AngularVelocity}; car {f.Z + 2.15f} {f.Kmh}");
        }
    }

    [Fact]
    public void AKnockedOverConeCanBePutBackStanding()
    {
        var cones = new List<Rigidbody>();
        using var f = Row(cones);
        var cone = cones[2];
        var collider = cone.GetComponent<ConeCollider>()!;
        // The push acts 0.6 m above the base, so it tips the cone as well as shoving it along.
        cone.AddForceAtPosition(new Vector3(0, 0, 15), cone.Position + new Vector3(0, 0.6f, 0), ForceMode.Impulse);
        f.Run(3);
        // Makes sure the cone really fell; otherwise the final check would pass without anything
        // having been put back.
        Assert.False(Upright(cone));

        // As the game does: kinematic with the collider off, back in place, then released after 1 s.
        cone.IsKinematic = true;
        collider.Enabled = false;
        cone.Transform.Position = new Vector3(0, 0, 40);
        cone.Transform.Rotation = Quaternion.Identity;
        // Clears the motion left from the fall so that the cone is at rest when it is released.
        cone.Velocity = Vector3.Zero;
        cone.AngularVelocity = Vector3.Zero;
        f.Run(1);
        cone.IsKinematic = false;
        collider.Enabled = true;
        f.Run(2);
        Assert.True(Upright(cone));
        Assert.Equal(new Vector3(0, 0, 40), cone.Position, new Vec3Tolerance(0.01f));
    }
}

internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Closeness is not transitive: with a tolerance of 0.01, 0 matches 0.008 and 0.008 matches
    /// 0.016, but 0 does not match 0.016. A constant is thus the hash that keeps all matching
    /// vectors equal.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
