using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Screens;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Trainer;

/// <summary>The live board: players made through the players' API, shown as the server orders them.</summary>
public sealed class BoardTests : IAsyncLifetime
{
    private TrainerClass world = null!;

    public async Task InitializeAsync() => world = await TrainerClass.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void TheBoardShowsPositionsRoundsPointsAndLightsInTheServersOrder()
    {
        using var t = world.Host();
        world.SignInTo(t, world.Morning);
        var ui = t.Find<AdminMainUiController>();
        var controller = t.Find<AdminMainSceneController>();
        // The empty class's first answer: the hint once it has come.
        Assert.True(t.Host.RunUntil(() => ui.emptyBoardHint!.ActiveSelf, 10f), "no hint for the empty class");
        Assert.Equal("Aún no se ha unido nadie", ui.boardSummary!.Value);

        var code = world.Morning;
        TrainerClass.Join(t, code, "Nuevo");
        TrainerClass.Join(t, code, "Bea", ronda: 0, estadoRonda: 1, puntos: 15000);
        TrainerClass.Join(t, code, "Carlos", ronda: 0, estadoRonda: 0, play: p =>
        {
            p.iniciarRonda(0);
            p.addQuizAnswer(0, 1, true, -100);
            p.addQuizAnswer(1, 0, false, -500);
        });
        // Dani has finished a round: ahead of everyone who has not, whatever their points.
        TrainerClass.Join(t, code, "Dani", ronda: 1, estadoRonda: 3, play: p =>
        {
            p.iniciarRonda(1);
            p.addCarrouselAnswer(0, false, false, -1, -10, true);
            p.terminarRonda();
        });
        TrainerClass.Join(t, code, "Eva", ronda: 2, estadoRonda: 2, puntos: 15200);

        // The next 5 s reload brings them in.
        Assert.True(t.Host.RunUntil(() => ui.rankingList.BoardRows.Count() == 5, 6f), "board not reloaded");
        var rows = ui.rankingList.BoardRows.ToList();
        Assert.Equal(controller.LastBoard.Select(p => p.apodo), rows.Select(r => r.nameText.Value));
        Assert.Equal(["Dani", "Eva", "Nuevo", "Bea", "Carlos"], rows.Select(r => r.nameText.Value));
        // Podium rows only for a finished round: Eva, Nuevo and Bea lead on points alone.
        Assert.Equal(["gold", "generic", "generic", "generic", "generic"], rows.Select(r => r.Name));
        Assert.Equal(["1", "2", "3", "4", "5"], rows.Select(r => r.positionText.Value));
        Assert.Equal(["2", "3", "--", "1", "1"], rows.Select(r => r.roundText.Value));
        Assert.Equal(["14990", "15200", "15000", "15000", "14400"], rows.Select(r => r.scoreText.Value));
        Assert.Equal([AdminRankingItem.Light.Green, AdminRankingItem.Light.Yellow, AdminRankingItem.Light.None, AdminRankingItem.Light.Red,
            AdminRankingItem.Light.None], rows.Select(r => r.Shown));
        Assert.Equal([AdminRankingItem.WordGreen, AdminRankingItem.WordYellow, AdminRankingItem.WordNone, AdminRankingItem.WordRed, AdminRankingItem.WordNone],
            rows.Select(r => r.stateText!.Value));
        Assert.Equal([false, false, false, true, false], rows.Select(r => r.redLight.GameObject.ActiveSelf));
        Assert.Equal([false, true, false, false, false], rows.Select(r => r.yellowLight.GameObject.ActiveSelf));
        Assert.Equal([true, false, false, false, false], rows.Select(r => r.greenLight.GameObject.ActiveSelf));
        Assert.Contains("From(generic)AdminRankingItem.SetTrafficLight-> Apagado.", t.Host.Log.Entries.Select(e => e.Text));
        Assert.False(ui.emptyBoardHint!.ActiveSelf);

        // One finisher is no podium: the top three says so instead of staying silent.
        controller.ShowGlobalRanking();
        t.Until(() => t.ErrorSays(AdminMainUiController.MsgNoPodium), "the top three answers");
        Assert.False(ui.globalRanking.ActiveSelf);
    }

