/*
 * Runs the game as a child process with two bots, waits until each has printed a line, sends
 * SIGTERM and expects exit code 0 with a total line per player. The output handlers fill a shared
 * buffer under a lock and release the waiting test through a countdown.
 */
using System.Diagnostics;

namespace AulaVial.App.Tests;

/// <summary>The headless path: simulated players on the game's own server, stopped by a signal.</summary>
public sealed class BotStopTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("aulavial-bot-stop-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void SigtermStopsThePlayersWhereTheyAreTheyPrintTheirLinesAndTheProgramEndsWithZero()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The demo course of the game's own server; real time, so the players are still playing when told to stop.
        foreach (var a in new[] { GameWindowTests.GameDll(), "--bot", "--code", "47205839", "--nick", "Ana", "--count", "2", "--realtime" })
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["AULAVIAL_DATA_DIR"] = dir;
        // The child inherits the test's environment, so a base URL set there would otherwise reach
        // the bot.
        info.Environment.Remove("AULAVIAL_BASE_URL");
        using var bot = Process.Start(info)!;
        var output = new System.Text.StringBuilder();
        // Both players past their start-up and playing: each has printed a line of its own.
        var playing = new CountdownEvent(2);
        // Lets each nickname signal once: a second line from Ana1 would otherwise release the wait
        // without Ana2, and a signal past zero would throw.
        var started = new HashSet<string>();
        bot.OutputDataReceived += (_, e) =>
        {
            // The handlers for the two streams can run at the same time on different threads, and
            // StringBuilder is not thread-safe.
            lock (output)
            {
                output.AppendLine(e.Data);
                foreach (var nick in new[] { "Ana1", "Ana2" })
                {
                    // Data is null when the stream ends, hence the null check.
                    if (e.Data?.StartsWith("Bot " + nick + " ") == true && started.Add(nick))
                    {
                        playing.Signal();
                    }
                }
            }
        };
        bot.ErrorDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
            }
        };
        bot.BeginOutputReadLine();
        bot.BeginErrorReadLine();
        try
        {
            Assert.True(playing.Wait(120_000), "the players did not start playing:\n" + output);

            // Process.Kill would send SIGKILL on Unix, which a program cannot handle, so the kill
            // command delivers TERM.
            using (var send = Process.Start("kill", ["-s", "TERM", bot.Id.ToString()])!)
            {
                send.WaitForExit();
            }
            var ended = bot.WaitForExit(2_000);

            Assert.True(ended, "the players were still running 2 s after SIGTERM:\n" + output);
            // The timed overload can return before the redirected output is fully read; this one
            // waits for the handlers to finish, so the total lines are in the buffer.
            bot.WaitForExit();
            var text = output.ToString();
            Assert.True(bot.ExitCode == 0, "after SIGTERM the bot ended with " + bot.ExitCode + ":\n" + text);
            Assert.Contains("Bot Ana1 total:", text);
            Assert.Contains("Bot Ana2 total:", text);
        }
        finally
        {
            // Reached with the child still running when an assertion above failed; it must not
            // outlive the test.
            if (!bot.HasExited)
            {
                bot.Kill();
            }
        }
    }
}
