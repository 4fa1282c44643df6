/*
 * Measures the distance, time and speed limit of full-throttle runs. Each test lets the car settle
 * for a second with the throttle at zero, then opens it and steps the fixture, so the start-up
 * second stays out of the measurement.
 */
namespace AulaVial.Engine.Tests.Physics;

/// <summary>The standard car from a standstill at full throttle on the dry road.</summary>
public class AccelerationTests
{
    [Theory]
    // top speed setting (km/h), most metres to reach it
    [InlineData(80f, 150f)]
    [InlineData(120f, 300f)]
    public void ReachesItsTopSpeedWithinTheTrack(float kmh, float metres)
    {
        using var f = new DrivingFixture(PhysicMaterial.Dry, gripRule: true);
        f.Run(1f);
        f.Controller.SetyMaxSpeed(kmh);
        f.Driver.Accel = 1;
        float z0 = f.Z;
        Assert.True(f.RunUntil(() => f.Kmh >= kmh - 0.5f, 30));
        // The lower bound rejects a car that gets up to speed implausibly fast.
        Assert.InRange(f.Z - z0, 20f, metres);
    }

    [Fact]
    public void ZeroToOneHundredTwentyTakesAFamilyCarsTime()
    {
        using var f = new DrivingFixture(PhysicMaterial.Dry, gripRule: true);
        f.Run(1f);
        f.Driver.Accel = 1;
        float t0 = f.Host.Clock.TimeSinceStart;
        Assert.True(f.RunUntil(() => f.Kmh >= 119.5f, 30));
        Assert.InRange(f.Host.Clock.TimeSinceStart - t0, 10f, 14f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(80f)]
    [InlineData(120f)]
    [InlineData(150f)]
    public void TopSpeedIsACap(float kmh)
    {
        using var f = new DrivingFixture(PhysicMaterial.Dry);
        f.Run(1f);
        f.Controller.SetyMaxSpeed(kmh);
        f.Driver.Accel = 1;
        float highest = 0;
        // 40 × 50 steps of 0.02 s make 40 s. The speed is sampled after each step so that a brief
        // overshoot counts too.
        for (int i = 0; i < 40 * 50; i++)
        {
            f.Host.Tick(DrivingFixture.Dt);
            highest = MathF.Max(highest, f.Kmh);
        }
        Assert.InRange(highest, kmh - 0.5f, kmh + 0.05f);
        // The peak alone would accept a car that touched the cap and then slowed down, so the
        // final speed is checked as well.
        Assert.InRange(f.Kmh, kmh - 0.5f, kmh + 0.05f);
    }
}
