using System.Globalization;
using System.Text;
using AulaVial.Data;
using AulaVial.Car;
using AulaVial.Car.Brake;
using static AulaVial.Screens.Track.BrakeTrackLayout;

namespace AulaVial.Drive;

/// <summary>
/// The brake moments that win each run: for every brake run of the real scene, the first and the
/// last frame (seconds from the run's start) at which braking stops the car inside the zone, and
/// where the car's front stood then, in the meter's metres before the zone; then the circuit, whose
/// moments are reaction times after the obstacle appears. Found by driving the scenes headless.
/// </summary>
public static class BrakeWindows
{
    public const int DefaultFps = 60;

    public const string Header = "run,condition,first_brake_s,last_brake_s,width_s,first_point_m,last_point_m";

    public sealed record Row(string Run, string Condition, float FirstBrake, float LastBrake, float FirstPoint, float LastPoint)
    {
        public float Width => LastBrake - FirstBrake;
    }

    /// <summary>Every row at <paramref name="fps"/> frames a second; the runs are driven side by side.</summary>
    public static List<Row> Run(float fps = DefaultFps, int parallelism = 4)
    {
        var runs = BrakeRuns.Create();
        var rows = new Row?[runs.Count + 1];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallelism) };
        Parallel.For(0, rows.Length, options, i =>
        {
            rows[i] = i < runs.Count ? BrakeRow(i + 1, runs[i].mode, fps) : CircuitDrive.WindowRow(fps);
        });
        return rows.Select(r => r!).ToList();
    }

    /// <summary>One brake run's window.</summary>
    public static Row BrakeRow(int run, Mode mode, float fps)
    {
        // The unbraked drive gives where the front is at each frame; one early stop gives the stop's length.
        var path = new List<float>();
        BrakeSceneDrive.DriveFramesUntil(run, fps, (_, _, front, _) => path.Add(front));
        var zoneFrame = path.FindIndex(z => z >= FinishZoneZ);
        var probeFrame = path.FindIndex(z => z >= FinishZoneZ - 250f);
        var probe = Outcome(run, probeFrame, fps);
        var length = probe.FrontZ - probe.BrakeFrontZ;
        int Guess(float stopZ) => Math.Clamp(path.FindIndex(z => z + length >= stopZ), probeFrame, zoneFrame);

        // Stops move on with the brake moment: short of the zone, in it, past the cones.
        var first = Edge(run, fps, Guess(FinishZoneZ), probeFrame, zoneFrame, s => s.Status != ZeltaCar.PlayerStatus.BeforeScoreZone);
        var afterLast = Edge(run, fps, Guess(ConeZ), probeFrame, zoneFrame + 1, s => s.Status == ZeltaCar.PlayerStatus.AfterScoreZone || !s.InZone && s.Status != ZeltaCar.PlayerStatus.BeforeScoreZone);
        var last = afterLast - 1;
        float Point(int frame) => (FinishZoneZ - path[Math.Clamp(frame, 0, path.Count - 1)]) * BrakeDistance.scaleNormalizedConstant;
        return new Row(run.ToString(CultureInfo.InvariantCulture), Name(mode), first / fps, last / fps, Point(first), Point(last));
    }

    private static BrakeSceneDrive.Stop Outcome(int run, int frame, float fps) => BrakeSceneDrive.DriveFrames(run, frame, fps);

    /// <summary>
    /// The first frame in [<paramref name="lo"/>, <paramref name="hi"/>] whose stop meets
    /// <paramref name="reached"/> (which, once met, stays met for every later frame), searched from a guess.
    /// </summary>
    public static int Edge(Func<int, bool> reached, int guess, int lo, int hi)
    {
        // Bracket the guess, widening until the edge lies inside, then halve.
        var a = Math.Clamp(guess - 4, lo, hi);
        var b = Math.Clamp(guess + 4, lo, hi);
        for (var step = 8; a > lo && reached(a); step *= 2)
        {
            b = a;
            a = Math.Max(lo, a - step);
        }
        for (var step = 8; b < hi && !reached(b); step *= 2)
        {
            a = b;
            b = Math.Min(hi, b + step);
        }
        if (reached(a))
        {
            return a;
        }
        while (b - a > 1)
        {
            var m = (a + b) / 2;
            if (reached(m))
            {
                b = m;
            }
            else
            {
                a = m;
            }
        }
        return b;
    }

    private static int Edge(int run, float fps, int guess, int lo, int hi, Func<BrakeSceneDrive.Stop, bool> reached) =>
        Edge(frame => reached(Outcome(run, frame, fps)), guess, lo, hi);

    public static string Name(Mode mode) => BrakeConditions.Find(mode)?.Name ?? mode.ToString().ToLowerInvariant();

    public static string ToCsv(IEnumerable<Row> rows)
    {
        var csv = new StringBuilder(Header).Append('\n');
        foreach (var r in rows)
        {
            csv.Append(CultureInfo.InvariantCulture, $"{r.Run},{r.Condition},{r.FirstBrake:0.000},{r.LastBrake:0.000},{r.Width:0.000},{r.FirstPoint:0.0},{r.LastPoint:0.0}\n");
        }
        return csv.ToString();
    }
}
