using AulaVial.Data;

namespace AulaVial.Tests.Classroom;

/// <summary>The trainer opens the rounds one after the other from the console's menu.</summary>
public sealed class OpenRoundsTests : IAsyncLifetime
{
    private TrainerClass world = null!;

    public async Task InitializeAsync() => world = await TrainerClass.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void TheQuizAndThenTheCarouselOpen()
    {
        using var room = new TestClassroom(world, players: 0);
        room.SignInTrainer();
        room.OpenNextRound();
        room.OpenNextRound();
        Assert.Equal(1, GameDataProfesor.GetInstance().Curso!.rondaMax);
    }
}
