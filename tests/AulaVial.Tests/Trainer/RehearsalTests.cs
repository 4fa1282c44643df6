using AulaVial.Tests.Circuit;
using AulaVial.Screens;
using AulaVial.Trainer;
using Light = AulaVial.Trainer.AdminRankingItem.Light;

namespace AulaVial.Tests.Trainer;

/// <summary>A rehearsal from the console: simulated players in the console's process fill the course and play every round.</summary>
public sealed class RehearsalTests : IAsyncLifetime
{
    private TrainerClass world = null!;
    private Rehearsal? started;

    public async Task InitializeAsync() => world = await TrainerClass.StartAsync();

    public async Task DisposeAsync()
    {
        started?.End();
        await world.DisposeAsync();
    }

    private static void OpenMenuEntry(GameTestHost console)
    {
        console.Host.Input.Click(AdminMainScene.MenuButton);
        console.RunFor(0.4f);
        console.Host.Input.Click(RehearsalDialog.MenuButton);
        console.RunFor(0.4f);
    }

    [Fact]
    public async Task TwelveSimulatedPlayersPlayEveryRoundTheTrainerOpensAndLeaveWhenTheRehearsalEnds()
    {
        using var room = new TestClassroom(world, players: 0);
        room.SignInTrainer();
        var console = room.Console;
        var controller = console.Find<AdminMainSceneController>();
        var dialog = (RehearsalDialog)controller.rehearsalDialog!;
        // Fast enough for a test, slow enough that each lamp stays lit over several reloads.
        controller.rehearsalSpeed = 30;
        controller.rehearsalHubCheck = TimeSpan.FromMilliseconds(100);

        // The dialog refuses what is outside the limits, on the screen, and starts nothing.
        foreach (var bad in new[] { "", "0", "51", "99" })
        {
            OpenMenuEntry(console);
            Assert.True(dialog.IsOpen);
            dialog.count.Text = bad;
            console.Host.Input.Click(RehearsalDialog.StartButton);
            console.RunFor(0.2f);
            Assert.True(dialog.IsOpen, bad);
            Assert.Equal(Rehearsal.MsgBadCount, dialog.refusal.Value);
            Assert.Null(Rehearsal.Current);
            console.Host.Input.Click(RehearsalDialog.CancelButton);
            console.RunFor(0.2f);
        }

        OpenMenuEntry(console);
        console.Host.Input.Type(RehearsalDialog.CountField, "12");
        console.Tick();
        // Two quick presses start one rehearsal.
        controller.StartRehearsal(dialog.count.Text);
        Assert.False(controller.StartRehearsal("12"));
        var rehearsal = started = Rehearsal.Current!;
        Assert.Equal(12, rehearsal.Count);
        Assert.False(dialog.IsOpen);
        console.RunFor(0.2f);
        Assert.Equal(AdminMainSceneController.EndRehearsalLabel, dialog.menuLabel!.Value);

        var names = Enumerable.Range(1, 12).Select(k => $"Sim {k:00}").ToList();
        console.Until(() =>
        {
            room.ReloadBoard();
            return room.Board.Count == 12;
        }, "twelve players on the board", 60f);
        Assert.Equal(names, room.Board.Select(r => r.Name).Order(StringComparer.Ordinal));

        for (var round = 0; round < 4; round++)
        {
            // The car round is long: the players drive it faster, and the board still sees each lamp.
            rehearsal.Speed = round == 2 ? 80 : 30;
            room.OpenNextRound();
            var shown = (round + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var seen = names.ToDictionary(n => n, _ => new List<Light>());
            var wall = System.Diagnostics.Stopwatch.StartNew();
            var gpsOn = false;
            while (true)
            {
                room.ReloadBoard();
                foreach (var row in room.Board.Where(r => r.Round == shown))
                {
                    var lights = seen[row.Name];
                    if (lights.Count == 0 || lights[^1] != row.Light)
                    {
                        lights.Add(row.Light);
                    }
                }
                // The car round's circuit waits for the GPS switch, which the trainer makes once the brake tests are under way.
                if (round == 2 && !gpsOn && seen.Values.All(l => l.Contains(Light.Yellow)))
                {
                    gpsOn = true;
                    room.SwitchGpsOn();
                    console.RunFor(0.5f);
                    console.Host.Input.Click(AdminMainScene.ConfirmOkButton);
                    console.RunFor(0.5f);
                }
                if (seen.Values.All(l => l.Count > 0 && l[^1] == Light.Green))
                {
                    break;
                }
                Assert.True(wall.Elapsed < TimeSpan.FromSeconds(90), "round " + shown + ": " + string.Join("; ", seen.Select(s => s.Key + " " + string.Join(">", s.Value))));
            }
            Assert.All(seen, s => Assert.Equal([Light.Red, Light.Yellow, Light.Green], s.Value));
        }
        Assert.All(rehearsal.Players.Keys, n => Assert.Contains(n, names));
        Assert.Equal(12, rehearsal.Players.Count);

        // "Terminar ensayo": the players stop and leave the course; a second press starts nothing.
        OpenMenuEntry(console);
        Assert.True(rehearsal.Ending);
        Assert.False(dialog.IsOpen);
        controller.EndRehearsal();
        console.Until(() => Rehearsal.Current is null, "the rehearsal ends", 60f);
        Assert.True(rehearsal.Stopped);
        room.ReloadBoard();
        Assert.Empty(room.Board);
        Assert.Empty(await world.Server.Store.ListParticipantsAsync(room.Codigo, withDatos: false));
        console.RunFor(0.2f);
        Assert.Equal(AdminMainSceneController.RehearseLabel, dialog.menuLabel!.Value);
    }
}
