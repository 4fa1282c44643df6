/*
 * Removes players through a running test server and checks the result wherever it shows: the
 * confirmation panel, the board and its summary, the server's store and, in the longer test, the
 * device's message and saved id. xUnit builds a new instance for each test, so InitializeAsync
 * gives each one its own TrainerClass and DisposeAsync shuts it down. Players must have joined and
 * the board must have reloaded before a row can be picked, and the removal happens only when the
 * confirmation is accepted.
 */
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.Screens;
using AulaVial.Trainer;

namespace AulaVial.Tests.Trainer;

/// <summary>The trainer removes a player from the board; the player's device hears it on its next request.</summary>
public sealed class RemovePlayerTests : IAsyncLifetime
{
    private TrainerClass world = null!;

    public async Task InitializeAsync() => world = await TrainerClass.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public async Task AfterAConfirmationThePlayerLeavesTheBoardAndTheirDeviceGoesBackToTheCodeBar()
    {
        using var room = new TestClassroom(world, players: 2);
        room.SignInTrainer();
        room.SignIn(0, "Quitado", avatarId: 3);
        room.SignIn(1, "Queda", avatarId: 5);
        room.ReloadBoard();
        var console = room.Console;
        var ui = console.Find<AdminMainUiController>();
        var row = ui.rankingList.BoardRows.Single(r => r.nameText.Value == "Quitado");
        // The id is kept because the store is asked for it again after the row has left the board.
        var gone = row.item.id;

        // The row's control asks first; cancelling keeps the player.
        console.Press(row.removeButton!);
        console.Until(() => console.Shown(AdminMainScene.ConfirmPanelName), "the confirmation");
        Assert.Equal(AdminMainSceneController.RemoveQuestion("Quitado"), ui.confirmText.Value);
        console.RunFor(0.4f);
        console.Host.Input.Click(AdminMainScene.ConfirmCancelButton);
        console.RunFor(0.5f);
        Assert.False(console.Shown(AdminMainScene.ConfirmPanelName));
        Assert.NotNull(await world.Server.Store.GetParticipantAsync(gone));

        console.Press(row.removeButton!);
        console.Until(() => console.Shown(AdminMainScene.ConfirmPanelName), "the confirmation again");
        console.RunFor(0.4f);
        console.Host.Input.Click(AdminMainScene.ConfirmOkButton);
        console.Until(() => ui.rankingList.BoardRows.Select(r => r.nameText.Value).SequenceEqual(["Queda"]), "the row goes");
        // The stored record must go too: a row hidden on this console alone would satisfy the wait
        // above.
        Assert.Null(await world.Server.Store.GetParticipantAsync(gone));
        Assert.StartsWith("1 participante se ha unido", ui.boardSummary!.Value);

        // The removed player's next request is refused in Spanish; closing the message leads to the code bar.
        console.RunFor(0.5f);
        Assert.False(console.Shown(AdminMainScene.ConfirmPanelName));
        room.OpenNextRound();
        var device = room.Players[0];
        device.Enter(0);
        device.Until(() => device.ErrorSays(PlayerRemoval.DefaultMessage), "the device is told");
        device.CloseError();
        device.Until(() => device.SceneName == GameScenes.PlayerLogIn, "back to the sign-in");
        device.Until(() => device.Shown(PlayerLogInScene.CodeField), "the code bar");
        // The lookup goes by name and class code, and -1 shows that the device holds no id for
        // this player any more.
        Assert.Equal(-1, GameDataParticipante.StoredId("Quitado", room.Code));

        // The other player plays on.
        room.Enter(1, ronda: 0);
    }

    /// <summary>
    /// Takes the board from one row to none, where the hint and the summary text replace the list.
    /// AskToRemove gets the board entry directly, and Single throws unless exactly one player is
    /// there.
    /// </summary>
    [Fact]
    public void RemovingTheLastPlayerEmptiesTheBoard()
    {
        using var t = world.Host();
        world.SignInTo(t, world.Evening);
        TrainerClass.Join(t, world.Evening, "Sola");
        var ui = t.Find<AdminMainUiController>();
        var controller = t.Find<AdminMainSceneController>();
        t.Host.Input.PressKey(Key.Space);
        Assert.True(t.Host.RunUntil(() => ui.rankingList.BoardRows.Count() == 1, 10f));

        controller.AskToRemove(controller.LastBoard.Single());
        t.Host.RunFor(0.4f);
        t.Host.Input.Click(AdminMainScene.ConfirmOkButton);
        Assert.True(t.Host.RunUntil(() => !ui.rankingList.BoardRows.Any(), 10f), "the board kept the row");
        Assert.True(ui.emptyBoardHint!.ActiveSelf);
        Assert.Equal("Aún no se ha unido nadie", ui.boardSummary!.Value);
        // The reloads that follow, with nobody, leave it so.
        t.Host.RunFor(AdminMainSceneController.WAIT_TIME + 0.5f);
        // More than one WAIT_TIME has passed, so a reload has had its chance to bring the row
        // back.
        Assert.Empty(ui.rankingList.BoardRows);
    }
}
