/*
 * Simulates handbrake stops on each surface and checks distance, time and sideways drift against
 * fixed bands and against each other. Condition picks the material and torques, Measure runs one
 * simulation in a fresh DrivingFixture, and Stop caches the result so the tests can share runs in
 * whatever order they execute. TheSameRunTwiceGivesTheSameDistance calls Measure directly, since a
 * cached result would only be compared with itself.
 */
namespace AulaVial.Engine.Tests.Physics;

/// <summary>
/// The standard car on a long straight of each road surface, with the torques of the normal, wet
/// and icy conditions and the game's grip rule, driven to a speed and stopped with the handbrake.
/// The bands are those a driving-school table allows.
/// </summary>
public class StoppingDistanceTests
{
    public static readonly TheoryData<string, float> Runs = new()
    {
        { "dry", 50 }, { "dry", 80 }, { "dry", 100 }, { "dry", 120 },
        { "wet", 50 }, { "wet", 80 }, { "wet", 100 }, { "wet", 120 },
        { "ice", 50 }, { "ice", 80 }, { "ice", 100 }, { "ice", 120 },
    };

    // surface → (material, drive torque, handbrake torque)
    private static (PhysicMaterial Surface, float Drive, float Brake) Condition(string surface) => surface switch
    {
        "dry" => (PhysicMaterial.Dry, 2000f, 650f),
        "wet" => (PhysicMaterial.Wet, 2200f, 350f),
        "ice" => (PhysicMaterial.Ice, 2250f, 650f),
        _ => throw new ArgumentException(surface),
    };

    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test case.
    /// </summary>
    private static readonly Dictionary<(string, float), (float Metres, float Seconds, float Drift)> Cache = new();

    /// <summary>One stop (run once per case and shared by the checks).</summary>
    internal static (float Metres, float Seconds, float Drift) Stop(string surface, float kmh)
    {
        // The lock is held during the simulation too, so a second caller for the same case waits
        // and reads the stored result. If Measure throws, nothing is stored and the next call
        // tries again.
        lock (Cache)
        {
            if (Cache.TryGetValue((surface, kmh), out var known)) return known;
            var result = Measure(surface, kmh);
            Cache[(surface, kmh)] = result;
            return result;
        }
    }

    private static (float, float, float) Measure(string surface, float kmh)
    {
        var (material, drive, brake) = Condition(surface);
        using var f = new DrivingFixture(material, gripRule: true);
        f.Controller.SetFullTorque(drive);
        f.Controller.SetMaxHandbrakeTorque(brake);
        // The fixture leaves the throttle at 0, so this second passes without drive before the
        // run-up.
        f.Run(1f);
        f.Controller.Reinitialise();
        // Throws unless the car gets within 0.5 km/h of the target, then holds for one more
        // second, so braking starts from a steady speed.
        f.DriveTo(kmh, maxSeconds: 60);
        var (metres, seconds) = f.BrakeToStop();
        // Distance from the road's centre line at x = 0, without its side.
        return (metres, seconds, MathF.Abs(f.Body.Position.X));
    }

    [Fact]
    public void DryFromEightyStopsWithinTheBookBand()
    {
        var (metres, _, _) = Stop("dry", 80);
        Assert.InRange(metres, 25.2f, 52f);
        // The meter shows whole units: 40 m gives 49.2, shown as 49.
        Assert.InRange(MathF.Floor(metres * 1.23f), 31, 64); // what the game's meter shows
    }

    [Theory]
    [InlineData("dry")]
    [InlineData("wet")]
    [InlineData("ice")]
    public void DistanceGrowsWithTheSquareOfSpeed(string surface)
    {
        // If distance grows with the square of speed, 120 against 80 gives 1.5² = 2.25; the band
        // leaves room around that.
        float ratio = Stop(surface, 120).Metres / Stop(surface, 80).Metres;
        Assert.InRange(ratio, 1.8f, 2.6f);
        Assert.True(Stop(surface, 50).Metres < Stop(surface, 80).Metres);
        Assert.True(Stop(surface, 80).Metres < Stop(surface, 100).Metres);
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(80f)]
    [InlineData(100f)]
    [InlineData(120f)]
    public void WetAndIceTakeLongerThanDryAtTheSameSpeed(float kmh)
    {
        // Both bands are ratios to the dry stop at the same speed, so they test the surfaces
        // against each other and not the absolute distances.
        float dry = Stop("dry", kmh).Metres;
        Assert.InRange(Stop("wet", kmh).Metres / dry, 1.3f, 2.0f);
        Assert.InRange(Stop("ice", kmh).Metres / dry, 3f, 10f);
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void EveryStopIsStraightAndFinite(string surface, float kmh)
    {
        var (metres, seconds, drift) = Stop(surface, kmh);
        Assert.True(float.IsFinite(metres) && metres > 0);
        Assert.InRange(seconds, 0.5f, 40f);
        Assert.True(drift < 0.01f, $"drifted {drift} m sideways with the steering at 0");
    }

    [Theory]
    [InlineData("dry", 80f)]
    [InlineData("ice", 120f)]
    public void TheSameRunTwiceGivesTheSameDistance(string surface, float kmh)
    {
        var first = Measure(surface, kmh);
        var second = Measure(surface, kmh);
        // Compares distance, time and drift exactly, with no tolerance.
        Assert.Equal(first, second);
    }
}
