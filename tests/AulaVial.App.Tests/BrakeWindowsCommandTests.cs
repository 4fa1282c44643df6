/*
 * Checks the --brake-windows option at two levels: how the command line is parsed, and what the
 * report contains. The long test gets the report twice, at 30 frames a second from AulaVial.dll
 * run as a child process and at 144 by calling BrakeWindows.Run here while the child works. Parse
 * turns both CSV texts into Window rows, which must meet the same bounds and then agree with each
 * other pair by pair.
 */
using System.Diagnostics;
using System.Globalization;
using AulaVial.Drive;

namespace AulaVial.App.Tests;

/// <summary>
/// The program's --brake-windows: the real scenes driven headless, one CSV row per brake run and
/// one for the circuit, the same windows at any frame rate.
/// </summary>
public sealed class BrakeWindowsCommandTests
{
    [Fact]
    public void TheOptionsAreReadAndTheFrameRateOnlyGoesWithThem()
    {
        var line = CommandLine.Parse(["--brake-windows"]);
        Assert.True(line.BrakeWindows);
        Assert.Null(line.Fps);
        Assert.Equal(60, BrakeWindows.DefaultFps);
        Assert.Equal(144, CommandLine.Parse(["--brake-windows", "--fps", "144"]).Fps);
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--fps", "30"]));
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--brake-windows", "--fps", "0"]));
        Assert.Contains("--brake-windows", CommandLine.Usage);
        Assert.Contains("--fps", CommandLine.Usage);
    }

    private sealed record Window(string Run, string Condition, float First, float Last, float Width, float FirstPoint, float LastPoint);

    /// <summary>
    /// The header must match exactly because the fields are read by position: 0 and 1 stay text, 2
    /// to 6 become floats. The invariant culture keeps 0.25 readable on a machine that writes
    /// decimal commas.
    /// </summary>
    private static List<Window> Parse(string csv)
    {
        var lines = csv.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(BrakeWindows.Header, lines[0]);
        return lines.Skip(1).Select(l =>
        {
            var f = l.Split(',');
            float N(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            return new Window(f[0], f[1], N(2), N(3), N(4), N(5), N(6));
        }).ToList();
    }

    [Fact]
    public async Task EverySoberRunCanBeWonTheCircuitRewardsANormalReactionAndTheFrameRateChangesNothing()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "AulaVial.dll"));
        info.ArgumentList.Add("--brake-windows");
        info.ArgumentList.Add("--fps");
        info.ArgumentList.Add("30");
        info.Environment["AULAVIAL_DATA_DIR"] = Directory.CreateTempSubdirectory("aulavial-windows-").FullName;
        using var game = Process.Start(info)!;
        // Both pipes are drained from the start: a child whose redirected output nobody reads
        // blocks once the pipe is full, and would not exit.
        var reading = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        // Meanwhile the same windows at 144 frames a second, in this process.
        var fast = Parse(BrakeWindows.ToCsv(BrakeWindows.Run(144, parallelism: 2)));
        // The five minutes count from here, after the runs in this process have finished. Past
        // them the wait throws and the test fails.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        await game.WaitForExitAsync(limit.Token);
        Assert.Equal(0, game.ExitCode);
        var slow = Parse(await reading);

        foreach (var rows in new[] { slow, fast })
        {
            Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "circuit"], rows.Select(r => r.Run));
            Assert.Equal(["dry", "dry", "drunk", "wet", "ice", "fog", "night", "dry"], rows.Select(r => r.Condition));
            Assert.All(rows, r =>
            {
                Assert.True(r.Last > r.First && r.FirstPoint > r.LastPoint, r.ToString());
                Assert.Equal(r.Last - r.First, r.Width, 2);
            });
            // Run 3 (drunk) is exempt from the half second and only needs Last after First; the
            // circuit has its own bounds below.
            Assert.All(rows.Where(r => r.Condition != "drunk" && r.Run != "circuit"), r => Assert.True(r.Width >= 0.5f, r.ToString()));
            var circuit = rows[^1];
            Assert.True(circuit.First <= 0.3f && circuit.Last >= 1.5f && circuit.Last < 2f, circuit.ToString());
        }
        // Zip pairs by position, which is sound because the run list checked above gives both
        // reports the same eight rows in the same order.
        foreach (var (a, b) in slow.Zip(fast))
        {
            Assert.True(MathF.Abs(a.First - b.First) <= 0.05f && MathF.Abs(a.Last - b.Last) <= 0.05f, a + " at 30 fps, " + b + " at 144");
        }
    }
}
