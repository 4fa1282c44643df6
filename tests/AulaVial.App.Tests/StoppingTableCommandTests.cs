/*
 * Checks --stopping-table twice: as a parsed option, then by running the built program and
 * comparing its standard output with the CSV the library produces in this process.
 */
using System.Diagnostics;
using AulaVial.Drive;

namespace AulaVial.App.Tests;

/// <summary>The program's --stopping-table: CSV on standard output, the same rows as the library's table.</summary>
public sealed class StoppingTableCommandTests
{
    [Fact]
    public void TheOptionIsReadAndMixesWithNoBotOption()
    {
        Assert.True(CommandLine.Parse(["--stopping-table"]).StoppingTable);
        Assert.False(CommandLine.Parse([]).StoppingTable);
        Assert.Contains("--stopping-table", CommandLine.Usage);
    }

    [Fact]
    public async Task TheProgramPrintsTheTableAndExits()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "AulaVial.dll"));
        info.ArgumentList.Add("--stopping-table");
        // A fresh folder keeps the run away from any data already on the machine.
        info.Environment["AULAVIAL_DATA_DIR"] = Directory.CreateTempSubdirectory("aulavial-table-").FullName;
        using var game = Process.Start(info)!;
        // Both streams are read from before the wait, since a child that fills an unread pipe
        // would block and never exit.
        var reading = game.StandardOutput.ReadToEndAsync();
        var erroring = game.StandardError.ReadToEndAsync();
        // After 60 seconds the wait is cancelled and throws, so a program that hangs fails the
        // test.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await game.WaitForExitAsync(limit.Token);
        Assert.Equal(0, game.ExitCode);
        var output = await reading;
        var errors = await erroring;

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(StoppingTable.Header, lines[0]);
        // The header plus 12 rows of data.
        Assert.Equal(13, lines.Length);
        // Compares the entire output, line endings included, so any extra text on standard output
        // fails here.
        Assert.Equal(StoppingTable.ToCsv(StoppingTable.Run()), output);
        Assert.DoesNotContain("Microsoft.Hosting", errors); // no server is started for it
    }
}
