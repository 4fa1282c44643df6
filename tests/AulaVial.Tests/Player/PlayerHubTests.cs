/*
 * Runs the hub scene against a real server and follows a player from the round list into a game
 * and back. Most tests prepare a player with Participante, store it with server.Save or
 * CreatePlayer and start a device straight in the hub; the first one signs in through the login
 * screen. Pressing a round asks the server whether it is open, saves the entry and then plays
 * timed animations, so the tests step the clock just past each stage. Log lines serve as evidence
 * of which requests were sent.
 */
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Player;

/// <summary>The hub against the real server: start, entering rounds, saving, resuming and the ranking reload.</summary>
public sealed class PlayerHubTests : IAsyncLifetime
{
    /// <summary>
    /// Compared whole with the panel's text, so this must match the server's wording exactly.
    /// </summary>
    private const string Closed = "Tu formador aún no ha abierto esta ronda. Espera su aviso.";
    private PlayerTestServer server = null!;

    public async Task InitializeAsync() => server = await PlayerTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    private static PlayerMainUiController Ui(GameTestHost t) => t.Find<PlayerMainUiController>();

    private static Animator Anim(GameTestHost t) => Ui(t).uiAnimator;

    private static Button Access(GameTestHost t, int round) => Ui(t).roundController._listaRondas[round].btnAccess;

    /// <summary>
    /// Counts whole lines, which lets a test tell one ranking reload from two.
    /// </summary>
    private static int Count(GameTestHost t, string line) => t.Lines().Count(l => l == line);

    [Fact]
    public void ANewPlayerLandsInAHubWithRoundsPodiumAndRankingFilled()
    {
        server.CreatePlayer("Bea", "avatar_07");
        server.CreatePlayer("Carlos", "avatar_08");
        using var t = server.Device();
        t.SignIn(server.Code, "Ana", 4);
        t.Host.Tick();

        var ui = Ui(t);
        Assert.Equal(RoundTitles, ui.roundController._listaRondas.Select(r => r.txtTitle.Value));
        // No round open yet (the sign-in's answer says so): every round can be tried, none is lit.
        Assert.Equal([true, true, true, true], ui.roundController._listaRondas.Select(r => r.btnAccess.Interactable));
        Assert.Equal(["JUGAR", "JUGAR", "JUGAR", "JUGAR"], ui.roundController._listaRondas.Select(r => r.btnAccess.Label!.Value));
        Assert.All(ui.roundController._listaRondas, r => Assert.Equal(RoundAccessState.Later, r.access));
        Assert.Equal(("Ana", "15000", "avatar_04"), (ui.podiumName.Value, ui.podiumScore.Value, ui.podiumAvataImage.TextureName));
        var ranking = ui.avatarRankingController;
        Assert.False(ranking.leftColumn.ActiveSelf);
        // Sorted by name, as this test is about who is listed and not about their places.
        Assert.Equal(["Ana", "Bea", "Carlos"], ranking.RightEntries.Select(e => e.txtName.Value).Order());
        Assert.Equal("avatar_07", ranking.RightEntries.Single(e => e.txtName.Value == "Bea").imgAvatar.TextureName);
        // No reload has been answered yet, so the three entries come from the class list received
        // while signing in.
        Assert.Equal(0, Count(t, "RespuestaGetUsers :: True"));
        Assert.True(t.Shown(PlayerMainScene.RoundList));
        Assert.False(t.Shown(PlayerMainScene.GameScreen));
    }

    [Fact]
    public void AClosedRoundShowsTheServersRefusalAndChangesNothing()
    {
        var ana = server.CreatePlayer("Ana");
        using var t = server.Device(GameScenes.PlayerMain, ana);
        t.Host.Tick();
        t.Press(Access(t, 0));
        t.Until(() => t.Shown(ErrorPanel.PanelName), "the error panel appears");

        Assert.Equal(Closed, Ui(t).errorMessageText.Value);
        Assert.Equal("ENTENDIDO", t.Object(ErrorPanel.CloseButton).GetComponent<Button>()!.Label!.Value);
        Assert.Contains("RespuestaIsRondaOpen :: False", t.Lines());
        var me = GameDataParticipante.getInstance().Participante!;
        // Still the values of a player who has entered nothing: the refusal must arrive before any
        // local change is made.
        Assert.Equal((-1, 0), (me.ronda, me.estadoRonda));
        // An accepted entry starts its zoom after one second, so 2.5 s is long enough for a
        // wrongly started one to show up in the history or send a save.
        t.Settle(2.5f);
        Assert.DoesNotContain("updateUser", t.Lines());
        Assert.DoesNotContain(PlayerMainUiController.ZoomAnimationState, Anim(t).History);
        Assert.True(t.Shown(PlayerMainScene.RoundList));
        Assert.Equal(-1, server.Stored(ana.id).Ronda);

        t.Host.Input.Click(ErrorPanel.CloseButton);
        t.Host.RunFor(0.4f);
        Assert.False(t.Shown(ErrorPanel.PanelName));
    }

