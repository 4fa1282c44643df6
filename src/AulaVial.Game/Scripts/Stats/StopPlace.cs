using System.Globalization;
using static AulaVial.Data.Serialized;

namespace AulaVial.Car.Brake;

/// <summary>
/// Where a stop ended, told the way the statistics teach it: "9 m antes de la zona", "6 m
/// pasada la zona" or "en la zona", in the braking meter's metres.
/// </summary>
public static class StopPlace
{
    // The score zone's length along the road, in metres; the brake track is built to it.
    public const float ZoneLength = 20f;

    public const string Inside = "en la zona";

    /// <summary>
    /// The signed distance from the zone of a front standing at <paramref name="frontZ"/> (the road
    /// runs towards +Z): negative short of <paramref name="zoneStartZ"/>, positive past
    /// <paramref name="zoneEndZ"/>, 0 between. A stop judged outside never reads 0: the triggers and
    /// the front point can disagree by less than a metre, and the words must agree with the lights.
    /// </summary>
    public static int Offset(float frontZ, float zoneStartZ, float zoneEndZ, float metresPerUnit, ZeltaCar.PlayerStatus verdict)
    {
        var units = frontZ < zoneStartZ ? frontZ - zoneStartZ : frontZ > zoneEndZ ? frontZ - zoneEndZ : 0f;
        var metres = (int)Math.Round(units * metresPerUnit, MidpointRounding.AwayFromZero);
        return verdict switch
        {
            ZeltaCar.PlayerStatus.InScoreZone => 0,
            ZeltaCar.PlayerStatus.BeforeScoreZone => Math.Min(metres, -1),
            _ => Math.Max(metres, 1),
        };
    }

    public static string Words(int stopMeters) => stopMeters switch
    {
        < 0 => Dec(-stopMeters) + " m antes de la zona",
        > 0 => Dec(stopMeters) + " m pasada la zona",
        _ => Inside,
    };

    /// <summary>The braking distance the row shows: the stored one of a won run, else the last braked attempt's.</summary>
    public static int ShownBrakeMeters(DatosSimulador x) => x.brakeMeters > 0 ? x.brakeMeters : x.lastBrakeMeters;

    /// <summary>Whether the run has a braked attempt to tell about.</summary>
    public static bool Braked(DatosSimulador x) => x.lastBrakeMeters >= 0 || x.brakeMeters > 0;

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
