/*
 * Tests the hub's list controllers without a server. Hub() loads the hub scene on demo data with
 * an empty class list, and each test then hands its own data to a controller and reads the entries
 * it built. The avatar ranking and the round list treat an empty list differently: the first keeps
 * what it shows, the second clears itself and warns.
 */
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Player;

/// <summary>The hub's lists on their own: avatar ranking columns, avatar pictures, round entries.</summary>
public class HubPartsTests
{
    private static GameTestHost Hub()
    {
        // No scene is loaded yet, because the demo player and the empty class list must be in
        // place before the hub starts and reads them.
        var t = new GameTestHost(firstScene: null);
        DemoState.ApplyFor(GameScenes.PlayerMain);
        GameDataParticipante.getInstance().ListaParticipantes = [];
        t.Host.LoadFirstScene(GameScenes.PlayerMain);
        t.Host.Tick();
        return t;
    }

    /// <summary>
    /// Points fall as the number rises (P1 has 14999, P2 has 14998), so the list is already in
    /// ranking order.
    /// </summary>
    private static List<Participante> Players(int n) =>
        Enumerable.Range(1, n).Select(i => new Participante { id = i, apodo = "P" + i, avatar = "avatar_03", puntos = 15000 - i }).ToList();

    /// <summary>
    /// Ten is the last count that fits one column. From eleven on, odd places go right and even
    /// places left: 11 players give 6 (P1, P3 to P11) and 5 (P2 to P10).
    /// </summary>
    [Theory]
    [InlineData(1, false, 1, 0)]
    [InlineData(10, false, 10, 0)]
    [InlineData(11, true, 6, 5)]
    [InlineData(14, true, 7, 7)]
    public void UpToTenPlayersFillOneColumnAndMoreFillTwo(int players, bool twoColumns, int right, int left)
    {
        using var t = Hub();
        var ranking = t.Scene.FindObjectOfType<AvatarRankingController>(includeInactive: true)!;
        ranking.InstantiateAvatarRankingElements(Players(players));
        t.Host.Tick();

        Assert.Equal(twoColumns, ranking.leftColumn.ActiveSelf);
        Assert.True(ranking.rightColumn.ActiveSelf);
        Assert.Equal(right, ranking.RightEntries.Count());
        Assert.Equal(left, ranking.LeftEntries.Count());
        // With one column every place is expected on the right; with two, just the odd ones.
        var expectedRight = Enumerable.Range(1, players).Where(i => !twoColumns || i % 2 == 1).Select(i => "P" + i);
        Assert.Equal(expectedRight, ranking.RightEntries.Select(e => e.txtName.Value));
        Assert.Equal(Enumerable.Range(1, left).Select(i => "P" + (2 * i)), ranking.LeftEntries.Select(e => e.txtName.Value));
        Assert.Equal((15000 - 1).ToString(), ranking.RightEntries.First().txtScore.Value);
    }

    [Fact]
    public void AnEmptyOrMissingAnswerLeavesTheRankingAsItWas()
    {
        using var t = Hub();
        var ranking = t.Scene.FindObjectOfType<AvatarRankingController>(includeInactive: true)!;
        ranking.InstantiateAvatarRankingElements(Players(12));
        t.Host.Tick();
        // Neither call may clear the 12 entries, 6 in each column, or log a warning.
        ranking.InstantiateAvatarRankingElements([]);
        ranking.InstantiateAvatarRankingElements(null);
        t.Host.Tick();

        Assert.Equal(12, ranking.RightEntries.Count() + ranking.LeftEntries.Count());
        Assert.Empty(t.Warnings);
    }

