using System.Diagnostics;
using System.Globalization;

namespace AulaVial.Bench;

/// <summary>
/// Cold start of the game (title screen, embedded server started beside it) beside a bare Raylib-cs
/// program opening the same window, run in turns as separate processes: time from the process's
/// start to its first drawn frame, and resident memory two seconds in (the game's server running by
/// then). Needs a display (xvfb-run) and a Release build of src/AulaVial.
/// Arguments: [runs of each] (default 5) [path of AulaVial.dll].
/// </summary>
internal static class ColdStartBenchmark
{
    public static int Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5;
        var gameDll = args.Length > 1 ? args[1] : FindGame();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The cold-start benchmark needs a display: run it under xvfb-run.");
            return 2;
        }
        var benchDll = typeof(ColdStartBenchmark).Assembly.Location;
        var dataDir = Directory.CreateTempSubdirectory("aulavial-coldstart-").FullName;
        try
        {
            // A first start creates the database and the demo course; the starts measured find them.
            Launch(gameDll, "", dataDir);
            var bare = new List<(double Ms, double Mb)>();
            var game = new List<(double Ms, double Mb)>();
            for (var i = 0; i < runs; i++)
            {
                bare.Add(Launch(benchDll, "bare-window", dataDir));
                game.Add(Launch(gameDll, "", dataDir));
            }
            Console.WriteLine($"Cold start, {runs} runs each in turn, 1280x720 window, first frame from process start and memory two seconds in:");
            Console.WriteLine($"  bare Raylib-cs program:                   first frame {Median(bare, x => x.Ms),6:0} ms   resident {Median(bare, x => x.Mb),5:0} MB");
            Console.WriteLine($"  AulaVial (title, server started beside):  first frame {Median(game, x => x.Ms),6:0} ms   resident {Median(game, x => x.Mb),5:0} MB");
            Console.WriteLine($"  ratio: first frame {Median(game, x => x.Ms) / Median(bare, x => x.Ms):0.00}x (goal <= 2x), memory {Median(game, x => x.Mb) / Median(bare, x => x.Mb):0.00}x (goal <= 1.5x)");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>The child's own report: its first frame from its start, and its resident memory.</summary>
    private static (double Ms, double Mb) Launch(string dll, string mode, string dataDir)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        if (mode.Length > 0) start.ArgumentList.Add(mode);
        start.Environment["AULAVIAL_STARTUP_REPORT"] = "1";
        start.Environment["AULAVIAL_DATA_DIR"] = dataDir;
        start.Environment["AULAVIAL_DEMO_PASSWORD"] = "arranque-en-frio-local";
        using var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? report = null;
        while (p.StandardOutput.ReadLine() is { } lineOut)
            if (lineOut.StartsWith("first-frame-ms ", StringComparison.Ordinal)) report = lineOut;
        if (!p.WaitForExit(30_000)) p.Kill(true);
        if (report is null) throw new InvalidOperationException($"{Path.GetFileName(dll)} {mode} gave no report");
        var parts = report.Split(' ');
        return (double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[3], CultureInfo.InvariantCulture));
    }

    /// <summary>The reference: open the window, draw frames with a line of text, report as the game does.</summary>
    public static int BareWindow()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.Msaa4xHint | Raylib_cs.ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(1280, 720, "bare");
        Raylib_cs.Raylib.SetTargetFPS(60);
        double first = 0;
        for (var frame = 1; frame <= 120 && !Raylib_cs.Raylib.WindowShouldClose(); frame++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(43, 47, 54, 255));
            Raylib_cs.Raylib.DrawText("AulaVial", 560, 340, 40, Raylib_cs.Color.White);
            Raylib_cs.Raylib.EndDrawing();
            if (frame == 1) first = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"first-frame-ms {first:0} rss-mb {self.WorkingSet64 / 1048576.0:0} peak-mb {self.PeakWorkingSet64 / 1048576.0:0}");
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    private static string FindGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "AulaVial.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "src", "AulaVial", "bin", "Release", "net10.0", "AulaVial.dll");
    }

    private static double Median<T>(List<T> xs, Func<T, double> f)
    {
        var l = xs.Select(f).Order().ToList();
        return l.Count % 2 == 1 ? l[l.Count / 2] : (l[l.Count / 2 - 1] + l[l.Count / 2]) / 2;
    }
}
