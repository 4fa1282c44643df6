using System.Globalization;
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car;

namespace AulaVial.Circuit;

/// <summary>
/// How long the trainee took to brake once the obstacle was on the road, how far the car went
/// meanwhile at the speed it had when the obstacle appeared (what the phone cost them), and how
/// much road was left before the obstacle once the car stood. Metres are the meter's, so they
/// read like the brake test's. Shown with the statistics, never stored.
/// </summary>
public class ReactionTimer : Component
{
    private static readonly CultureInfo Spanish = CultureInfo.GetCultureInfo("es-ES");

    /// <summary>Half the broken-down car's length: the metres left are counted to its near end.</summary>
    public const float ObstacleHalfLength = 2.1f;

    /// <summary>The car's front (the score's reference point); set in the scene.</summary>
    public Transform? carFront;

    /// <summary>The obstacle on the road; set in the scene.</summary>
    public Transform? obstacle;

    public ZeltaCar? car;

    /// <summary>Physics time since the obstacle appeared (the step it appeared in ends at 0); -1 before.</summary>
    private float shownFor = -1;
    private Vector3 shownFrom;

    /// <summary>Seconds from the obstacle to the brake in this attempt; -1 while not measured.</summary>
    public float Seconds { get; private set; } = -1;

    /// <summary>The speed when the obstacle appeared, km/h.</summary>
    public float HazardSpeedKmh { get; private set; }

    /// <summary>Metres (the meter's) the car covered between the obstacle appearing and the brake; -1 while not measured.</summary>
    public float MetresCovered { get; private set; } = -1;

    public bool ObstacleShown => shownFor >= 0;

    /// <summary>Seconds of physics since the obstacle appeared: a brake given now acts after exactly this long.</summary>
    public float SinceShown => shownFor;

    /// <summary>Metres (the meter's) from the car's front to the obstacle now; 0 when it has reached it.</summary>
    public float MetresLeft =>
        carFront is null || obstacle is null
            ? -1
            : MathF.Max(0, Vector3.Distance(Flat(carFront.WorldPosition), Flat(obstacle.WorldPosition)) - ObstacleHalfLength) * BrakeDistance.scaleNormalizedConstant;

    protected override void Awake() => car ??= GetComponent<ZeltaCar>();

    /// <summary>A new attempt: nothing on the road, nothing measured.</summary>
    public void Restart()
    {
        shownFor = -1;
        Seconds = -1;
        HazardSpeedKmh = 0;
        MetresCovered = -1;
    }

    public void ObstacleAppeared()
    {
        if (shownFor < 0)
        {
            shownFor = 0;
            shownFrom = Front;
            HazardSpeedKmh = car?.GetCurrentVelocity() ?? 0;
        }
    }

    /// <summary>The first brake after the obstacle appeared is the one measured.</summary>
    public void Braked()
    {
        if (shownFor >= 0 && Seconds < 0)
        {
            Seconds = shownFor;
            MetresCovered = Vector3.Distance(Flat(Front), Flat(shownFrom)) * BrakeDistance.scaleNormalizedConstant;
        }
    }

    // Counted in the physics step, where the obstacle appears and the brake acts: the reaction is
    // the car's, not the frame rate's.
    protected override void FixedUpdate()
    {
        if (shownFor >= 0 && Seconds < 0)
        {
            shownFor += Time.FixedDeltaTime;
        }
    }

    private Vector3 Front => carFront?.WorldPosition ?? car?.player?.WorldPosition ?? Vector3.Zero;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    public string Line() => Line(Seconds, HazardSpeedKmh, MetresCovered, MetresLeft, ObstacleShown);

    /// <summary>
    /// "Has tardado 1,2 s en frenar: a 80 km/h son 33 m sin frenar. Te has parado a 12 m del coche averiado."
    /// The one place the statistics' reaction line is written.
    /// </summary>
    public static string Line(float seconds, float speedKmh, float metresCovered, float metresLeft, bool obstacleShown)
    {
        if (seconds >= 0)
        {
            var tenths = Math.Round(seconds, 1, MidpointRounding.AwayFromZero);
            var kmh = (int)Math.Round(speedKmh, MidpointRounding.AwayFromZero);
            var metres = (int)Math.Round(metresCovered, MidpointRounding.AwayFromZero);
            var left = (int)Math.Floor(metresLeft);
            var line = "Has tardado " + tenths.ToString("0.0", Spanish) + " s en frenar: a " + Dec(kmh) + " km/h son " + Dec(metres) + " m sin frenar.";
            if (metresLeft < 0)
            {
                return line;
            }
            return line + (left >= 1
                ? " Te has parado a " + Dec(left) + " m del coche averiado."
                : " No has podido parar antes del coche averiado.");
        }
        return obstacleShown
            ? "No has frenado ante el coche averiado: el coche ha seguido solo hasta la zona."
            : "No has llegado hasta el coche averiado: el intento terminó antes.";
    }

    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);
}
