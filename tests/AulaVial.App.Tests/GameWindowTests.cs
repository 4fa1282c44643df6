/*
 * Runs the built game as a separate process and judges it from outside: by its screenshots, its
 * log, its exit code and the file that announces its server. GameDll finds the program and StartOn
 * launches it with this test's own data folder. Finish serves the runs that end by themselves
 * after a screenshot; the tests that must act while the game runs read its log line by line and
 * wait for the title scene or the server first. Clicks come from xdotool and stop signals from
 * kill.
 */
using System.Diagnostics;
using AulaVial.Engine;
using AulaVial.Network;
using AulaVial.Screens;

namespace AulaVial.App.Tests;

/// <summary>
/// The real game in a real window under the virtual display: skipped without a display (or
/// without xdotool for real pointer clicks) unless AULAVIAL_REQUIRE_ALL=1.
/// </summary>
public sealed class GameWindowTests : WindowTest
{
    /// <summary>
    /// Only these two places are tried, not the PATH; null when neither has the tool.
    /// </summary>
    private static string? Xdotool() =>
        new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// Climbs from the test's output folder to the one holding AulaVial.slnx, then down into the
    /// game's own build output. The configuration is read from the test's path, so a Release test
    /// run starts the Release game, which must have been built already.
    /// </summary>
    internal static string GameDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        while (here is not null && !File.Exists(Path.Combine(here.FullName, "AulaVial.slnx")))
        {
            here = here.Parent;
        }
        Assert.NotNull(here);
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(here!.FullName, "src", "AulaVial", "bin", config, "net10.0", "AulaVial.dll");
        Assert.True(File.Exists(dll), dll);
        return dll;
    }

    private Process Start(params string[] args) => StartOn(null, args);

    /// <summary>
    /// With a null display the game inherits DISPLAY from the test. Both output streams are
    /// redirected, so a caller has to read them or the game may block on a full pipe.
    /// </summary>
    private Process StartOn(string? display, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }
        info.ArgumentList.Add(GameDll());
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["AULAVIAL_DATA_DIR"] = dir;
        // A server address set in the tester's environment must not reach the game.
        info.Environment.Remove("AULAVIAL_BASE_URL");
        return Process.Start(info)!;
    }

    /// <summary>
    /// Reading begins before the wait, since a game stuck on a full pipe would look like one that
    /// did not close. The whole output goes into the failure message.
    /// </summary>
    private static string Finish(Process game)
    {
        var output = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000), "the game did not close after its screenshot");
        var text = output.Result + stdout.Result;
        Assert.True(game.ExitCode == 0, "the game ended with " + game.ExitCode + ":\n" + text);
        return text;
    }

    [SkippableTheory]
    [InlineData("TitleScene")]
    [InlineData("PlayerLogInScene")]
    [InlineData("ADMIN_LogInScene")]
    public void TheGameStartsOnItsOwnServerShowsTheSceneAndEndsCleanly(string scene)
    {
        RequireDisplay();
        var shot = Path.Combine(dir, scene + ".png");
        Finish(Start("--scene", scene, "--screenshot", shot, "--after", "1.5"));
        Assert.True(File.Exists(shot), shot);
    }

    /// <summary>
    /// Mean of the colour channels scaled to 0 for black and 1 for white; alpha is left out.
    /// </summary>
    private static float MeanBrightness(string png)
    {
        var pixels = Texture.LoadPng(png).Pixels;
        double sum = 0;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            sum += (pixels[i] + pixels[i + 1] + pixels[i + 2]) / 3.0;
        }
        return (float)(sum / (pixels.Length / 4) / 255.0);
    }

    [SkippableFact]
    public void HalfwayThroughTheLeaveFadeTheWhiteOverlayPartlyCoversTheTitle()
    {
        RequireDisplay();
        var title = Path.Combine(dir, "title.png");
        var fade = Path.Combine(dir, "fade.png");
        Finish(Start("--screenshot", title, "--after", "0.7"));
        // The picture is asked for a quarter of a second after the click, while the fade is meant
        // to be under way.
        Finish(Start("--click", TitleScene.PlayerButton, "--click-at", "0.6", "--after", "0.85", "--screenshot", fade));

        var plain = MeanBrightness(title);
        var halfway = MeanBrightness(fade);
        // The title must be fairly dark to start with, or there would be too little room to tell a
        // half-white picture from it. With plain at 0.3 the next check accepts 0.44 to 0.86.
        Assert.InRange(plain, 0.05f, 0.4f);
        // A quarter to three quarters of the way to white.
        Assert.InRange(halfway, plain + (1 - plain) * 0.2f, plain + (1 - plain) * 0.8f);
    }

    /// <summary>
    /// The offset is added to x 640, so -200 presses at 440 and 200 at 840, both at y 520.
    /// </summary>
    [SkippableTheory]
    [InlineData(-200, "ADMIN_LogInScene")]
    [InlineData(200, "PlayerLogInScene")]
    public void ClickingATitleControlInTheWindowChangesScene(int offsetX, string scene)
    {
        RequireDisplay();
        var xdotool = Xdotool();
        if (xdotool is null && Environment.GetEnvironmentVariable("AULAVIAL_REQUIRE_ALL") == "1")
        {
            Assert.Fail("AULAVIAL_REQUIRE_ALL=1 but xdotool is not installed.");
        }
        Skip.If(xdotool is null, "no xdotool");

        // A display of its own: other test windows under the shared display may lie on top of this
        // one, and a real pointer press goes to whichever window is on top.
        using var display = PrivateDisplay.Start();
        var game = StartOn(display.Name, "--after", "8", "--screenshot", Path.Combine(dir, "after-click.png"));
        var log = new System.Text.StringBuilder();
        var titleShown = new ManualResetEventSlim();
        // The handler runs on another thread, hence the lock around the log. Data is null when the
        // stream ends, hence the null check.
        game.ErrorDataReceived += (_, e) =>
        {
            lock (log)
            {
                log.AppendLine(e.Data);
            }
            if (e.Data?.Contains("Escena cargada: TitleScene") == true)
            {
                titleShown.Set();
            }
        };
        game.OutputDataReceived += (_, _) => { };
        // Reading both streams line by line keeps the pipes empty; standard output is thrown away.
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        Assert.True(titleShown.Wait(30_000), "the title screen did not start");
        // With --sync the search waits until a visible window with exactly this title exists,
        // because the log line alone does not promise that it can be clicked.
        var search = new ProcessStartInfo(xdotool!, ["search", "--sync", "--onlyvisible", "--name", "^AulaVial$"]) { RedirectStandardOutput = true };
        search.Environment["DISPLAY"] = display.Name;
        var window = Process.Start(search)!;
        var id = window.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        // A press held for a few frames, as a hand does, on the control's centre in window coordinates.
        var click = new ProcessStartInfo(xdotool!, ["mousemove", "--window", id, (640 + offsetX).ToString(), "520",
            "sleep", "0.3", "mousedown", "1", "sleep", "0.15", "mouseup", "1"]);
        click.Environment["DISPLAY"] = display.Name;
        Process.Start(click)!.WaitForExit(10_000);

        Assert.True(game.WaitForExit(60_000), "the game did not close after its screenshot");
        // The wait with a timeout can return before the last log lines have been handled; the one
        // without arguments also waits for the end of the redirected output.
        game.WaitForExit();
        var text = log.ToString();
        Assert.Contains("From SceneLoader.Start-> Escena cargada: " + scene, text);
    }

    /// <summary>
    /// The second number is how many times the signal is sent; the game has to cope with a repeat
    /// while it is already closing.
    /// </summary>
    [SkippableTheory]
    [InlineData("TERM", 1)]
    [InlineData("TERM", 2)] // as timeout(1) does: to the program, then to its process group
    [InlineData("INT", 1)]
    public void AStopSignalEndsTheGameWithinTwoSecondsAndExitCodeZero(string name, int times)
    {
        RequireDisplay();
        if (name == "INT" && InheritsIgnoredSigint())
        {
            // Started in the background (nohup, "&"): the game inherits SIGINT ignored and rightly
            // keeps ignoring it; there is no Ctrl+C to answer.
            return;
        }
        // No screenshot: left alone, this game would draw its title screen for ever.
        var game = Start("--scene", "TitleScene");
        var log = new System.Text.StringBuilder();
        var titleShown = new ManualResetEventSlim();
        var serverUp = new ManualResetEventSlim();
        game.ErrorDataReceived += (_, e) =>
        {
            lock (log)
            {
                log.AppendLine(e.Data);
            }
            if (e.Data?.Contains("Escena cargada: TitleScene") == true)
            {
                titleShown.Set();
            }
            if (e.Data?.Contains("AulaVial server listening") == true)
            {
                serverUp.Set();
            }
        };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            // The server is waited for too, so that the signal meets a game with both parts
            // running and the exit has to end both.
            Assert.True(titleShown.Wait(60_000) && serverUp.Wait(60_000), "the title screen or the embedded server did not start:\n" + log);

            for (var i = 0; i < times; i++)
            {
                using var send = Process.Start("kill", ["-s", name, game.Id.ToString()])!;
                send.WaitForExit();
                Assert.Equal(0, send.ExitCode);
            }
            // The two seconds start after the last signal was sent, so the time spent launching
            // kill does not count.
            var stopwatch = Stopwatch.StartNew();
            var ended = game.WaitForExit(2_000);
            var took = stopwatch.Elapsed;

            Assert.True(ended, $"the game was still running {took.TotalSeconds:0.0} s after SIG{name}:\n{log}");
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"after SIG{name} the game ended with {game.ExitCode}:\n{log}");
        }
        finally
        {
            // A failed assertion would otherwise leave the game running after the test.
            if (!game.HasExited)
            {
                game.Kill();
            }
        }
    }

    [SkippableFact]
    public void AGameStillOnItsTitleMakesItsServerKnownToTheWindowsBesideIt()
    {
        RequireDisplay();
        // Nobody presses anything: a second window opened now must join this server, not host another one.
        var game = Start("--scene", "TitleScene");
        var log = new System.Text.StringBuilder();
        game.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            var file = Path.Combine(dir, LocalServer.FileName);
            var clock = Stopwatch.StartNew();
            // Polls for the announcement file, and gives up early if the game has already exited.
            while (clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited && !File.Exists(file))
            {
                Thread.Sleep(100);
            }
            string Said() { lock (log) return log.ToString(); }
            Assert.True(File.Exists(file), "the title screen's server was not made known:\n" + Said());

            // Joins as a second window would, through the same data folder. The lookup passed to
            // Load answers null to any name, so the tester's own settings stay out.
            var joined = LocalServer.Join(dir, ClientSettings.Load(dir, _ => null));
            Assert.NotNull(joined);
            // The address must appear in this game's log, which shows that the server joined is
            // the one it hosts.
            Assert.Contains("listening on " + joined!.BaseUrl, Said());
        }
        finally
        {
            if (!game.HasExited)
            {
                // TERM rather than Kill, because the game needs the chance to remove its file,
                // which is checked after it has gone.
                using var send = Process.Start("kill", ["-s", "TERM", game.Id.ToString()])!;
                send.WaitForExit();
            }
            Assert.True(game.WaitForExit(30_000));
        }
        // Withdrawn when the game closes, so a later window does not try a server that has gone.
        Assert.False(File.Exists(Path.Combine(dir, LocalServer.FileName)));
    }

    /// <summary>Whether this process ignores SIGINT (its children are born ignoring it too).</summary>
    private static bool InheritsIgnoredSigint()
    {
        // SigIgn is a hexadecimal mask in which signal n is bit n - 1. SIGINT is 2, so its bit has
        // the value 2: a mask ending in 6 has it set, one ending in 1000 does not.
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:"));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (2 - 1))) != 0;
    }

    [SkippableFact]
    public void ADisplayThatDoesNotAnswerEndsTheGameWithAMessageNotACrash()
    {
        RequireDisplay();
        // A display number nothing listens on.
        var game = StartOn(":4917", "--scene", "TitleScene");
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000), "the game neither opened a window nor gave up");
        var text = stderr.Result + stdout.Result;

        // Exit code 1 together with the message shows that the game gave up by itself; a crash
        // would end with another code or without the text.
        Assert.True(game.ExitCode == 1, "the game ended with " + game.ExitCode + ":\n" + text);
        Assert.Contains("AulaVial: no se pudo abrir la ventana", text);
    }
}
