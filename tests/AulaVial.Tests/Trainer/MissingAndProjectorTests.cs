/*
 * Checks the line that names who has not finished the open round, and the projector view that
 * repeats it for the class. MissingList.Text is tested alone with made-up players, then on the
 * board of a real server, where joins and saved states reach the screen only after a reload. The
 * projector tests use the fake main screen instead and fill the board directly. They check that
 * the open view follows the board and covers its controls.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Screens;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Trainer;

/// <summary>The board's "Faltan" line over the real server, and the projector view.</summary>
public sealed class MissingAndProjectorTests : IAsyncLifetime
{
    private TrainerClass world = null!;

    public async Task InitializeAsync() => world = await TrainerClass.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>
    /// Players J1 to J(count), all in round rondaMax: the first `finished` have finished it and the
    /// rest are in state 2, so the missing ones are the last count - finished names.
    /// </summary>
    private static List<Participante> Class(int count, int rondaMax, int finished) =>
        Enumerable.Range(1, count).Select(i => new Participante
        {
            id = i,
            apodo = "J" + i,
            ronda = rondaMax,
            estadoRonda = i <= finished ? (int)RoundStatus.FINISHED : 2,
            puntos = 15000 - i,
        }).ToList();

    /// <summary>
    /// The line is empty before the first round and when nobody has joined. Eight missing are still
    /// named in full. With 30 players and 5 finished, 25 are missing: six are named and 25 - 6 = 19
    /// are only counted.
    /// </summary>
    [Theory]
    [InlineData(3, -1, 0, "")]
    [InlineData(0, 1, 0, "")]
    [InlineData(3, 1, 3, "Han terminado todos la Ronda 2")]
    [InlineData(5, 0, 2, "Faltan (3): J3, J4, J5")]
    [InlineData(10, 0, 2, "Faltan (8): J3, J4, J5, J6, J7, J8, J9, J10")]
    [InlineData(30, 2, 5, "Faltan 25: J6, J7, J8, J9, J10, J11 y 19 más")]
    public void TheLineNamesTheUnfinishedAndCountsThemWhenLong(int count, int rondaMax, int finished, string line) =>
        Assert.Equal(line, MissingList.Text(Class(count, rondaMax, finished), rondaMax));

    [Fact]
    public void APlayerFinishedInAnEarlierRoundIsStillMissing()
    {
        var players = Class(2, 1, 2);
        // The state remains FINISHED but for round 0, so J2 still owes round 1.
        players[1].ronda = 0;
        Assert.Equal("Faltan (1): J2", MissingList.Text(players, 1));
    }

    /// <summary>
    /// Reads the names back from the full form, "Faltan (n): a, b"; the + 2 skips the colon and the
    /// space. Other forms, the shortened one included, give an empty list. It relies on nicknames
    /// without a comma followed by a space.
    /// </summary>
    private static List<string> Names(string line) =>
        line.StartsWith("Faltan (", StringComparison.Ordinal) ? line[(line.IndexOf(": ", StringComparison.Ordinal) + 2)..].Split(", ").ToList() : [];

    [Fact]
    public void TheBoardNamesExactlyWhoHasNotFinishedTheOpenRoundAndFollowsAFinish()
    {
        using var room = new TestClassroom(world, players: 0);
        room.SignInTrainer();
        room.OpenNextRound();
        var t = room.Console;
        var ui = t.Find<AdminMainUiController>();
        var code = room.Codigo;
        // Ana alone has finished round 0. Luis and Marta are in it with other states and Pedro has
        // joined without entering it, so three different ways of not having finished must all be
        // listed.
        TrainerClass.Join(t, code, "Ana", ronda: 0, estadoRonda: 3, play: p => { p.iniciarRonda(0); p.terminarRonda(); });
        var luis = TrainerClass.Join(t, code, "Luis", ronda: 0, estadoRonda: 2);
        TrainerClass.Join(t, code, "Marta", ronda: 0, estadoRonda: 1);
        TrainerClass.Join(t, code, "Pedro");
        room.ReloadBoard();
        t.RunFor(0.2f);
        // Sorted because this test is about who is named, not in which order.
        Assert.Equal(["Luis", "Marta", "Pedro"], Names(ui.boardMissing!.Value).Order());
        Assert.True(t.Shown(AdminMainScene.BoardMissingName));

        // Luis finishes the round, as his device saves it.
        luis.estadoRonda = (int)RoundStatus.FINISHED;
        // Changing the local object is not enough: the new state has to be stored on the server,
        // and the board sees it only at the reload that follows.
        var saved = TrainerClass.Call<EmptyAnswer>(t, (c, cb) => c.prepareUpdate(luis.id, luis.codigo, luis.ronda, luis.estadoRonda, luis.puntos, luis.getJsonDatos(), cb));
        Assert.True(saved.status, saved.message);
        room.ReloadBoard();
        t.RunFor(0.2f);
        Assert.Equal(["Marta", "Pedro"], Names(ui.boardMissing.Value).Order());
    }

    [Fact]
    public void TheProjectorViewHasNoControlButTheWayBackAndAnyKeyOrClickReturns()
    {
        var (t, controller, ui) = BoardTests.FakeMain();
        using (t)
        {
            GameDataProfesor.GetInstance().Curso!.rondaMax = 1;
            var players = Class(12, 1, 4);
            // Five players get a completed round 0, more than the podium holds, so the view has to
            // stop at the first three.
            foreach (var p in players.Take(5))
            {
                p.datos.rondas.Add(new Round(0, "Quiz") { isFinished = true });
            }
            ui.InstantiateRankingElements(players);
            t.Host.RunFor(0.1f);

            t.Host.Input.Click(AdminMainScene.MenuButton);
            t.Host.RunFor(0.5f);
            t.Host.Input.Click(AdminMainScene.ProjectorButton);
            t.Host.RunFor(0.2f);
            var view = ui.projector!;
            Assert.True(view.IsOpen);
            Assert.Equal("Ronda 2", view.title.Value);
            Assert.Equal(MissingList.Text(players, 1), view.missing.Value);
            Assert.Equal(["J1", "J2", "J3"], view.places.Select(p => p.Get<Text>("Name").Value));

            // Wherever the trainer points, the one thing that takes the press is the view itself.
            var own = view.GameObject.GetComponentsInChildren<Selectable>(includeInactive: true).ToList();
            Assert.Equal([view.back], own);
            // Probes a grid of 40 by 23 points, 32 apart, over the 1280 by 720 screen. A control
            // at least 32 wide and high cannot slip between them, including those of the board
            // underneath.
            for (var x = 4f; x < 1280; x += 32)
            {
                for (var y = 4f; y < 720; y += 32)
                {
                    var hit = UiSystem.SelectableAt(t.Host.Ui.Raycast(new Vector2(x, y)));
                    Assert.True(ReferenceEquals(hit, view.back), "something else takes a press at " + x + "," + y + ": " + hit?.Name);
                }
            }

            // A click where a row's ✘ would be closes the view and removes nobody.
            var remove = ui.rankingList.BoardRows.First().removeButton!.RectTransform.WorldRect.Center;
            t.Host.Input.ClickAt(remove.X, remove.Y);
            t.Host.RunFor(0.2f);
            Assert.False(view.IsOpen);
            Assert.False(ui.ConfirmShown);

            ui.ShowProjector();
            t.Host.RunFor(0.2f);
            Assert.True(view.IsOpen);
            t.Host.Input.PressKey(Key.Escape);
            t.Host.RunFor(0.1f);
            Assert.False(view.IsOpen);
        }
    }

    [Fact]
    public void TheProjectorViewFollowsTheBoardWhileOpen()
    {
        var (t, _, ui) = BoardTests.FakeMain();
        using (t)
        {
            GameDataProfesor.GetInstance().Curso!.rondaMax = 0;
            ui.InstantiateRankingElements(Class(6, 0, 1));
            t.Host.RunFor(0.1f);
            ui.ShowProjector();
            t.Host.RunFor(0.1f);
            Assert.Equal("Faltan (5): J2, J3, J4, J5, J6", ui.projector!.missing.Value);
            // Nothing is done to the view itself: refilling the board must update it while it is
            // open.
            ui.InstantiateRankingElements(Class(6, 0, 5));
            t.Host.RunFor(0.1f);
            Assert.Equal("Faltan (1): J6", ui.projector.missing.Value);
            Assert.Equal("J6", ui.projector.rows[5].Get<Text>("Name").Value);
            // Six players use rows 0 to 5; the next row exists but must be switched off.
            Assert.False(ui.projector.rows[6].ActiveSelf);
        }
    }
}
