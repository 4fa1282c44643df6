/*
 * Drives the trainer's main screen headlessly through two test classes: one for the board, one for
 * the podium, the carousel film and the tutorial texts. Most tests get a host, controller and UI
 * from BoardTests.FakeMain, push players in or answer the pending HTTP request by hand, advance
 * simulated time, and only then read the widgets. The open round is not passed to the UI. It comes
 * from the shared GameDataProfesor instance, so a test sets Curso.rondaMax before it fills the
 * board. The count line and tutorial texts are checked directly, without a screen.
 */
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.Screens;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Trainer;

/// <summary>The board's count line, avatars and scrolling, on the main screen over a fake server.</summary>
public sealed class ConsoleBoardTests
{
    /// <summary>
    /// Builds players with ids 1 to count, where the first `finished` of them have finished round
    /// rondaMax and the rest are in state 2. Points fall as the id rises (14999, 14998, ...), so
    /// list order is also ranking order. Avatars cycle through twelve names: id 1 gives avatar_02,
    /// id 11 gives avatar_12 and id 12 wraps to avatar_01.
    /// </summary>
    private static List<Participante> Class(int count, int rondaMax, int finished) =>
        Enumerable.Range(1, count).Select(i => new Participante
        {
            id = i,
            apodo = "Jugador " + i,
            avatar = "avatar_" + (1 + i % 12).ToString("00"),
            ronda = rondaMax,
            estadoRonda = i <= finished ? (int)RoundStatus.FINISHED : 2,
            puntos = 15000 - i,
        }).ToList();

