using AulaVial.Car;
using AulaVial.Drive;

namespace AulaVial.Tests.Circuit;

/// <summary>
/// The broken-down car on the circuit's last stretch, met in the real scene driven headless: a
/// normal reaction to a sudden hazard stops in the zone, a slow one does not, and the statistics
/// say what the delay cost in the brake test's metres.
/// </summary>
public class HazardTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.8f, true)]
    [InlineData(1.5f, true)]
    [InlineData(2.0f, false)]
    [InlineData(2.5f, false)]
    public void EveryNormalReactionStopsInTheZoneAndASlowOneDoesNot(float reaction, bool inZone)
    {
        var stop = CircuitDrive.Drive((int)MathF.Round(reaction / Step), 60);
        Assert.True(stop.InZone == inZone, stop.ToString());
        Assert.Equal(reaction, stop.ReactionSeconds, 3);
        // Measured at the speed the car had when the obstacle appeared, not after the zone's handbrake.
        Assert.InRange(stop.HazardSpeedKmh, 99f, 100.5f);
        var covered = stop.HazardSpeedKmh / 3.6f * reaction * BrakeDistance.scaleNormalizedConstant;
        if (reaction <= 2f)
        {
            Assert.InRange(stop.MetresCovered, covered - 1.5f, covered + 0.5f);
        }
        else
        {
            // The zone's handbrake was already slowing the car: the metres it really covered.
            Assert.InRange(stop.MetresCovered, covered - 6f, covered - 1f);
        }
        Assert.True(stop.MetresLeft > 0, stop.ToString());
        Assert.Contains(" son " + Math.Round(stop.MetresCovered, MidpointRounding.AwayFromZero) + " m sin frenar.", stop.Line);
        Assert.Contains(" Te has parado a " + (int)MathF.Floor(stop.MetresLeft) + " m del coche averiado.", stop.Line);
    }

    [Fact]
    public void WithNoBrakeTheZonesHandbrakeCannotStopTheCarBeforeTheCones()
    {
        var stop = CircuitDrive.Drive(null, 60);
        Assert.Equal(ZeltaCar.PlayerStatus.AfterScoreZone, stop.Status);
        Assert.Equal("No has frenado ante el coche averiado: el coche ha seguido solo hasta la zona.", stop.Line);
    }
}
