using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Screens;
using AulaVial.Trainer;
using static AulaVial.Trainer.AdminRankingItem;

namespace AulaVial.Tests.Classroom;

/// <summary>
/// The end of a class with the real server, the console and every player's hub: a place is told only
/// once it is final, the board counts a player done as soon as their round is, and a player who joins
/// late goes straight into the round the class is playing.
/// </summary>
public sealed class FinalPlaceTests : IAsyncLifetime
{
    private TrainerClass world = null!;

    public async Task InitializeAsync() => world = await TrainerClass.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>The course's round set on the server before the console opens it (the console then reads it).</summary>
    private void CourseAtRound(int codigo, int round)
    {
        Task.Run(async () =>
        {
            for (var r = 0; r <= round; r++)
            {
                Assert.Equal(1, await world.Server.Store.OpenNextRoundAsync(codigo, r, 3));
            }
            await world.Server.Store.ActivateGpsAsync(codigo);
        }).GetAwaiter().GetResult();
    }

    /// <summary>Player <paramref name="player"/> has played the first three rounds (in the hub's record) and it is saved.</summary>
    private static void PlayedFirstThree(TestClassroom room, int player, int cost)
    {
        var t = room.Players[player];
        t.Host.MakeCurrent();
        var me = GameDataParticipante.getInstance().Participante!;
        for (var r = 0; r < 3; r++)
        {
            me.iniciarRonda(r);
            if (r == 0)
            {
                me.addQuizAnswer(0, 0, cost == 0, -cost);
            }
            me.terminarRonda();
        }
        var hub = t.Hub();
        hub.updateUser();
        t.Find<PlayerMainUiController>().actualizarDatosParticipante();
        t.Until(() => t.Count("RespuestaUpdateUser :: True") >= 1, "the progress is saved");
    }

    private static FinalStanding Card(GameTestHost t) => t.Find<PlayerMainUiController>().finalStanding!;

    [Fact]
    public void TwoWhoFinishEarlyAreProvisionalUntilTheClassEndsThenFinalWithTheConsolesPodium()
    {
        using var room = new TestClassroom(world, players: 4);
        CourseAtRound(room.Codigo, 3);
        room.SignInTrainer();
        string[] names = ["Ana", "Bea", "Carlos", "Dani"];
        for (var i = 0; i < 4; i++)
        {
            room.SignIn(i, names[i], avatarId: i + 1);
            // Ana and Bea lost points early; Carlos and Dani did not.
            PlayedFirstThree(room, i, cost: i < 2 ? 500 : 0);
        }

        // Carlos and Dani are still in the last quiz while Ana and Bea finish it.
        room.Enter(2, ronda: 3);
        room.Answer(2, right: false);
        room.Enter(3, ronda: 3);
        for (var i = 0; i < 2; i++)
        {
            room.Enter(i, ronda: 3);
            room.Answer(i, right: true);
            room.FinishQuiz(i);
        }
        for (var i = 0; i < 2; i++)
        {
            var t = room.Players[i];
            t.Until(() => Card(t).State != FinalStanding.StandingState.Waiting, names[i] + "'s list arrives");
            Assert.Equal(FinalStanding.StandingState.Provisional, Card(t).State);
            Assert.Equal(FinalStanding.MsgProvisional, Card(t).placeText.Value);
            // Each card asked once, on the way back to the list: Ana before Bea had finished.
            Assert.StartsWith(i == 0 ? "Aún juegan 3 de 4." : "Aún juegan 2 de 4.", Card(t).detailText!.Value);
            Assert.Empty(Card(t).PodiumNames);
        }
        var ana = room.Players[0];
        ana.Host.MakeCurrent();
        ana.Press(Card(ana).refreshButton!);
        ana.Until(() => Card(ana).State != FinalStanding.StandingState.Waiting, "Ana's list again");
        Assert.Equal(FinalStanding.StandingState.Provisional, Card(ana).State);
        Assert.StartsWith("Aún juegan 2 de 4.", Card(ana).detailText!.Value);

        // The trainer ends the class from the menu.
        var console = room.Console.Find<AdminMainUiController>();
        room.Console.Host.MakeCurrent();
        room.Console.Host.Input.Click(AdminMainScene.MenuButton);
        room.Console.RunFor(0.4f);
        room.Console.Host.Input.Click(AdminMainScene.NextRoundButton);
        room.Console.Until(() => console.ClassEndedShown, "the console's CLASE TERMINADA");
        var consolePodium = console.topRankingNames.Select(n => n.Value).Where(n => n != "—").ToList();
        Assert.Equal(3, consolePodium.Count);

        room.ReloadBoard();
        var board = room.Board;
        for (var i = 0; i < 2; i++)
        {
            var t = room.Players[i];
            t.Host.MakeCurrent();
            t.Press(Card(t).refreshButton!);
            t.Until(() => Card(t).State == FinalStanding.StandingState.Final, names[i] + "'s final place");
            Assert.Equal(consolePodium, Card(t).PodiumNames);
            var place = board.Single(r => r.Name == names[i]).Position;
            Assert.Equal("Has quedado en el puesto " + place + " de 4", Card(t).placeText.Value);
        }
    }

    [Fact]
    public void APlayerSittingOnTheSummaryCountsAsFinishedOnTheBoard()
    {
        using var room = new TestClassroom(world, players: 1);
        room.SignInTrainer();
        room.OpenNextRound();
        room.SignIn(0, "Ana", avatarId: 3);
        room.Enter(0, ronda: 0);
        var t = room.Players[0];
        var quiz = t.Quiz();
        do
        {
            room.Answer(0, right: true);
        }
        while (quiz.numPregunta < quiz.quizList.Count - 1);
        var summary = t.Scene.FindObjectOfType<ResumenPuntosController>(includeInactive: true)!;
        t.Until(() => summary.GameObject.ActiveInHierarchy, "the summary shows");
        // The way back is there at once, and nobody has pressed it.
        Assert.True(summary.btnClose.ActiveInHierarchy);
        room.RunFor(t, 2f);

        room.ReloadBoard();
        Assert.Equal(Light.Green, room.Row("Ana").Light);
        room.Console.Host.MakeCurrent();
        Assert.EndsWith("Ronda 1: 1 de 1 ha terminado", room.Console.Find<AdminMainUiController>().boardSummary!.Value);
        Assert.True(summary.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void ALateJoinerPressesTheRoundTheClassIsPlayingAndIsIn()
    {
        using var room = new TestClassroom(world, players: 1);
        room.SignInTrainer();
        room.OpenNextRound();
        room.OpenNextRound();
        room.SignIn(0, "Eva", avatarId: 2);
        var t = room.Players[0];
        t.Tick();
        var rounds = t.Find<PlayerMainUiController>().roundController._listaRondas;

        // The round the trainer opened is marked; the earlier open one is lit too; later ones can be tried, unlit.
        Assert.Equal([RoundAccessState.Open, RoundAccessState.Current, RoundAccessState.Later, RoundAccessState.Later], rounds.Select(r => r.access));
        Assert.True(rounds[1].currentMark!.GameObject.ActiveInHierarchy);
        Assert.Equal(1, rounds.Count(r => r.currentMark!.GameObject.ActiveInHierarchy));

        t.Until(() => !t.Find<AulaVial.Engine.Animator>().IsPlaying(), "the hub settles");
        t.Press(rounds[1].btnAccess);
        t.Until(() => t.Carousel().GameObject.ActiveInHierarchy, "the carousel opens");
        Assert.Contains("RespuestaIsRondaOpen :: True", t.Lines());
    }
}