    [Fact]
    public void AnUnknownAvatarShowsTheFirstPictureWhichIsNotCached()
    {
        using var t = Hub();
        var hub = t.Find<PlayerMainSceneController>();
        Assert.Equal("avatar_01", hub.getTextura("avatar_99")!.Name);
        // Storing the fallback under the unknown name would make avatar_99 look like a picture
        // that exists; a known name is stored, and the same object is handed out again.
        Assert.False(hub._dicTexturas.ContainsKey("avatar_99"));
        var picture = hub.getTextura("avatar_05");
        Assert.Equal("avatar_05", picture!.Name);
        Assert.Same(picture, hub._dicTexturas["avatar_05"]);

        var ranking = t.Scene.FindObjectOfType<AvatarRankingController>(includeInactive: true)!;
        // The ranking entries must fall back in the same way as a direct getTextura call.
        ranking.InstantiateAvatarRankingElements([new Participante { apodo = "X", avatar = "gato_raro" }]);
        Assert.Equal("avatar_01", ranking.RightEntries.Single().imgAvatar.TextureName);
    }

    /// <summary>
    /// Zero counts as green: the outline turns red just for a negative score.
    /// </summary>
    [Theory]
    [InlineData(-500, false)]
    [InlineData(0, true)]
    [InlineData(120, true)]
    public void TheScoreOutlineIsRedBelowZeroAndGreenOtherwise(int score, bool green)
    {
        using var t = Hub();
        var rounds = t.Find<RoundController>();
        // One round is passed while the hub has more entries, so entry 0 is updated and locked as
        // finished, and entry 1 must stay open to access.
        rounds.updateInfor([new Round(0, "Ronda 1: QUIZ") { score = score, isFinished = true }]);
        var entry = rounds._listaRondas[0];

        Assert.Equal(green ? new Color(0, 1, 0x2C / 255f, 0xC5 / 255f) : new Color(1, 0, 0, 0xC5 / 255f), entry.otlScore.OutlineColor);
        Assert.Equal(score.ToString(), entry.txtScore.Value);
        Assert.True(entry.tglFinished.IsOn);
        Assert.False(entry.btnAccess.Interactable);
        Assert.True(rounds._listaRondas[1].btnAccess.Interactable);
    }

    [Fact]
    public void ARefreshKeepsTheEntriesAndAnEmptyBuildWarns()
    {
        using var t = Hub();
        var rounds = t.Find<RoundController>();
        // A copy, because comparing the live list with itself would pass even if the refresh had
        // rebuilt it.
        var before = rounds._listaRondas.ToArray();
        var datos = GameDataParticipante.getInstance().Participante!.datos;
        datos.rondas[1].isFinished = true;
        t.Find<PlayerMainUiController>().actualizarDatosParticipante();
        Assert.Equal(before, rounds._listaRondas);
        Assert.True(rounds._listaRondas[1].tglFinished.IsOn);

        // Unlike a refresh, this is a rebuild: given an empty list it removes the old entries and
        // logs one warning.
        rounds.InstantiateRounds([]);
        t.Host.Tick();
        Assert.Empty(rounds._listaRondas);
        Assert.Empty(rounds.listContent.Children);
        Assert.Equal(["From RoundController.InstantiateRounds-> inputList vacía."], t.Warnings);
    }

    [Fact]
    public void TheSideMenuSwitchesBackAndForth()
    {
        using var t = Hub();
        var ui = t.Find<PlayerMainUiController>();
        ui.SwitchSideMenu();
        t.Host.RunFor(0.5f);
        Assert.True(t.Shown(PlayerMainScene.SideMenu));
        ui.SwitchSideMenu();
        t.Host.RunFor(0.5f);

        Assert.False(ui.sideMenuExtended);
        Assert.False(t.Shown(PlayerMainScene.SideMenu));
        // Filtered, since the animator's history also holds states of other animations. Each
        // switch must have played its state once, in this order.
        Assert.Equal(["ShowSideMenu", "HideSideMenu"], ui.uiAnimator.History.Where(s => s.Contains("SideMenu")));
    }

    [Fact]
    public void TheHubLogsTheErrorsOfPositionLists()
    {
        using var t = Hub();
        // A null list makes the ranking report an error, and the log line shows that the hub's own
        // callback received it.
        t.Scene.FindObjectOfType<RankingListController>(includeInactive: true)!.InstantiateItems(null);
        Assert.Contains("PlayerMainSceneController.ErrorCallback", t.Host.Log.Entries.Select(e => e.Text));
    }
}
