using AulaVial.Engine;

namespace AulaVial.Tests.Car;

/// <summary>
/// The brake test's real scene braked at one game time under different frame rates: the physics
/// runs in the fixed step, so the stop, the meter and the verdict are the same at every rate.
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
}