    [Fact]
    public void NoMedalsWhileAnyoneIsStillPlayingTheRoundSoFinishingFirstEarnsNone()
    {
        var code = world.Evening;
        OpenFirstRound(code);
        using var t = world.Host();
        world.SignInTo(t, code);
        var ui = t.Find<AdminMainUiController>();
        void Quiz(Participante p, int cost, bool finish)
        {
            p.iniciarRonda(0);
            p.addQuizAnswer(0, 0, cost == 0, -cost);
            if (finish)
            {
                p.terminarRonda();
            }
        }

        TrainerClass.Join(t, code, "Rápida", ronda: 0, estadoRonda: 3, play: p => Quiz(p, 500, finish: true));
        TrainerClass.Join(t, code, "Otra", ronda: 0, estadoRonda: 3, play: p => Quiz(p, 300, finish: true));
        TrainerClass.Join(t, code, "Tercera", ronda: 0, estadoRonda: 3, play: p => Quiz(p, 100, finish: true));
        var lenta = TrainerClass.Join(t, code, "Lenta", ronda: 0, estadoRonda: 2, play: p => Quiz(p, 0, finish: false));
        TrainerClass.Join(t, code, "Ausente");

        Assert.True(t.Host.RunUntil(() => ui.rankingList.BoardRows.Count() == 5, 6f), "board not reloaded");
        var rows = ui.rankingList.BoardRows.ToList();
        // Lenta is still answering: the early finishers lead the order, but earn no medal for it.
        Assert.Equal(["Tercera", "Otra", "Rápida", "Lenta", "Ausente"], rows.Select(r => r.nameText.Value));
        Assert.All(rows, r => Assert.Equal("generic", r.Name));
        Assert.True(t.Scene.Find("MedalRule")!.ActiveInHierarchy);
        Assert.Equal(AdminRankingList.MsgMedalRule, t.Scene.Find("MedalRule")!.GetComponent<Text>()!.Value);

        // Lenta finishes; Ausente never entered the round and holds nothing back.
        lenta.terminarRonda();
        var saved = TrainerClass.Call<EmptyAnswer>(t, (c, cb) => c.prepareUpdate(lenta.id, lenta.codigo, lenta.ronda, lenta.estadoRonda, lenta.puntos, lenta.getJsonDatos(), cb));
        Assert.True(saved.status);
        Assert.True(t.Host.RunUntil(() => ui.rankingList.BoardRows.First().nameText.Value == "Lenta", 6f), "board not reloaded");
        rows = ui.rankingList.BoardRows.ToList();
        Assert.Equal(["Lenta", "Tercera", "Otra", "Rápida", "Ausente"], rows.Select(r => r.nameText.Value));
        Assert.Equal(["gold", "silver", "bronze", "generic", "generic"], rows.Select(r => r.Name));
    }

    private void OpenFirstRound(int code) =>
        Assert.Equal(1, Task.Run(() => world.Server.Store.OpenNextRoundAsync(code, 0, 3)).GetAwaiter().GetResult());

    [Theory]
    // (rounds and states of the board's players, the course's round, medals held)
    [InlineData("0:3 0:2", 0, true)]
    [InlineData("0:3 0:1", 0, true)]
    [InlineData("0:3 0:3 -1:0", 0, false)]
    // Someone still in an earlier round does not hold the class's medals back.
    [InlineData("1:3 0:2", 1, false)]
    [InlineData("1:3 1:2", 1, true)]
    public void TheRoundIsUnderWayWhileSomeoneInItHasNotFinished(string players, int rondaMax, bool underWay)
    {
        var rows = players.Split(' ').Select(s => s.Split(':')).Select(x =>
            BoardRow.From(new Participante { ronda = int.Parse(x[0]), estadoRonda = int.Parse(x[1]) })).ToList();
        Assert.Equal(underWay, AdminRankingList.RoundUnderWay(rows, rondaMax));
    }