    /// <summary>
    /// rondaMax counts from zero and the text from one, so 1 reads "Ronda 2"; -1 means no round has
    /// been opened. The rows with a single participant and a single finisher pin the singular
    /// verbs, "se ha unido" and "ha terminado".
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0, "Aún no se ha unido nadie")]
    [InlineData(1, -1, 0, "1 participante se ha unido · la Ronda 1 aún no ha empezado")]
    [InlineData(15, 1, 8, "15 participantes se han unido · Ronda 2: 8 de 15 han terminado")]
    [InlineData(15, 3, 1, "15 participantes se han unido · Ronda 4: 1 de 15 ha terminado")]
    public void TheCountLineSaysWhoHasJoinedAndWhoHasFinishedTheRound(int count, int rondaMax, int finished, string line) =>
        Assert.Equal(line, AdminMainUiController.BoardSummaryText(Class(count, rondaMax, finished), rondaMax));

    [Fact]
    public void APlayerStillInAnEarlierRoundHasNotFinishedTheCurrentOne()
    {
        var players = Class(3, 1, 3);
        // The state stays FINISHED and only the round goes back, so a count that looked at the
        // state alone would give 3 of 3 instead of 2.
        players[0].ronda = 0;
        Assert.EndsWith("Ronda 2: 2 de 3 han terminado", AdminMainUiController.BoardSummaryText(players, 1));
    }

    [Fact]
    public void EveryRowOfAClassOfSixtyCanBeReachedAndShowsItsAvatar()
    {
        var (t, _, ui) = BoardTests.FakeMain();
        using (t)
        {
            // InstantiateRankingElements receives only the players, so the round in the count line
            // must already be in the shared course data.
            GameDataProfesor.GetInstance().Curso!.rondaMax = 1;
            var players = Class(60, 1, 8);
            ui.InstantiateRankingElements(players);
            t.Host.RunFor(0.1f);
            Assert.Equal("60 participantes se han unido · Ronda 2: 8 de 60 han terminado", ui.boardSummary!.Value);
            var rows = ui.rankingList.BoardRows.ToList();
            Assert.Equal(60, rows.Count);
            Assert.All(rows, r => Assert.Equal(r.item.avatar, r.avatarImage!.Texture?.Name));

            var list = ui.rankingList;
            var bar = list.scrollBar!;
            Assert.True(list.Scrolls);
            Assert.True(bar.GameObject.ActiveInHierarchy, "no scroll bar for a class that does not fit");
            // A row counts as visible when its centre lies inside its clip rectangle, so a row cut
            // by the edge still passes if at least its middle shows. Being active is not enough,
            // because rows scrolled out of view stay in the list.
            bool Visible(AdminRankingItem row)
            {
                var rect = row.GameObject.RectTransform!;
                return rect.ClipRect.Contains(rect.WorldRect.Center);
            }
            Assert.True(Visible(rows[0]));
            Assert.False(Visible(rows[59]));

            // The wheel reaches the last row, and the bar follows.
            var centre = list.scrollView.RectTransform.WorldRect.Center;
            // The pointer has to be over the list for the wheel to act on it. The distance is far
            // more than sixty rows should need, so the list must stop at its end, where the bar
            // reads 1.
            t.Host.Input.Scroll(centre.X, centre.Y, -200);
            t.Host.RunFor(0.1f);
            Assert.True(Visible(rows[59]), "the wheel did not reach the last row");
            Assert.Equal(1f, bar.Value, 3);

            // The page keys, and the bar itself, go back up and down.
            t.Host.Input.PressKey(Key.Home);
            t.Host.RunFor(0.1f);
            Assert.True(Visible(rows[0]));
            t.Host.Input.PressKey(Key.PageDown);
            t.Host.RunFor(0.1f);
            Assert.False(Visible(rows[0]));
            // One page down from the top must leave the first row and still stop short of the end.
            // Both ends are excluded, so the check holds whichever end counts as zero.
            Assert.True(list.scrollView.VerticalNormalizedPosition is > 0 and < 1);
            var track = bar.RectTransform.WorldRect;
            // One unit inside the lower edge, so that the press still lands on the track.
            t.Host.Input.ClickAt(track.Center.X, track.Bottom - 1);
            t.Host.RunFor(0.1f);
            Assert.True(Visible(rows[59]), "the bar did not scroll to the end");

            // A class that fits has no bar.
            ui.InstantiateRankingElements(Class(5, 1, 0));
            t.Host.RunFor(0.1f);
            Assert.False(list.Scrolls);
            Assert.False(bar.GameObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void EmptyReloadsWarnOnceUntilSomebodyJoins()
    {
        var (t, _, _) = BoardTests.FakeMain();
        using (t)
        {
            const string empty = "{\"status\":true,\"data\":{\"participantes\":[]}}";
            const string warning = "From AdminRankingList.InstantiateItem-> Error en la lista.";
            // This answers the request already waiting when the screen opens. Each pass of the
            // loop then waits one reload interval and answers the next, which makes 1 + 3 = 4
            // empty answers.
            t.Http.Next.Reply(200, empty);
            for (var i = 0; i < 3; i++)
            {
                t.Host.RunFor(AdminMainSceneController.WAIT_TIME);
                t.Http.Next.Reply(200, empty);
            }
            // The last reply needs one more tick before the screen has handled it.
            t.Host.Tick();
            Assert.Equal(1, t.Warnings.Count(w => w == warning));
            // Four logged answers show that the reloads did happen, so the single warning comes
            // from suppression and not from a board that stopped asking.
            Assert.Equal(4, t.Host.Log.Entries.Count(e => e.Text == "api/admin/getFormationUsers/ :: ok"));

            t.Host.RunFor(AdminMainSceneController.WAIT_TIME);
            // One player on the board re-arms the warning, so the empty answer that follows raises
            // the total from 1 to 2.
            t.Http.Next.Reply(200, "{\"status\":true,\"data\":{\"participantes\":[{\"id\":1,\"apodo\":\"Ana\"}]}}");
            t.Host.RunFor(AdminMainSceneController.WAIT_TIME);
            t.Http.Next.Reply(200, empty);
            t.Host.Tick();
            Assert.Equal(2, t.Warnings.Count(w => w == warning));
        }
    }
}

/// <summary>The podium's avatars, the end of the class, and the carousel poster's play symbol, over a fake server.</summary>
public sealed class ConsoleScreenTests
{
    /// <summary>
    /// Someone who has finished round 0, with points falling as the id rises, so ids 1, 2 and 3
    /// take the first, second and third places.
    /// </summary>
    private static Participante Finisher(int id, string apodo, string avatar) => new()
    {
        id = id,
        apodo = apodo,
        avatar = avatar,
        puntos = 15000 - id,
        ronda = 0,
        estadoRonda = (int)RoundStatus.FINISHED,
    };

    [Fact]
    public void TheTopThreeShowsEachPlacesAvatarAndTheEndOfTheClassShowsThePlacesThereAre()
    {
        var (t, _, ui) = BoardTests.FakeMain();
        using (t)
        {
            ui.ShowGlobalRanking([Finisher(1, "Ana", "avatar_03"), Finisher(2, "Bea", "avatar_07"), Finisher(3, "Carlos", "avatar_11")]);
            t.Host.RunFor(0.5f);
            Assert.True(ui.globalRanking.ActiveSelf);
            Assert.Equal(AdminMainUiController.TitleTopThree, ui.topThreeTitle!.Value);
            Assert.Equal(["avatar_03", "avatar_07", "avatar_11"], ui.topRankingAvatars.Select(a => a.Texture?.Name));
            // The reports control belongs to the end of the class only: hidden here, shown after
            // ShowClassEnded on the same panel.
            Assert.False(ui.topThreeReports!.GameObject.ActiveSelf);
            ui.HideGlobalRanking();
            t.Host.RunFor(0.5f);

            // At the end of the class two finishers are a podium all the same: the third place stays empty.
            ui.ShowClassEnded([Finisher(1, "Ana", "avatar_03"), Finisher(2, "Bea", "avatar_07"), new Participante { id = 3, apodo = "Nadie" }]);
            t.Host.RunFor(0.5f);
            Assert.True(ui.globalRanking.ActiveSelf);
            Assert.Equal(AdminMainUiController.TitleClassEnded, ui.topThreeTitle.Value);
            Assert.Equal(["Ana", "Bea", "—"], ui.topRankingNames.Select(n => n.Value));
            Assert.Equal([true, true, false], ui.topRankingAvatars.Select(a => a.GameObject.ActiveSelf));
            Assert.True(ui.topThreeReports.GameObject.ActiveSelf);
            Assert.False(t.ErrorShown());
        }
    }

    [Fact]
    public void ThePlaySymbolOnTheCarouselPosterPlaysTheExplanation()
    {
        var (t, controller, ui) = BoardTests.FakeMain();
        using (t)
        {
            GameDataProfesor.GetInstance().Curso!.rondaMax = 0;
            controller.ShowRoundTutorial();
            t.Host.RunFor(0.6f);
            // The next round stays locked until the explanation has been played to its end; the
            // same button is checked again after the film.
            Assert.False(ui.btnNextRound.Interactable);
            Assert.True(ui.videoPlayMark!.IsInteractable());

            t.Host.Input.Click(AdminMainScene.PlayMarkButton);
            t.Host.RunFor(0.5f);
            Assert.True(ui.videoExplanation!.IsPlaying);
            Assert.False(ui.videoExplanation.poster.ActiveSelf);
            Assert.False(ui.btnShowVideo.Interactable);
            // Large enough for the back of a room: most of the screen's width, the picture over half of it.
            var screen = t.Scene.FindObjectOfType<Canvas>()!.GameObject.RectTransform!.WorldRect;
            // The limits are shares of the canvas width: on a canvas 1280 wide, the stage needs at
            // least 896 and the picture at least 640.
            Assert.True(ui.videoExplanation.stage.RectTransform!.WorldRect.Width >= 0.7f * screen.Width, "the film is a small box");
            Assert.True(ui.videoExplanation.pictureOk.WorldRect.Width >= 0.5f * screen.Width, "the film's picture is small");
            // What the film says, frame by frame, in the words of the player's buttons.
            var said = new HashSet<string>();
            // Sixty ticks of 1/60 s for each second of film. Half a second has already run since
            // the click, so the loop passes the end. Reading both texts before each tick catches
            // lines that are shown only briefly, and the set keeps each one once.
            for (var f = 0; f < CarouselExplanation.Length * 60; f++)
            {
                said.Add(ui.videoExplanation.verdict.Value);
                said.Add(ui.videoExplanation.caption.Value);
                t.Host.Tick(1f / 60f);
            }
            Assert.Contains(said, line => line.Contains(GamePanels.StopLabel));
            Assert.DoesNotContain(said, line => line.Contains("CON DEFECTO") || line.Contains("SIN DEFECTO"));
            Assert.False(ui.videoExplanation.IsPlaying);
            Assert.True(ui.btnNextRound.Interactable);
            // The last frame stays up; «VER EXPLICACIÓN» plays it again, and so does the symbol once the poster is back.
            Assert.True(ui.videoPlayMark.Interactable && ui.btnShowVideo.Interactable);
        }
    }

    [Fact]
    public void TheTutorialsSayWhatTheClassWillPlay()
    {
        // The lines of a step are joined so that a phrase is found on whichever line it stands.
        // The expected numbers come from the loaded runs and vehicles, so changing that content
        // without changing the tutorial text fails here.
        var simulator = string.Join(" ", AdminMainSceneTutorials.Steps[2]);
        var runs = BrakeRuns.Create();
        Assert.Single(runs, r => r.mode == Mode.DRUNK);
        Assert.DoesNotContain("niveles", simulator);
        Assert.Contains(runs.Count + " pruebas", simulator);
        var carousel = string.Join(" ", AdminMainSceneTutorials.Steps[1]);
        Assert.Contains("«" + GamePanels.StopLabel + "»", carousel);
        Assert.Contains(ContentLibrary.LoadCarousel().Count + " vehículos", carousel);
        // The class ends from the menu's last entry, not from TOP 3.
        Assert.Contains("«" + AdminMainUiController.LabelClassEnd + "»", AdminMainSceneTutorials.Steps[3][^1]);
    }
}
