using System.Globalization;
using System.Text;
using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Screens.Track;
using AulaVial.Car;
using AulaVial.Car.Brake;

namespace AulaVial.Drive;

/// <summary>
/// Drives the brake-test car headless on each road surface with that condition's torques, up to
/// each speed setting, brakes at full speed the way the brake test does (skid included on wet and
/// ice) and records what the meter shows and how long the stop took. Trainers compare it with the stopping-distance tables of the driving-school book.
/// </summary>
public static class StoppingTable
{
    public const string Header = "surface,speed_setting_kmh,speed_reached_kmh,meter_m,stop_time_s";

    public static readonly int[] Speeds = [50, 80, 100, 120];

    /// <summary>The conditions that only change the road, each named and with its torques as the condition's row gives them.</summary>
    public static readonly (string Name, Mode Mode, PhysicMaterial Surface)[] Surfaces =
        [.. new[] { Mode.NORMAL, Mode.WET_ROAD, Mode.ICE_ROAD }.Select(m => BrakeConditions.For(m)).Select(c => (c.Name, c.Mode, BrakeTrack.Surface(c.Road)))];

    /// <summary>One stop: the speed when the brake went on (km/h), the meter's reading and the seconds to standstill.</summary>
    public sealed record Row(string Surface, int SpeedSetting, float SpeedReached, int Meter, float StopTime);

    private const float Step = 0.02f;
    private const float MaxSeconds = 180f;

    public static List<Row> Run()
    {
        var rows = new List<Row>();
        foreach (var (name, mode, surface) in Surfaces)
        {
            foreach (var speed in Speeds)
            {
                rows.Add(Drive(name, mode, surface, speed));
            }
        }
        return rows;
    }

    /// <summary>One row, in a host of its own: the same inputs always give the same row.</summary>
    public static Row Drive(string surfaceName, Mode mode, PhysicMaterial surface, int speedSetting)
    {
        // Asked for while another host builds a scene (the figures the texts quote): that host is current again after.
        var caller = GameHost.Current;
        try
        {
            return DriveInOwnHost(surfaceName, mode, surface, speedSetting);
        }
        finally
        {
            caller?.MakeCurrent();
        }
    }

    private static Row DriveInOwnHost(string surfaceName, Mode mode, PhysicMaterial surface, int speedSetting)
    {
        using var host = new HeadlessHost(new HostOptions { RandomSeed = 1, LogToConsole = false });
        host.Scenes.Register(StoppingStraight.SceneName, scene => StoppingStraight.Build(scene, surface));
        var scene = host.LoadFirstScene(StoppingStraight.SceneName);
        var wrapper = scene.FindObjectOfType<PlayerController>()!;
        wrapper.SwitchMode(mode, speedSetting);

        // Full speed: the setting, or the most the car gains on this surface (it stops climbing).
        var best = 0f;
        var sinceBest = 0f;
        for (var t = 0f; t < MaxSeconds; t += Step)
        {
            host.Tick(Step);
            var v = wrapper.GetCurrentVelocity();
            if (v > best + 0.01f)
            {
                (best, sinceBest) = (v, 0f);
            }
            else
            {
                sinceBest += Step;
            }
            if (wrapper.Context.Drive.canBrake && (v >= speedSetting - 0.05f || sinceBest >= 2f))
            {
                break;
            }
        }

        var reached = wrapper.GetCurrentVelocity();
        var stopped = false;
        void Stopped() => stopped = true;
        wrapper.Context.OnBrake += Stopped;
        var skid = scene.FindObjectOfType<RotateCar>();
        CarBrakeSceneController.ApplyBrake(wrapper, skid, mode);
        var steps = 0;
        while (!stopped && steps * Step < MaxSeconds)
        {
            host.Tick(Step);
            steps++;
        }
        wrapper.Context.OnBrake -= Stopped;
        skid?.StopRotation();
        return new Row(surfaceName, speedSetting, reached, wrapper.GetTotalBrakeDistance(), steps * Step);
    }

    public static string ToCsv(IEnumerable<Row> rows)
    {
        var csv = new StringBuilder(Header).Append('\n');
        foreach (var r in rows)
        {
            csv.Append(CultureInfo.InvariantCulture, $"{r.Surface},{r.SpeedSetting},{r.SpeedReached:0.0},{r.Meter},{r.StopTime:0.00}\n");
        }
        return csv.ToString();
    }
}