    [Fact]
    public void AnOpenedQuizIsEnteredSavedPlayedToItsSummaryAndLeft()
    {
        var ana = server.CreatePlayer("Ana");
        using var t = server.Device(GameScenes.PlayerMain, ana);
        t.Host.Tick();
        // Opened after the hub has loaded, so the press has to ask the server and cannot rely on
        // what the device knew at the start.
        server.OpenNextRound();
        t.Press(Access(t, 0));
        t.Until(() => t.Lines().Contains("RespuestaIsRondaOpen :: True"), "the round is open");
        var me = GameDataParticipante.getInstance().Participante!;
        Assert.Equal((0, (int)RoundStatus.PENDING), (me.ronda, me.estadoRonda));
        // Index 3 holds the hide and show states of the screen and index 4 the zoom states, so the
        // two animations are checked separately.
        Assert.Equal(PlayerMainUiController.HideScreenState, Anim(t).GetCurrentStateName(3));
        Assert.Single(t.Host.Sound.PlayedClips);

        t.Until(() => t.Lines().Contains("RespuestaUpdateUser :: True"), "the entry is saved");
        // The entry is stored as pending (1) before the game begins, which is what lets a player
        // who drops out now be sent back to the round.
        Assert.Equal((0, 1), (server.Stored(ana.id).Ronda, server.Stored(ana.id).EstadoRonda));

        // One second after the entry: zoom into the game screen.
        t.Host.RunFor(1.05f);
        Assert.Equal(PlayerMainUiController.ZoomAnimationState, Anim(t).GetCurrentStateName(4));
        Assert.Contains("To QUIZ", t.Lines());
        Assert.False(Ui(t).roundController.GameObject.ActiveSelf);
        Assert.True(Ui(t).quizController.GameObject.ActiveSelf);
        // The zoom lasts two seconds; the extra 0.05 s here and in the other steps makes sure the
        // frame that changes state has run.
        t.Host.RunFor(2.05f);
        Assert.Equal(PlayerMainUiController.ShowScreenState, Anim(t).GetCurrentStateName(3));
        Assert.Same(t.Find<Contenidos>().listaPreguntasQuiz1, Ui(t).quizController.quizList);
        Assert.True(t.Shown(PlayerMainScene.QuizPanel));

        // The quiz ends its round; closing the summary leaves it.
        me.addQuizAnswer(1, 0, false, -500);
        var controller = t.Find<PlayerMainSceneController>();
        controller.mostrarResultadosQuiz();
        t.Host.Tick();
        Assert.True(Ui(t).resumenPuntosQuizController.GameObject.ActiveSelf);
        // What the summary's close control does.
        controller.QuitarJuego();
        t.Host.Tick();
        // The header is already right when the leaving animation begins, three seconds before the
        // round list returns.
        Assert.Equal("14500", Ui(t).podiumScore.Value);
        Assert.Contains("AnimQuitarJuego", t.Lines());
        t.Host.RunFor(3.05f);
        Assert.Equal(PlayerMainUiController.ZoomAnimationInverseState, Anim(t).GetCurrentStateName(4));
        Assert.True(Ui(t).roundController.GameObject.ActiveSelf);
        Assert.False(Ui(t).quizController.GameObject.ActiveSelf);
        t.Host.RunFor(1.05f);
        Assert.Equal(PlayerMainUiController.ShowScreenState, Anim(t).GetCurrentStateName(3));
        t.Settle(1f);
        Assert.False(t.Shown(PlayerMainScene.GameScreen));

        var first = Ui(t).roundController._listaRondas[0];
        Assert.True(first.tglFinished.IsOn);
        Assert.False(first.btnAccess.Interactable);
        Assert.Equal("-500", first.txtScore.Value);
        Assert.Equal(first.redColor, first.otlScore.OutlineColor);
        var stored = server.Stored(ana.id);
        // State 3 marks the round as finished, so closing the summary must also have saved the
        // player.
        Assert.Equal((0, 3, 14500), (stored.Ronda, stored.EstadoRonda, stored.Puntos));
    }

    /// <summary>
    /// Round 1 leads to the carousel and round 3 to a quiz.
    /// </summary>
    [Theory]
    [InlineData(1, "To LOZALIZA2")]
    [InlineData(3, "To QUIZ")]
    public void EachRoundOpensItsOwnGameScreen(int round, string line)
    {
        var played = Participante.init(server.CreatePlayer("Ana"));
        for (var i = 0; i <= round; i++)
        {
            server.OpenNextRound();
            // Rounds before the tested one are opened and finished, the tested one is just opened.
            // For round 3 that means four opened and 0 to 2 finished.
            if (i < round)
            {
                played.iniciarRonda(i);
                played.terminarRonda();
            }
        }
        using var t = server.Device(GameScenes.PlayerMain, server.Save(played));
        t.Host.Tick();
        t.Press(Access(t, round));
        t.Until(() => t.Lines().Contains(line), "the game screen is chosen", 5f);
        t.Host.RunFor(2.1f);
        var ui = Ui(t);
        if (round == 1)
        {
            Assert.True(t.Shown(PlayerMainScene.CarouselPanel));
            Assert.Same(t.Find<Contenidos>().listaCarrusel, ui.carouselController.questionList);
        }
        else
        {
            Assert.True(t.Shown(PlayerMainScene.QuizPanel));
            // Rounds 0 and 3 both log "To QUIZ", so the question list is what proves that the
            // right quiz was loaded.
            Assert.Same(t.Find<Contenidos>().listaPreguntasQuiz2, ui.quizController.quizList);
        }
    }

