using System.Numerics;

namespace AulaVial.Screens.Circuit;

/// <summary>
/// Where everything lies in the circuit's town, in metres (+X east, +Z north; a car at identity
/// rotation heads north). The route: north up the first street, right at J1, right at J2, left at
/// J3 onto the avenue, where the car may run faster and the phone rings, and right at the fork J4
/// onto the last stretch with the score zone, the cones and the broken-down car.
/// </summary>
public static class CarCircuitLayout
{
    public const float StreetHalfWidth = 6f;
    public const float LaneOffset = 3f;
    public const float PavementWidth = 3f;

    /// <summary>Where the car's steering starts, before a junction's centre: a 90° turn at 30 km/h takes 11 m ahead and 12.5 m aside.</summary>
    public const float TurnAhead = 11f;
    public const float TurnAside = 12.5f;
    /// <summary>
    /// A choice volume ends this far before the lane the car turns into: the car leaves it when
    /// its tail does, half a car length after its origin, and then needs <see cref="TurnAhead"/>.
    /// </summary>
    public static float TurnStart => TurnAhead + AulaVial.Engine.CarSetup.ChassisSize.Z / 2;

    /// <summary>Length of a town junction's choice volume: about five seconds at 30 km/h.</summary>
    public const float ChoiceLength = 45f;

    public static readonly Vector3 Spawn = new(LaneOffset, 0, 10);

    public static readonly Vector2 J1 = new(0, 120);
    public static readonly Vector2 J2 = new(100, 120);
    public static readonly Vector2 J3 = new(100, 20);

    /// <summary>The avenue runs east along z = J3's; the fork's choice volume ends where the car starts to bear.</summary>
    public const float SpeedZoneX = 145f;
    public const float MessageZoneFromX = 150f;
    public const float MessageZoneToX = 172f;
    public const float ForkChoiceFromX = 172f;
    public const float ForkExitX = 215f;
    public const float ForkX = 218f;
    /// <summary>The right branch bears off gently (a car braked while it bears would skid); the left one leaves sharply, well clear of the zone.</summary>
    public const float ForkAngle = 15f;
    public const float LeftForkAngle = 35f;

    /// <summary>The last stretch, in metres along the right branch's lane from where the car has finished bearing.</summary>
    public static readonly Vector3 BranchLaneStart = new(232.15f, 0, 15.75f);
    /// <summary>
    /// Where the broken-down car comes into view: the car's front crossing this point shows it. The
    /// car runs at its top 100 km/h by then, so every trainee meets the same hazard.
    /// </summary>
    public const float HazardS = 60f;
    /// <summary>
    /// From the hazard to the zone: a brake 0.3 s after the hazard still reaches the zone, one
    /// 1.5 s after it still stops before the cones (see the circuit's brake windows).
    /// </summary>
    public const float HazardLead = 51.5f;
    /// <summary>
    /// The zone is shorter than the car's stop from its own speed: a car that reaches the zone
    /// unbraked (a reaction of 2 s or more) is held by the zone's handbrake too late and passes the cones.
    /// </summary>
    public const float ZoneLength = 44f;
    public const float FinishZoneS = HazardS + HazardLead;
    public const float ConeS = FinishZoneS + ZoneLength;
    public const float CrashZoneS = ConeS + 5f;
    public const float ObstacleS = ConeS + 16f;
    public const float BranchLength = ObstacleS + 80f;

    public static Vector3 RightBranchDirection => Direction(90f + ForkAngle);

    public static Vector3 LeftBranchDirection => Direction(90f - LeftForkAngle);

    /// <summary>The unit vector of a heading (degrees from north, clockwise).</summary>
    public static Vector3 Direction(float heading)
    {
        var r = heading * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }

    /// <summary>To the right of a direction of travel.</summary>
    public static Vector3 RightOf(Vector3 d) => new(d.Z, 0, -d.X);

    /// <summary>A point of the last stretch: <paramref name="s"/> metres along the lane, <paramref name="aside"/> to its right.</summary>
    public static Vector3 OnBranch(float s, float aside = 0) =>
        BranchLaneStart + s * RightBranchDirection + aside * RightOf(RightBranchDirection);
}