    /// <summary>
    /// Three finishers fill the podium, and the same three must appear, in the same order, in the
    /// top three window. Nadie has 15000 points, more than two of them, but no finished round, so
    /// that row stays generic.
    /// </summary>
    [Fact]
    public void TheTopThreeAndThePodiumRowsGoToTheFinishersInTheServersOrder()
    {
        using var t = world.Host();
        world.SignInTo(t, world.Morning);
        var ui = t.Find<AdminMainUiController>();
        var controller = t.Find<AdminMainSceneController>();
        var code = world.Morning;
        // Plays one whole round with a single answer, so the points given are the round's entire
        // change to the score.
        void Finish(Participante p, int ronda, int points)
        {
            p.iniciarRonda(ronda);
            p.addCarrouselAnswer(0, false, false, -1, points, true);
            p.terminarRonda();
        }

        TrainerClass.Join(t, code, "Nadie");
        TrainerClass.Join(t, code, "Uno", ronda: 1, estadoRonda: 3, play: p => Finish(p, 1, -500));
        // Dos finishes two rounds and ends at 15000 - 400 - 600 = 14000, the lowest score of the
        // finishers, yet ranks first. Tres and Uno finished one round each and are ordered by
        // points, 15000 before 14500.
        TrainerClass.Join(t, code, "Dos", ronda: 1, estadoRonda: 3, play: p =>
        {
            Finish(p, 0, -400);
            Finish(p, 1, -600);
        });
        TrainerClass.Join(t, code, "Tres", ronda: 1, estadoRonda: 3, play: p => Finish(p, 1, 0));
        TrainerClass.Join(t, code, "Mitad", ronda: 0, estadoRonda: 2, play: p =>
        {
            p.iniciarRonda(0);
            p.addQuizAnswer(0, 1, true, -100);
        });

        Assert.True(t.Host.RunUntil(() => ui.rankingList.BoardRows.Count() == 5, 6f), "board not reloaded");
        var rows = ui.rankingList.BoardRows.ToList();
        Assert.Equal(["Dos", "Tres", "Uno", "Nadie", "Mitad"], rows.Select(r => r.nameText.Value));
        Assert.Equal(["gold", "silver", "bronze", "generic", "generic"], rows.Select(r => r.Name));
        Assert.Equal(["14000", "15000", "14500", "15000", "14900"], rows.Select(r => r.scoreText.Value));

        controller.ShowGlobalRanking();
        Assert.True(t.Host.RunUntil(() => ui.globalRanking.ActiveInHierarchy, 10f));
        Assert.Equal(["Dos", "Tres", "Uno"], ui.topRankingNames.Select(n => n.Value));
        Assert.Equal(["14000", "15000", "14500"], ui.topRankingPoints.Select(n => n.Value));
        // The window is already active at this point; the extra half second lets the sound reach
        // full volume. Closing needs the same wait before the window is inactive and the volume is
        // back to 0.
        t.Host.RunFor(0.5f);
        Assert.Equal(1f, ui.GlobalRankingSound.Volume);
        t.Host.Input.Click(AdminMainScene.CloseTopThreeButton);
        t.Host.RunFor(0.5f);
        Assert.False(ui.globalRanking.ActiveSelf);
        Assert.Equal(0f, ui.GlobalRankingSound.Volume);
    }

    /// <summary>The main screen over a fake server, its first board reload asked and not yet answered.</summary>
    internal static (GameTestHost, AdminMainSceneController, AdminMainUiController) FakeMain()
    {
        // No scene is loaded yet, because the course has to be in place before the main screen
        // starts and asks for its board.
        var t = new GameTestHost(firstScene: null);
        GameDataProfesor.GetInstance().Curso = new Serialized.CourseItem { codigo = 12345678, rondaMax = -1, descripcion = "Prueba" };
        t.Host.LoadFirstScene(GameScenes.AdminMain);
        // This frame sends the first reload; callers count on finding that one request pending in
        // t.Http.
        t.Host.Tick();
        return (t, t.Find<AdminMainSceneController>(), t.Find<AdminMainUiController>());
    }