    [Fact]
    public void AHalfPlayedRoundIsReenteredAtOnceWithoutAskingTheServer()
    {
        var ana = server.CreatePlayer("Ana");
        var played = Participante.init(ana);
        played.iniciarRonda(1);
        // An answer moves the started round from pending to state 2, and that state is what makes
        // the hub resume it without a press.
        played.addCarrouselAnswer(0, false, false, -1, -100, true);
        var saved = server.Save(played);
        Assert.Equal(2, saved.estadoRonda);

        using var t = server.Device(GameScenes.PlayerMain, saved);
        // Covers the one-second delay and the two-second zoom. No round was opened on this server,
        // so a hub that asked first would be refused and the carousel would not appear.
        t.Host.RunFor(3.2f);
        Assert.Contains("To LOZALIZA2", t.Lines());
        Assert.DoesNotContain(t.Lines(), l => l.StartsWith("RespuestaIsRondaOpen", StringComparison.Ordinal));
        Assert.DoesNotContain("updateUser", t.Lines());
        Assert.True(t.Shown(PlayerMainScene.CarouselPanel));
    }

    [Fact]
    public void APlayerWithTheSimulatorPendingGoesToTheBrakeTestAndMeetsItsFirstRun()
    {
        var ana = server.CreatePlayer("Ana");
        var played = Participante.init(ana);
        // Started but without any answer, so the player is stored as pending in round 2, the
        // simulator.
        played.iniciarRonda(2);
        var saved = server.Save(played);

        using var t = server.Device(GameScenes.PlayerMain, saved);
        // At 2.9 s the zoom is still running and the hub must still be loaded; the brake scene has
        // to follow within the next second.
        t.Host.RunFor(2.9f);
        Assert.Equal(GameScenes.PlayerMain, t.SceneName);
        Assert.Contains("To SIMULATOR", t.Lines());
        t.Until(() => t.SceneName == GameScenes.CarBrake, "the brake scene loads", 1f);

        t.Host.RunFor(1f);
        Assert.True(t.Shown(CarBrakeScenePanels.RoundInitPanel));
        // A title equal to the first run's shows that the circuit starts from its beginning.
        Assert.Equal(BrakeRuns.Create()[0].datosSimulador.title, t.Scene.Get(CarBrakeScenePanels.RoundTitleText).GetComponent<Text>()!.Value);
        // The round stays open until the circuit closes it.
        Assert.Equal(2, server.Stored(ana.id).Ronda);
        Assert.NotEqual(3, server.Stored(ana.id).EstadoRonda);
    }

    [Fact]
    public void TheRankingReloadsWhileTheSideMenuIsOpenOnTheRoundList()
    {
        var ana = server.CreatePlayer("Ana");
        using var t = server.Device(GameScenes.PlayerMain, ana);
        var ui = Ui(t);
        // Longer than the 15 s reload period, so a reload running behind the closed menu would be
        // counted.
        t.Host.RunFor(20f);
        Assert.Equal(0, Count(t, "RespuestaGetUsers :: True"));

        server.CreatePlayer("Bea");
        t.Host.Input.Click(PlayerMainScene.SideButton);
        // The short limit shows that opening the menu reloads at once and does not wait for the
        // first 15 s to pass.
        t.Until(() => Count(t, "RespuestaGetUsers :: True") == 1, "the ranking reloads as the menu opens", 0.3f);
        Assert.True(ui.sideMenuExtended);
        t.Host.Tick();
        Assert.Equal(["Ana", "Bea"], ui.avatarRankingController.RightEntries.Select(e => e.txtName.Value).Order());

        server.CreatePlayer("Carlos");
        // Half a second short of the period: still one reload. The second must then come within
        // the following second.
        t.Settle(14.5f);
        Assert.Equal(1, Count(t, "RespuestaGetUsers :: True"));
        t.Until(() => Count(t, "RespuestaGetUsers :: True") == 2, "the next reload 15 s later", 1f);
        t.Host.Tick();
        Assert.Equal(3, ui.avatarRankingController.RightEntries.Count());

        t.Host.Input.Click(PlayerMainScene.SideButton);
        t.Host.Tick();
        // The flag changes with the click, without waiting for the menu to slide out.
        Assert.False(ui.sideMenuExtended);
        Assert.Equal([PlayerMainUiController.ShowSideMenuState, PlayerMainUiController.HideSideMenuState], Anim(t).History.Where(s => s.Contains("SideMenu")));
        // Two full periods with the menu closed must add no reload.
        t.Settle(31f);
        Assert.Equal(2, Count(t, "RespuestaGetUsers :: True"));
    }
}
