using System.Globalization;
using AulaVial.Engine;

namespace AulaVial;

/// <summary>
/// How long the trainee took to brake once the obstacle was on the road, and how far the car
/// went meanwhile: what the phone cost them. Shown with the statistics, never stored.
/// </summary>
public class ReactionTimer : Component
{
    private static readonly CultureInfo Spanish = CultureInfo.GetCultureInfo("es-ES");

    private float shownAt = -1;

    /// <summary>Seconds from the obstacle to the brake in this attempt; -1 while not measured.</summary>
    public float Seconds { get; private set; } = -1;

    /// <summary>The speed when the brake came, km/h.</summary>
    public float SpeedKmh { get; private set; }

    public bool ObstacleShown => shownAt >= 0;

    /// <summary>A new attempt: nothing on the road, nothing measured.</summary>
    public void Restart()
    {
        shownAt = -1;
        Seconds = -1;
        SpeedKmh = 0;
    }

    public void ObstacleAppeared()
    {
        if (shownAt < 0)
        {
            shownAt = Time.TimeSinceStart;
        }
    }

    /// <summary>The first brake after the obstacle appeared is the one measured.</summary>
    public void Braked(float speedKmh)
    {
        if (shownAt >= 0 && Seconds < 0)
        {
            Seconds = Time.TimeSinceStart - shownAt;
            SpeedKmh = speedKmh;
        }
    }

    public string Line() => Line(Seconds, SpeedKmh, ObstacleShown);

    /// <summary>"Has tardado 1,2 s en frenar: 27 m a 80 km/h"; the metres are those covered at that speed.</summary>
    public static string Line(float seconds, float speedKmh, bool obstacleShown)
    {
        if (seconds >= 0)
        {
            var tenths = Math.Round(seconds, 1, MidpointRounding.AwayFromZero);
            var kmh = (int)Math.Round(speedKmh, MidpointRounding.AwayFromZero);
            var metres = (int)Math.Round(speedKmh / 3.6 * seconds, MidpointRounding.AwayFromZero);
            return "Has tardado " + tenths.ToString("0.0", Spanish) + " s en frenar: " + metres.ToString(CultureInfo.InvariantCulture)
                + " m a " + kmh.ToString(CultureInfo.InvariantCulture) + " km/h";
        }
        return obstacleShown
            ? "No has frenado ante el coche averiado: el coche ha seguido solo hasta la zona."
            : "No has llegado hasta el coche averiado: el intento terminó antes.";
    }
}