    /// <summary>
    /// Two rules in one timeline: an answer without a list leaves the rows alone, and a reload
    /// asked by key does not move the timer. The first reload goes out at about 0 s, the key's at 2
    /// s and the timer's next at 5 s.
    /// </summary>
    [Fact]
    public void AReloadWithAnEmptyListKeepsTheLastBoardAndTheSpaceKeyReloadsAtOnce()
    {
        var (t, controller, ui) = FakeMain();
        using (t)
        {
            Assert.Single(t.Http.Requests);
            t.Http.Next.Reply(200, "{\"status\":true,\"data\":{\"participantes\":[{\"id\":1,\"apodo\":\"Ana\",\"ronda\":0,\"estadoRonda\":2}]}}");
            t.Host.Tick();
            Assert.Equal(["Ana"], ui.rankingList.BoardRows.Select(r => r.nameText.Value));

            t.Host.RunFor(2f);
            t.Host.Input.PressKey(Key.Space);
            t.Host.Tick();
            Assert.Equal(2, t.Http.Requests.Count);
            // The HTTP status is 200, so the failure is carried only by "status":false. It must
            // reach the error callback and the list's warning without clearing Ana's row.
            t.Http.Next.Reply(200, "{\"status\":false,\"message\":\"Tu sesión no está iniciada o ha caducado. Vuelve a iniciar sesión.\"}");
            t.Host.Tick();
            Assert.Equal(["Ana"], ui.rankingList.BoardRows.Select(r => r.nameText.Value));
            Assert.Contains("From AdminRankingList.InstantiateItem-> Error en la lista.", t.Warnings);
            Assert.Contains("AdminMainSceneController.ErrorCallback", t.Host.Log.Entries.Select(e => e.Text));

            // The key did not reset the timer: the 5 s reload comes 3 s later, not 5.
            t.Host.RunFor(2.9f);
            Assert.Equal(2, t.Http.Requests.Count);
            // 2 + 2.9 = 4.9 s is still short of the 5 s period; these 0.2 s cross it, and exactly
            // one more request goes out.
            t.Host.RunFor(0.2f);
            Assert.Equal(3, t.Http.Requests.Count);
        }
    }

    /// <summary>
    /// The row starts with its green light on, since estadoRonda is 3, so the check proves that an
    /// unknown value switches off a lit lamp.
    /// </summary>
    [Fact]
    public void AnUnknownLightSwitchesAllOffWithAWarning()
    {
        var (t, _, ui) = FakeMain();
        using (t)
        {
            ui.InstantiateRankingElements([new Participante { id = 1, apodo = "Ana", estadoRonda = 3 }]);
            // The row can be read without running a frame because a list this short is applied at
            // once. As the only finisher it is named "gold", the name the warning carries.
            var row = ui.rankingList.BoardRows.Single();
            // The cast makes a value the enum does not define, which prints as its number, hence
            // "7" in the warning.
            row.SetTrafficLight((AdminRankingItem.Light)7);
            Assert.False(row.redLight.GameObject.ActiveSelf || row.yellowLight.GameObject.ActiveSelf || row.greenLight.GameObject.ActiveSelf);
            Assert.Contains("From (gold)AdminRankingItem.SetTrafficLight-> Opción: 7No reconocida.", t.Warnings);
        }
    }

    /// <summary>
    /// Values outside 1 to 3, on either side, give no light, so an unexpected state from the server
    /// leaves a row dark.
    /// </summary>
    [Theory]
    [InlineData(0, AdminRankingItem.Light.None)]
    [InlineData(1, AdminRankingItem.Light.Red)]
    [InlineData(2, AdminRankingItem.Light.Yellow)]
    [InlineData(3, AdminRankingItem.Light.Green)]
    [InlineData(4, AdminRankingItem.Light.None)]
    [InlineData(-1, AdminRankingItem.Light.None)]
    public void RoundStatesMapToLights(int estadoRonda, AdminRankingItem.Light light) =>
        Assert.Equal(light, AdminRankingItem.GetLightFromStatus(estadoRonda));
}
