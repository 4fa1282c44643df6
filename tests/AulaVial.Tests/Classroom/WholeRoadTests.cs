using static AulaVial.Trainer.AdminRankingItem;

namespace AulaVial.Tests.Classroom;

/// <summary>
/// From a player's tap to the trainer's board: the answer, its save, the console's reload, the
/// light and the points, with one server and every device of the class stepped together.
/// </summary>
public sealed class WholeRoadTests : IAsyncLifetime
{
    private TrainerClass world = null!;

    public async Task InitializeAsync() => world = await TrainerClass.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void AnAnswerTurnsThePlayersLightYellowWithItsPointsOnTheNextReload()
    {
        using var room = new TestClassroom(world, players: 1);
        room.SignInTrainer();
        room.SignIn(0, "Ana", avatarId: 3);
        room.ReloadBoard();
        Assert.Equal(new BoardLine("1", "Ana", "--", "15000", Light.None), room.Row("Ana"));

        room.OpenNextRound();
        room.Enter(0, ronda: 0);
        room.ReloadBoard();
        Assert.Equal(new BoardLine("1", "Ana", "1", "15000", Light.Red), room.Row("Ana"));

        room.Answer(0, right: false);
        room.ReloadBoard();
        Assert.Equal(new BoardLine("1", "Ana", "1", "14500", Light.Yellow), room.Row("Ana"));
    }

    [Fact]
    public void TwoPlayersAnsweringAreBothOnTheBoardInTheServersOrder()
    {
        using var room = new TestClassroom(world, players: 2);
        room.SignInTrainer();
        room.OpenNextRound();
        room.SignIn(0, "Ana", avatarId: 3);
        room.SignIn(1, "Bea", avatarId: 5);
        room.Enter(0, ronda: 0);
        room.Enter(1, ronda: 0);

        // A wrong answer costs the same at any time, so Ana can answer while Bea's 30 s run.
        room.Answer(1, right: true, after: 30f);
        room.Answer(0, right: false);
        room.ReloadBoard();

        Assert.Equal([new BoardLine("1", "Bea", "1", "14834", Light.Yellow), new BoardLine("2", "Ana", "1", "14500", Light.Yellow)], room.Board);
    }

    [Fact]
    public void APlayerWhoFinishesTheQuizTurnsGreen()
    {
        using var room = new TestClassroom(world, players: 1);
        room.SignInTrainer();
        room.OpenNextRound();
        room.SignIn(0, "Ana", avatarId: 3);
        room.Enter(0, ronda: 0);

        room.Answer(0, right: false);
        room.FinishQuiz(0);
        room.ReloadBoard();

        Assert.Equal(new BoardLine("1", "Ana", "1", "14500", Light.Green), room.Row("Ana"));
    }
}
