using System.Globalization;
using AulaVial.Car;

namespace AulaVial.Drive;

/// <summary>
/// What the brake-test car itself does, measured once per process by braking it headless the
/// way the stopping table does: the meter's reading from 80 km/h on a dry, wet and icy road and
/// from 120 km/h on a dry one. The runs' introductions quote these comparisons and the track puts
/// the painted "FRENA" mark by them, so the texts, the road and the car never disagree. The
/// driving-school distances stored with each run are a different thing and stay as they are.
/// </summary>
public sealed class CarFigures
{
    private static readonly Lazy<CarFigures> measured = new(Measure, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly CultureInfo Spanish = CultureInfo.GetCultureInfo("es-ES");

    public int Dry80 { get; init; }
    public int Dry120 { get; init; }
    public int Wet80 { get; init; }
    public int Ice80 { get; init; }

    /// <summary>The figures of this build's car.</summary>
    public static CarFigures Current => measured.Value;

    /// <summary>How many times longer the stop from 120 km/h is than from 80.</summary>
    public float Speed120Over80 => (float)Dry120 / Dry80;

    public float WetOverDry => (float)Wet80 / Dry80;

    public float IceOverDry => (float)Ice80 / Dry80;

    /// <summary>The dry stop from 80 km/h in the track's own units (the meter shows them × its scale).</summary>
    public float Dry80Track => Dry80 / BrakeDistance.scaleNormalizedConstant;

    /// <summary>A ratio as the texts say it: one decimal, Spanish comma ("2,2").</summary>
    public static string Times(float ratio) => Math.Round(ratio, 1, MidpointRounding.AwayFromZero).ToString("0.0", Spanish);

    private static CarFigures Measure()
    {
        int Meter(string name, int speed)
        {
            var surface = StoppingTable.Surfaces.First(s => s.Name == name);
            return StoppingTable.Drive(surface.Name, surface.Mode, surface.Surface, speed).Meter;
        }
        return new CarFigures { Dry80 = Meter("dry", 80), Dry120 = Meter("dry", 120), Wet80 = Meter("wet", 80), Ice80 = Meter("ice", 80) };
    }
}
