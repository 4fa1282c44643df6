/*
 * Holds the simulated stopping distances to plausible limits rather than exact values, apart from
 * the repeated run and the CSV text. The whole table is driven once, on first use, and the tests
 * read that shared result through Row. The repeat test also drives its own stops, to compare them
 * with each other and with the shared table.
 */
using AulaVial.Drive;

namespace AulaVial.Tests.Car;

/// <summary>
/// The stopping table against what a driving-school book would accept: the meter shows scene
/// units × 1.23, speeds are true metres per second, and the surfaces are the brake test's own.
/// </summary>
public class StoppingTableTests
{
    private static readonly Lazy<List<StoppingTable.Row>> table = new(StoppingTable.Run);

    /// <summary>
    /// Single also fails the test when a surface and speed have no row, or more than one.
    /// </summary>
    private static StoppingTable.Row Row(string surface, int speed) =>
        table.Value.Single(r => r.Surface == surface && r.SpeedSetting == speed);

    [Fact]
    public void EverySurfaceAndSpeedHasARowAndEachStopReachedItsSpeed()
    {
        // Three surfaces (dry, wet, ice) times four speeds (50, 80, 100, 120).
        Assert.Equal(12, table.Value.Count);
        Assert.All(table.Value, r =>
        {
            Assert.InRange(r.SpeedReached, r.SpeedSetting - 0.5f, r.SpeedSetting + 0.1f);
            Assert.True(r.Meter > 0 && r.StopTime > 0, r.ToString());
        });
    }

    [Fact]
    public void OnADryRoadAt80TheMeterShowsBetweenTheBrakingPhysicsAndTheSchoolRule()
    {
        // 31–38 m for 6.5–8 m/s²; the rule (v/10)² gives 64.
        Assert.InRange(Row("dry", 80).Meter, 31, 64);
    }

    [Theory]
    [InlineData("dry")]
    [InlineData("wet")]
    [InlineData("ice")]
    public void TheDistanceGrowsWithTheSquareOfTheSpeed(string surface)
    {
        var rows = StoppingTable.Speeds.Select(s => Row(surface, s)).ToList();
        Assert.True(rows.Zip(rows.Skip(1)).All(p => p.Second.Meter > p.First.Meter), surface + " distances grow with speed");
        // Growth with the square predicts (120 / 80)² = 2.25, inside the band; the cast keeps the
        // ratio from being cut to a whole number.
        Assert.InRange(Row(surface, 120).Meter / (float)Row(surface, 80).Meter, 1.8f, 2.6f);
        // Time to stop grows about in proportion to speed (constant deceleration).
        Assert.InRange(Row(surface, 120).StopTime / Row(surface, 80).StopTime, 1.2f, 1.8f);
    }

    [Theory]
    [InlineData(50)]
    [InlineData(80)]
    [InlineData(100)]
    [InlineData(120)]
    public void WetIsOneAndAHalfToTwiceDryAndIceThreeToTenTimes(int speed)
    {
        var dry = (float)Row("dry", speed).Meter;
        Assert.InRange(Row("wet", speed).Meter / dry, 1.3f, 2f);
        Assert.InRange(Row("ice", speed).Meter / dry, 3f, 10f);
    }

    [Fact]
    public void TheSameRunTwiceReadsTheSame()
    {
        // Index 2 has to be the ice surface, since its run is compared with the "ice" row below.
        var (name, mode, surface) = StoppingTable.Surfaces[2];
        Assert.Equal(StoppingTable.Drive(name, mode, surface, 80), StoppingTable.Drive(name, mode, surface, 80));
        Assert.Equal(Row("ice", 80), StoppingTable.Drive(name, mode, surface, 80));
    }

    [Fact]
    public void TheCsvHasTheHeaderAndDotDecimalsWhateverTheMachinesLanguage()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // Spanish writes decimals with a comma, which would split a number into two CSV fields.
        // The finally block restores the culture even when the assertion fails, so later code on
        // this thread is not affected.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("es-ES");
        try
        {
            // The reached speed is rounded to one decimal (79.96 gives 80.0), while the stop time
            // keeps two.
            var csv = StoppingTable.ToCsv([new StoppingTable.Row("wet", 80, 79.96f, 75, 5.64f)]);
            Assert.Equal("surface,speed_setting_kmh,speed_reached_kmh,meter_m,stop_time_s\nwet,80,80.0,75,5.64\n", csv);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}
