using AulaVial.Screens.Models;
using AulaVial.Car.Brake;

namespace AulaVial.Screens.Track;

/// <summary>
/// Where everything lies on the brake-test track, in metres. The road runs along +Z (a car at
/// identity rotation drives down it); the right-hand lane's centre is at x = <see cref="LaneX"/>.
/// </summary>
public static class BrakeTrackLayout
{
    public const float LaneWidth = RoadModel.LaneWidth;
    public const float LaneX = LaneWidth / 2;
    public const float RoadHalfWidth = LaneWidth;

    /// <summary>How far either side of the centre the road's surface (its collider) reaches: kerbs and verges too.</summary>
    public const float SurfaceHalfWidth = RoadHalfWidth + RoadModel.KerbWidth + RoadModel.VergeWidth;

    /// <summary>
    /// Spawn points: the speed setting (or the condition) picks one. The middle one serves both
    /// 120 km/h on a dry road (it needs about 250 m to get there) and 80 km/h on ice, where the
    /// tyres' little grip gives about 1.3 m/s²: further back, the drive to the zone would pass 25 s.
    /// </summary>
    public const float FarSpawnZ = -60f;
    public const float MediumSpawnZ = 180f;
    public const float CloseSpawnZ = 330f;

    /// <summary>The score zone: painted from "FinishZone" to the cones ("ConeZone").</summary>
    public const float FinishZoneZ = 520f;
    public const float ZoneLength = StopPlace.ZoneLength;
    public const float ConeZ = FinishZoneZ + ZoneLength;

    /// <summary>The end of the track: "CrashZone" and the barrier just behind it.</summary>
    public const float CrashZoneZ = 1000f;
    public const float BarrierZ = CrashZoneZ + 4f;

    public const float StartZ = FarSpawnZ - 40f;
    public const float EndZ = BarrierZ + 60f;
    public const float Length = EndZ - StartZ;
}
