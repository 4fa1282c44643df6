/*
 * Builds the trainer's main screen and wires it to its controllers. Build makes
 * AdminMainSceneController first, then calls one builder per section; most return a small record
 * of the parts that must change later, and Build collects these in AdminMainUiController. Controls
 * that call the scene controller are mostly wired inside the section builders, while those that
 * call the screen itself wait until it exists. The sections share one Animator: the side menu uses
 * its default layer, errors layer 1, the top three layer 2, the round panel layer 3 and
 * confirmations layer 4, so one can move without replacing another's state.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Trainer;
using AulaVial.Core;
using static AulaVial.Engine.UiTree;

namespace AulaVial.Screens;

/// <summary>
/// The trainer's main screen: title bar with the course code, the live board, the side menu, the
/// round panel (tutorials and the big round message), the top three, both reports and the error panel.
/// </summary>
public static class AdminMainScene
{
    public const string MenuButton = "BtnMenu";
    public const string NextRoundButton = "BtnSiguienteRonda";
    public const string TopThreeButton = "BtnTop3";
    public const string ReportButton = "BtnInforme";
    public const string ReloadButton = "BtnActualizar";
    public const string LeaveButton = "BtnCambiarCurso";
    public const string ExportButton = "BtnExportarResultados";
    public const string ProjectorButton = "BtnVistaProyector";
    public const string BoardMissingName = "BoardMissing";
    public const string StartRoundButton = "BtnEmpezarRonda";
    public const string VideoButton = "BtnVerExplicacion";
    public const string CancelRoundButton = "BtnCancelarRonda";
    public const string CloseTopThreeButton = "BtnCerrarTop3";
    public const string CloseReportButton = "BtnCerrarInforme";
    public const string CloseBrakeReportButton = "BtnCerrarInformeFrenada";
    public const string RoundPanelName = "RoundPanel";
    public const string SideMenuName = "SideMenu";
    public const string GlobalRankingName = "GlobalRanking";
    public const string BoardOfflineName = "BoardOffline";
    public const string BoardSummaryName = "BoardSummary";
    public const string BoardScrollBarName = "BoardScrollBar";
    public const string RemovePlayerButton = "BtnQuitarParticipante";
    public const string ConfirmPanelName = "ConfirmPanel";
    public const string ConfirmOkButton = "BtnConfirmar";
    public const string ConfirmCancelButton = "BtnCancelarConfirmacion";
    public const string TopThreeReportsButton = "BtnVerInformes";
    public const string PlayMarkButton = "BtnPlayExplicacion";

    /// <summary>
    /// The cells must fit this width. The state text starts at 810 + 114 = 924 and is 196 wide, so
    /// it ends at 1120; the remove button is 52 wide and ends 6 from the right edge, so it starts
    /// at 1126. That leaves 6 units between them.
    /// </summary>
    private const float BoardRowWidth = 1184;
    /// <summary>
    /// The avatar, 34 high, leaves 2 units above and below it in a row.
    /// </summary>
    private const float BoardRowHeight = 38;

    public static void Build(Scene scene)
    {
        var canvas = SceneKit.Base(scene);
        // Read once, while the screen is built. The board's hint keeps the code found here even if
        // the course changes afterwards.
        var curso = GameDataProfesor.GetInstance().Curso;

        // Filled before the controller is made, and passed in its initializer, so the controller
        // already has its contents when it is added to the canvas.
        var contenidos = canvas.AddComponent<Contenidos>();
        ContentLibrary.Fill(contenidos);
        // Made before its screen, whose controls call it; it takes the screen from its object when it wakes.
        var controller = canvas.AddComponent(new AdminMainSceneController { contenidos = contenidos });
        // Shared by the sections below, which register their show and hide states on it. Two
        // states that may be on at the same time need different layers.
        var animator = canvas.AddComponent<Animator>();
        // The music has its own source on the canvas and the top three's fanfare has another on
        // its layer, so setting the clip or volume of one leaves the other alone.
        var background = canvas.AddComponent<AudioSource>();
        background.Clip = TrainerSounds.Background();
        background.Loop = true;
        background.Volume = 0.35f;
        background.PlayOnAwake = true;

        var top = TopBar(canvas, controller);
        var board = Board(canvas, controller, curso);
        var menu = SideMenu(canvas, controller, animator);
        var round = RoundPanel(canvas, controller, animator);
        var podium = TopThree(canvas, controller, animator);
        var confirm = ConfirmPanel(canvas, animator);
        var questions = AdminMainSceneReports.QuestionReport(canvas);
        var brakes = AdminMainSceneReports.BrakeReport(canvas);
        // One detail panel serves both reports and the screen. Both windows and playerDetail point
        // to the same object, so it can show one player at a time.
        var detail = AdminMainSceneCharts.DetailPanel(canvas);
        questions.Window.detail = detail;
        brakes.Window.detail = detail;
        var projector = AdminMainSceneCharts.Projector(canvas);

        var error = ErrorPanel.Build(canvas);
        error.Close.OnClick.AddListener(controller.HideErrorMessage);
        animator.AddState(AdminMainUiController.StateShowErrorMessage, error.AppearState(), layer: 1);
        animator.AddState(AdminMainUiController.StateHideErrorMessage, error.DisappearState(), layer: 1);

        // The references are set in the initializer, before AddComponent receives the object, so
        // the screen does not join the canvas half filled. A part added to a section's record must
        // also be copied here to be of use to the screen.
        var ui = canvas.AddComponent(new AdminMainUiController
        {
            uiAnimator = animator,
            errorMessageText = error.Message,
            mainTitle = top.Title,
            courseDescription = top.Description,
            codigoCurso = top.Code,
            rankingList = board.List,
            boardSummary = board.Summary,
            boardMissing = board.Missing,
            emptyBoardHint = board.EmptyHint,
            boardOffline = board.Offline,
            boardOfflineText = board.OfflineText,
            nextRoundMenuLabel = menu.NextRoundLabel,
            tutorial = round.Tutorial,
            tutorialTitle = round.TutorialTitle,
            tutorialRoundContent = round.Content,
            tutorialGPS = round.Gps,
            videoExplanation = round.Explanation,
            videoPlayMark = round.Explanation.playMark,
            btnShowVideo = round.Video,
            btnNextRound = round.Start,
            startRoundLabel = round.StartLabel,
            roundMessage = round.Message,
            roundText = round.RoundText,
            globalRanking = podium.Layer,
            topRankingNames = podium.Names,
            topRankingPoints = podium.Points,
            topRankingAvatars = podium.Avatars,
            topThreeTitle = podium.Title,
            topThreeReports = podium.Reports,
            topTenChart = podium.TopTen,
            topTenToggle = podium.TopTenToggle,
            confirmTitle = confirm.Title,
            confirmText = confirm.Text,
            confirmOk = confirm.Ok,
            confirmCancel = confirm.Cancel,
            feedbackWindow = questions.Window,
            reportRoundButtons = questions.Rounds,
            feedbackWindowBrake = brakes.Window,
            brakeReportRoundButtons = brakes.Rounds,
            playerDetail = detail,
            projector = projector,
        });

        // The screen's own controls, now that the screen exists.
        menu.Projector.OnClick.AddListener(ui.ShowProjector);
        round.Video.OnClick.AddListener(ui.ShowOutputVideo);
        // The play mark can be missing; then no listener is added and the button under the
        // tutorial is the remaining way to the explanation.
        round.Explanation.playMark?.OnClick.AddListener(ui.ShowOutputVideo);
        podium.TopTenToggle.OnClick.AddListener(ui.ToggleTopTen);
        // One pair of controls serves all questions and notices, so they call fixed methods of the
        // screen and not the action of one particular question.
        confirm.Ok.OnClick.AddListener(ui.ConfirmAccepted);
        confirm.Cancel.OnClick.AddListener(ui.HideConfirm);
        // The round buttons of both report windows lead to ShowReportRound, so choosing a round
        // does the same thing from either window.
        AdminMainSceneReports.OpenRounds(questions.Rounds, ui.ShowReportRound);
        questions.Close.OnClick.AddListener(ui.HideFeedbackWindow);
        brakes.Close.OnClick.AddListener(ui.HideFeedbackWindowBrake);
        AdminMainSceneReports.OpenRounds(brakes.Rounds, ui.ShowReportRound);

        // Attached last, when the screen and the controller it receives are both complete and
        // their controls are wired.
        AdminMainSceneDemo.AttachIfAsked(canvas, ui, controller);
    }

    /// <summary>
    /// Records like this one carry a section's parts from its builder to Build. They hold what
    /// changes while the screen runs; fixed labels and frames are left out.
    /// </summary>
    private sealed record TopBarParts(Text Title, Text Description, Text Code);

    private sealed record BoardParts(AdminRankingList List, Text Summary, Text Missing, GameObject EmptyHint, GameObject Offline, Text OfflineText);

    /// <summary>
    /// The label is nullable because it is searched for inside the button. The projector button is
    /// returned because its action belongs to the screen, which does not exist yet when the menu is
    /// built.
    /// </summary>
    private sealed record MenuParts(Text? NextRoundLabel, Button Projector);

    /// <summary>
    /// Content holds the four tutorial pages by round, counted from 0. The GPS page is kept apart
    /// from them, so an index into Content cannot reach it.
    /// </summary>
    private sealed record RoundParts(GameObject Tutorial, Text TutorialTitle, GameObject[] Content, GameObject Gps, CarouselExplanation Explanation,
        Button Video, Button Start, Text? StartLabel, GameObject Message, Text RoundText);

    /// <summary>
    /// Names, Points and Avatars have three entries each, indexed by place: 0 is the winner, 1 the
    /// second and 2 the third.
    /// </summary>
    private sealed record PodiumParts(GameObject Layer, Text[] Names, Text[] Points, Image[] Avatars, Text Title, Button Reports, BarChart TopTen, Button TopTenToggle);

    private sealed record ConfirmParts(Text Title, Text Text, Button Ok, Button Cancel);

    private static readonly TextStyle Cell = new(26, Theme.Text);
    private static readonly TextStyle Lead = new(44, Theme.Text, Bold: true);
    /// <summary>
    /// For text lying on the accent colour, such as the course code card, where Theme.Text is not
    /// used.
    /// </summary>
    private static readonly TextStyle OnAccent = new(20, Theme.AccentText, Bold: true);

    /// <summary>The bar along the top: the menu control, the round and course, and the course code large on a yellow card.</summary>
    private static TopBarParts TopBar(GameObject canvas, AdminMainSceneController controller)
    {
        // The title, description and code are built empty and filled by the screen. Other sections
        // count on the bar's height of 96: the side menu starts at 96 and the board at 112, which
        // leaves a gap of 16. Change the three together.
        var bar = Panel("TopBar", Theme.Strip,
                Button(MenuButton, "MENÚ", Theme.Primary.Sized(26)).Size(190, 64).At(Anchor.Left, 24),
                Text("MainTitle", Lead).Size(560, 54).At(Anchor.Left, 240, -14),
                Text("CourseDescription", Theme.Hint).Size(560, 30).At(Anchor.Left, 242, 26),
                Panel("CodeCard", Theme.Surface.Colored(Theme.Accent).Rounded(Theme.CardRadius),
                    Text("CodeLabel", OnAccent, "CÓDIGO\nDEL CURSO").Size(130, 60).At(Anchor.Left, 18),
                    Text("CodigoCurso", OnAccent.Sized(48).Aligned(TextAnchor.MiddleRight)).Size(240, 66).At(Anchor.Right, -18, 2))
                    .Size(400, 76).At(Anchor.Right, -24))
            .Pin(top: 0).Height(96).Build(canvas);
        bar.Get<Button>(MenuButton).OnClick.AddListener(controller.OnSideMenuClicked);
        return new(bar.Get<Text>("MainTitle"), bar.Get<Text>("CourseDescription"), bar.Get<Text>("CodigoCurso"));
    }

    // The board's columns: header, left edge in a row, header width and alignment. The header sits over the rows' inset.
    private const float BoardInset = 12;
    /// <summary>
    /// BoardRow reads this table by index: 2 for the round, 3 for the points and 4 for the state,
    /// so moving or inserting a column means changing those indexes. Headers are shifted by
    /// BoardInset to match the rows: "POS." stands at 12 + 8 = 20 on the board, where a row's badge
    /// also starts.
    /// </summary>
    private static readonly (string Name, string Header, float X, float Width, TextAnchor Align)[] BoardColumns =
    [
        ("HPos", "POS.", 8, 60, TextAnchor.MiddleCenter),
        ("HName", "PARTICIPANTE", 78, 400, TextAnchor.MiddleLeft),
        ("HRound", "RONDA", 520, 100, TextAnchor.MiddleCenter),
        ("HPoints", "PUNTOS", 630, 150, TextAnchor.MiddleRight),
        ("HState", "ESTADO EN SU RONDA", 810, 300, TextAnchor.MiddleLeft),
    ];

    // Where the avatar and the name sit in a row (the name's column header starts over the avatar).
    private const float AvatarX = 78;
    /// <summary>
    /// The avatar ends at 78 + 34 = 112, so the name starts 10 units after it. The name's width
    /// runs up to 8 units before the round column: 520 - 122 - 8 = 390.
    /// </summary>
    private const float NameX = 122;

    // The scroll bar along the board's right edge, beside the rows.
    private const float ScrollBarWidth = 16;

    /// <summary>
    /// Lays out the board's frame and gives the list its row templates. No player row is made here;
    /// until there are some, the hint in the middle can tell the trainer which code to give out.
    /// </summary>
    private static BoardParts Board(GameObject canvas, AdminMainSceneController controller, Serialized.CourseItem? curso)
    {
        // Without a course the code is an empty text, so the hint is still built but names no
        // code. The invariant culture keeps the digits plain on any system.
        var code = curso?.codigo.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
        // From the top: the summary takes 8 to 40, the headers 44 to 74, and the list starts at
        // 80. The list stops 52 above the foot, where the missing-players line takes 8 to 44. On
        // the right it leaves 12 + 16 + 8 = 36 for the inset, the scroll bar and a gap.
        var board = Panel("Board", Theme.Surface,
                Text(BoardSummaryName, new TextStyle(24, Theme.Accent, Bold: true)).Size(1100, 32).At(Anchor.TopLeft, BoardInset + 8, 8),
                Text("MedalRule", Theme.Caption.Aligned(TextAnchor.MiddleRight).Fit(Theme.SmallSize - 4, 20), AdminRankingList.MsgMedalRule).Size(420, 32).At(Anchor.TopRight, -BoardInset - 8, 8),
                Box("Headers", BoardColumns.Select(c =>
                    Text(c.Name, Theme.ColumnHeader.Aligned(c.Align), c.Header).Size(c.Width, 30).At(Anchor.TopLeft, BoardInset + c.X, 44)).ToArray()),
                Node("BoardScroll", parent => Widgets.NewScrollList(parent, "BoardScroll", spacing: 5).GameObject)
                    .Pin(BoardInset, 80, BoardInset + ScrollBarWidth + 8, 52),
                Text(BoardMissingName, new TextStyle(24, Theme.Caution, Bold: true).Fit(Theme.SmallSize, 24)).Height(36).Pin(left: BoardInset + 8, right: BoardInset + 8, bottom: 8),
                Node(BoardScrollBarName, parent =>
                {
                    // Filled from the top as far as the board is scrolled; a little even at the top, so it shows.
                    var bar = Widgets.NewSlider(parent, BoardScrollBarName, AdminRankingList.ScrollBarFloor, 1, AdminRankingList.ScrollBarFloor);
                    bar.Direction = BarDirection.TopToBottom;
                    bar.BackgroundColor = Theme.LampHousing;
                    bar.FillColor = Theme.Accent.WithAlpha(0.8f);
                    // Half the bar's width, 8 of 16, gives it fully rounded ends, and it follows
                    // if the width is changed.
                    bar.CornerRadius = ScrollBarWidth / 2;
                    return bar.GameObject;
                }).Pin(right: BoardInset, top: 80, bottom: 52).Width(ScrollBarWidth),
                Text("EmptyBoardHint", Theme.Body.Sized(30).Colored(Theme.TextSecondary).Aligned(TextAnchor.MiddleCenter),
                    "Aún no se ha unido nadie.\nLos participantes entran con el código " + code + ".").Size(1000, 120).At(Anchor.Center, 0, 20),
                // Over the board's foot while its reloads fail.
                Panel(BoardOfflineName, Theme.Surface.Colored(Theme.Stop).Rounded(Theme.RowRadius),
                    Text("BoardOfflineText", new TextStyle(22, Theme.Text, Bold: true, TextAnchor.MiddleCenter)).Size(700, 40).At(Anchor.Center))
                    .Size(720, 44).At(Anchor.Bottom, 0, -16).Hidden())
            .Pin(left: 24, top: 112, right: 24, bottom: 20).Build(canvas);
        var scroll = board.Get<ScrollList>("BoardScroll");
        // The list component gets both the scroll list and the bar, because the bar's fill has to
        // follow the list's position.
        var list = board.AddComponent<AdminRankingList>();
        list.scrollView = scroll;
        list.scrollBar = board.Get<Slider>(BoardScrollBarName);
        // The four templates share one layout and the same named parts, so a row can be filled the
        // same way whichever of them it came from. AdminRankingList decides which one a player
        // gets.
        list.goldItemTemplate = BoardRow("gold", Theme.Gold, controller);
        list.silverItemTemplate = BoardRow("silver", Theme.Silver, controller);
        list.bronzeItemTemplate = BoardRow("bronze", Theme.Bronze, controller);
        list.itemTemplate = BoardRow("generic", null, controller);
        return new(list, board.Get<Text>(BoardSummaryName), board.Get<Text>(BoardMissingName), board.GetChild("EmptyBoardHint"),
            board.GetChild(BoardOfflineName), board.Get<Text>("BoardOfflineText"));
    }

    /// <summary>
    /// Makes a row template. A null medal gives the plain look; a colour tints the row, fills the
    /// badge and makes the name bold. The description in row is put together once and then built
    /// anew for each row the template is asked for.
    /// </summary>
    private static Prefab BoardRow(string style, Color? medal, AdminMainSceneController controller)
    {
        // The radius of 11 is half the size of 22, which makes the lamp a disc.
        UiNode Lamp(string name, Color color, float x) => Image(name, color, 11).Size(22, 22).At(Anchor.Left, x);
        // Takes the left edge and width from the column table, so a cell stays under its header
        // when the table's numbers change.
        UiNode Column(int i, string name, TextStyle text) => Text(name, text).Size(BoardColumns[i].Width, BoardRowHeight).At(Anchor.Left, BoardColumns[i].X);
        // The traffic light has two sets of lamps at the same places: dim ones that stay, and lit
        // ones built after them. AdminRankingItem receives just the lit ones, so switching one off
        // uncovers the dim lamp. At 8, 39 and 70, with a width of 22, the lamps are 9 apart and
        // end at 92, 8 short of the housing's edge.
        var row = Image(style, medal is null ? Theme.Card : Color.Lerp(Theme.Card, medal.Value, 0.16f), Theme.RowRadius).Add(
                Panel("Badge", new PanelStyle(medal ?? Theme.Panel, 8, Shadow: false),
                    Text("Position", new TextStyle(22, medal is null ? Theme.Text : Theme.AccentText, Bold: true, TextAnchor.MiddleCenter)).Size(60, 30).At(Anchor.Center))
                    .Size(60, 30).At(Anchor.Left, 8),
                Image("Avatar", Color.White, 17).Size(34, 34).At(Anchor.Left, AvatarX),
                Text("Name", Cell.Weighted(medal is not null).Fit(18, 26)).Size(BoardColumns[2].X - NameX - 8, BoardRowHeight).At(Anchor.Left, NameX),
                Column(2, "Round", Cell.Aligned(TextAnchor.MiddleCenter)),
                Column(3, "Score", Cell.Aligned(TextAnchor.MiddleRight).Weighted(true)),
                Panel("TrafficLight", new PanelStyle(Theme.LampHousing, 15, Shadow: false),
                    Lamp("RedOff", Theme.Stop.WithAlpha(0.22f), 8),
                    Lamp("YellowOff", Theme.Caution.WithAlpha(0.22f), 39),
                    Lamp("GreenOff", Theme.Go.WithAlpha(0.22f), 70),
                    Lamp("RedLight", Theme.Stop, 8),
                    Lamp("YellowLight", Theme.Caution, 39),
                    Lamp("GreenLight", Theme.Go, 70)).Size(100, 30).At(Anchor.Left, BoardColumns[4].X),
                Text("State", new TextStyle(22, Theme.Text, Bold: true)).Size(196, BoardRowHeight).At(Anchor.Left, BoardColumns[4].X + 114),
                Button(RemovePlayerButton, "✘", Theme.Quiet.Sized(20)).Size(52, 32).At(Anchor.Right, -6))
            .Size(BoardRowWidth, BoardRowHeight).At(Anchor.TopLeft)
            .Then(go =>
            {
                // Runs for each row that is built, so a row gets its own component holding its own
                // texts, lamps and avatar.
                var item = go.AddComponent<AdminRankingItem>();
                item.positionText = go.Get<Text>("Position");
                item.nameText = go.Get<Text>("Name");
                item.roundText = go.Get<Text>("Round");
                item.scoreText = go.Get<Text>("Score");
                item.redLight = go.Get<Image>("RedLight");
                item.yellowLight = go.Get<Image>("YellowLight");
                item.greenLight = go.Get<Image>("GreenLight");
                item.stateText = go.Get<Text>("State");
                item.avatarImage = go.Get<Image>("Avatar");
                // Keeps a picture that is not square from being stretched to the 34 by 34 frame.
                item.avatarImage.PreserveAspect = true;
                item.removeButton = go.Get<Button>(RemovePlayerButton);
                // The player is read when the button is pressed, not here: the row is still empty
                // at this point, and passing item.item now would fix that empty value for good.
                item.removeButton.OnClick.AddListener(() => controller.AskToRemove(item.item));
            });
        return new Prefab(parent => row.Build(parent!), style);
    }

    /// <summary>The side menu along the left edge, under the top bar: the trainer's actions, one below the other.</summary>
    private static MenuParts SideMenu(GameObject canvas, AdminMainSceneController controller, Animator animator)
    {
        // Declared before the entries because one of their actions uses it, and assigned further
        // down, after the menu is built. The action reads the variable when pressed, by which time
        // it holds the panel.
        ClassNetworkPanel? network = null;
        // The projector entry is the screen's own: the builder adds its action once the screen exists.
        (string Name, string Label, ButtonStyle Style, Action? Action)[] entries =
        [
            (NextRoundButton, "SIGUIENTE RONDA", Theme.Primary, controller.ShowRoundTutorial),
            (TopThreeButton, "TOP 3", Theme.Secondary, controller.ShowGlobalRanking),
            (ReportButton, "INFORME DE LA RONDA", Theme.Secondary, controller.ShowFedbackWindow),
            (ReloadButton, "ACTUALIZAR TABLERO", Theme.Quiet, controller.ReloadBoard),
            (ProjectorButton, "VISTA PROYECTOR", Theme.Secondary, null),
            (ExportButton, "Exportar resultados", Theme.Secondary, controller.ExportResults),
            (RehearsalDialog.MenuButton, AdminMainSceneController.RehearsalMenuLabel, Theme.Secondary, controller.RehearsalMenu),
            (ClassNetworkPanel.MenuButton, ClassNetworkPanel.OpenLabel, Theme.Secondary, () => network!.Show()),
            (LeaveButton, "CAMBIAR DE CURSO", Theme.Quiet, controller.LeaveCourse),
        ];
        // With a canvas height of 720, nine entries of 52 and eight gaps of 6 take 516, so they
        // end at 96 + 28 + 516 = 640. The hint starts at 720 - 20 - 52 = 648. With 8 units left, a
        // tenth entry would need smaller buttons or gaps.
        var menu = Panel(SideMenuName, Theme.Strip,
                Image("Edge", Theme.Accent).Pin(right: 0).Width(6),
                // Nine entries and the hint fit a 720-pixel window.
                Column(gap: 6, entries.Select(e => Button(e.Name, e.Label, e.Style.Sized(e.Name == RehearsalDialog.MenuButton ? 19 : e.Name == ClassNetworkPanel.MenuButton ? 22 : 26)).Size(338, 52)).ToArray()).Pad(28),
                Text("SpaceHint", Theme.Caption, "El tablero se actualiza solo cada 5 s;\nla barra espaciadora lo actualiza ya.").Size(350, 52).At(Anchor.BottomLeft, 28, -20))
            .Pin(left: 0, top: 96, bottom: 0).Width(400).Build(canvas);
        var nextRoundLabel = menu.Get<Button>(NextRoundButton).GetComponentInChildren<Text>(includeInactive: true);
        foreach (var (name, _, _, action) in entries)
        {
            // An entry first calls the same method as the MENÚ button, which works the menu, and
            // then runs its action. The projector entry has no action here, so this listener just
            // works the menu, and Build adds a second listener to that button.
            menu.Get<Button>(name).OnClick.AddListener(() =>
            {
                controller.OnSideMenuClicked();
                action?.Invoke();
            });
        }
        // The dialog and the network panel are each given the label of their own menu entry, so
        // they can change its words. The network label is assigned before RefreshMenuLabel is
        // called.
        RehearsalDialog.Build(canvas, controller).menuLabel = menu.Get<Button>(RehearsalDialog.MenuButton).GetComponentInChildren<Text>(includeInactive: true);
        network = ClassNetworkPanel.Build(canvas);
        network.menuLabel = menu.Get<Button>(ClassNetworkPanel.MenuButton).GetComponentInChildren<Text>(includeInactive: true);
        network.RefreshMenuLabel();
        var group = menu.AddComponent<CanvasGroup>();
        // Switched off after the labels and buttons have been fetched and the listeners added;
        // StateAppearSideMenu turns it on.
        menu.SetActive(false);

        var rect = menu.RectTransform!;
        var home = rect.AnchoredPosition;
        // 400 is the menu's width, so this point lies just outside the left edge. If the width
        // changes, this must change too, or a strip of the menu will show as it starts to move.
        var away = home - new Vector2(400, 0);
        animator.AddState(AdminMainUiController.StateAppearSideMenu, new AnimationRecipe()
            .Show(menu)
            .Fade(group, 0, 1, 0.25f, Ease.OutCubic)
            .Move(rect, away, home, 0.3f, Ease.OutCubic));
        // The appearance run backwards. The menu is switched off at 0.25 s, when both the move and
        // the fade have ended.
        animator.AddState(AdminMainUiController.StateDisappearSideMenu, new AnimationRecipe()
            .Move(rect, home, away, 0.25f, Ease.OutCubic)
            .Fade(group, 1, 0, 0.25f, Ease.OutCubic)
            .Hide(menu, 0.25f));
        return new(nextRoundLabel, menu.Get<Button>(ProjectorButton));
    }

    /// <summary>The round panel: the tutorial of the next round with its controls, or the big round sign once it has started.</summary>
    private static RoundParts RoundPanel(GameObject canvas, AdminMainSceneController controller, Animator animator)
    {
        var (layer, group) = TrainerLook.Overlay(canvas, RoundPanelName);
        // The card has two pages in one place: the tutorial, on at first, and the round message,
        // hidden. The screen receives both and swaps them. On the sign, the ring is inset by 10
        // and the face by 18, so 8 units of the ring stay visible around the face.
        var card = Panel("RoundCard", Theme.Surface,
                Box("Tutorial",
                    Text("TutorialTitle", Theme.Heading.Sized(48)).Size(600, 60).At(Anchor.TopLeft, 0, 24),
                    Text("TutorialKicker", Theme.Hint.Aligned(TextAnchor.MiddleRight), "Lee esto a la clase antes de empezar").Size(420, 30).At(Anchor.TopRight, 0, 44),
                    Box("TutorialContent").Pin(top: 100, bottom: 112),
                    Button(CancelRoundButton, "CANCELAR", Theme.Quiet).Size(220, Theme.ButtonHeight).At(Anchor.BottomLeft, 0, -28),
                    Button(VideoButton, "▶ VER EXPLICACIÓN", Theme.Secondary).Size(360, Theme.ButtonHeight).At(Anchor.BottomLeft, 250, -28),
                    Button(StartRoundButton, "EMPEZAR RONDA", Theme.Primary).Size(340, Theme.ButtonHeight).At(Anchor.BottomRight, 0, -28))
                    .Pad(Theme.Margin, 0),
                Box("RoundMessage",
                    Panel("RoundSign", Theme.Surface.Colored(Theme.Accent).Rounded(28),
                        Panel("RoundSignInner", new PanelStyle(Theme.Accent, 20, Shadow: false)).Inset(14),
                        Image("RoundSignRing", Theme.AccentText, 22).Inset(10).Then(go => go.GetComponent<Image>()!.SetAlpha(0.9f)),
                        Panel("RoundSignFace", new PanelStyle(Theme.Accent, 18, Shadow: false),
                            Text("RoundText", new TextStyle(120, Theme.AccentText, Bold: true, TextAnchor.MiddleCenter).Fit(48, 130)).Pin(20, 10, 20, 10))
                            .Inset(18))
                        .Size(760, 360).At(Anchor.Center, 0, -40),
                    Text("RoundHint", Theme.Body.Aligned(TextAnchor.MiddleCenter), "Los participantes ya pueden entrar en la ronda desde su lista de rondas.")
                        .Size(1000, 44).At(Anchor.Bottom, 0, -50))
                    .Hidden())
            .Size(1080, 640).At(Anchor.Center).Build(layer);

        var tutorial = card.GetChild("Tutorial");
        var content = tutorial.GetChild("TutorialContent");
        var first = AdminMainSceneTutorials.Round(content, 0);
        var (carousel, explanation) = AdminMainSceneTutorials.Carousel(content);
        // The index is the round counted from 0. The second round's page comes from the Carousel
        // builder, which also returns the explanation its video controls need; the other three
        // come from Round. A page out of order here would show the wrong tutorial.
        GameObject[] pages = [first, carousel, AdminMainSceneTutorials.Round(content, 2), AdminMainSceneTutorials.Round(content, 3)];
        var gps = AdminMainSceneTutorials.Gps(content);
        tutorial.Get<Button>(CancelRoundButton).OnClick.AddListener(controller.HideRoundNumber);
        var start = tutorial.Get<Button>(StartRoundButton);
        // The button is disabled before the request goes out, and nothing in this method enables
        // it again. The screen holds it as btnNextRound, and it has to be made interactable before
        // another round can be started from here.
        start.OnClick.AddListener(() =>
        {
            // One press, one request: a second press would be refused as a skipped round.
            start.Interactable = false;
            controller.StartRound();
        });
        layer.SetActive(false);

        var cardRect = card.RectTransform!;
        var faceRect = card.GetChild("RoundSign").RectTransform!;
        // One state serves both pages. The card grows from 0.9 to full size, and the sign from
        // 0.6, starting 0.1 s later and ending at 0.55 s; while the tutorial is showing, the
        // sign's page is hidden and its growth is not seen.
        animator.AddState(AdminMainUiController.StateShowRoundNumber, new AnimationRecipe()
            .Show(layer)
            .Fade(group, 0, 1, 0.3f, Ease.OutCubic)
            .Scale(cardRect, new Vector2(0.9f, 0.9f), Vector2.One, 0.35f, Ease.OutBack)
            .Scale(faceRect, new Vector2(0.6f, 0.6f), Vector2.One, 0.45f, Ease.OutBack, 0.1f), layer: 3);
        // The card ends at 0.95 of its size, but showing it sets the scale from 0.9 again, so the
        // smaller size does not carry over to the next time.
        animator.AddState(AdminMainUiController.StateHideRoundNumber, new AnimationRecipe()
            .Fade(group, 1, 0, 0.3f, Ease.OutCubic)
            .Scale(cardRect, Vector2.One, new Vector2(0.95f, 0.95f), 0.3f, Ease.OutCubic)
            .Hide(layer, 0.3f), layer: 3);
        return new(tutorial, tutorial.Get<Text>("TutorialTitle"), pages, gps, explanation, tutorial.Get<Button>(VideoButton), start,
            start.GetComponentInChildren<Text>(includeInactive: true), card.GetChild("RoundMessage"), card.Get<Text>("RoundText"));
    }

    /// <summary>The top three on a podium: second on the left, first in the middle, third on the right.</summary>
    private static PodiumParts TopThree(GameObject canvas, AdminMainSceneController controller, Animator animator)
    {
        var (layer, group) = TrainerLook.Overlay(canvas, GlobalRankingName);
        var sound = layer.AddComponent<AudioSource>();
        sound.Clip = TrainerSounds.Fanfare();
        (int Place, float X, float Height, Color Color)[] steps = [(1, -300, 220, Theme.Silver), (0, 0, 300, Theme.Gold), (2, 300, 160, Theme.Bronze)];
        // The podium is a picture: each step stands on the card's floor, its name and points above it.
        const float floor = -120;
        // Offsets from the bottom are negative upwards. The gold step is 300 high on a floor of
        // -120, so its top is at -420, its points at -444 and its name at -486. The lower steps
        // follow the same sums, so changing a height moves the name and points with it.
        var podium = steps.SelectMany(step =>
        {
            // Places count from 0 but object names and the number on the step count from 1. The
            // same sum is repeated when the parts are fetched below, and the two must agree.
            var n = (step.Place + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var top = floor - step.Height;
            return new[]
            {
                Panel("Step" + n, Theme.Surface.Colored(step.Color).Rounded(14),
                    Image("TopAvatar" + n, Color.White, 36).Size(72, 72).At(Anchor.Top, 0, 12),
                    Text("Number", new TextStyle(60, Theme.AccentText, Bold: true, TextAnchor.MiddleCenter), n + "º").Size(200, 72).At(Anchor.Bottom, 0, -6))
                    .Size(260, step.Height).At(Anchor.Bottom, step.X, floor),
                Text("TopName" + n, new TextStyle(32, Theme.Text, Bold: true, TextAnchor.MiddleCenter).Fit(20, 32)).Size(290, 44).At(Anchor.Bottom, step.X, top - 66),
                Text("TopPoints" + n, new TextStyle(28, Theme.Accent, Bold: true, TextAnchor.MiddleRight)).Size(150, 38).At(Anchor.Bottom, step.X - 45, top - 24),
                Text("TopPointsUnit" + n, Theme.Hint.Aligned(TextAnchor.MiddleLeft), "puntos").Size(100, 38).At(Anchor.Bottom, step.X + 88, top - 24),
            };
        });
        var card = Panel("TopThreeCard", Theme.Surface,
                [
                    Text("Title", Theme.Title.Colored(Theme.Accent).Aligned(TextAnchor.MiddleCenter), "TOP 3 DEL CURSO").Size(800, 64).At(Anchor.Top, 0, 28),
                    .. podium,
                    Button(CloseTopThreeButton, "CERRAR", Theme.Primary).Size(260, Theme.ButtonHeight).At(Anchor.Bottom, 0, -26),
                    Button(TopThreeReportsButton, "VER INFORMES", Theme.Secondary).Size(300, Theme.ButtonHeight).At(Anchor.BottomRight, -28, -26),
                ])
            .Size(1000, 620).At(Anchor.Center).Build(layer);
        // Filled by place, not by the order of the loop: steps runs second, first, third, from
        // left to right, so the loop writes indexes 1, 0 and 2.
        var names = new Text[3];
        var points = new Text[3];
        var avatars = new Image[3];
        var reports = card.Get<Button>(TopThreeReportsButton);
        reports.OnClick.AddListener(controller.ShowReportsFromTheEnd);
        // Built but not shown. The screen receives the button as topThreeReports and switches it
        // on when the reports are to be offered; the top-ten control below starts off in the same
        // way.
        reports.GameObject.SetActive(false);
        var recipe = new AnimationRecipe().Show(layer).Fade(group, 0, 1, 0.3f, Ease.OutCubic);
        foreach (var (place, _, _, _) in steps)
        {
            var n = (place + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var name = names[place] = card.Get<Text>("TopName" + n);
            var placePoints = points[place] = card.Get<Text>("TopPoints" + n);
            avatars[place] = card.Get<Image>("TopAvatar" + n);
            avatars[place].PreserveAspect = true;
            // The last place rises first and the winner last: third starts at 0.15 s, second at
            // 0.30 s and first at 0.45 s. Name and points begin to fade in 0.3 s after their step,
            // so the winner's appear from 0.75 s to 1.05 s.
            var delay = 0.15f + (2 - place) * 0.15f;
            // Scaling from (1, 0) leaves the width alone and changes just the height, so a step
            // grows to its full size without widening.
            recipe.Scale(card.GetChild("Step" + n).RectTransform!, new Vector2(1, 0), Vector2.One, 0.4f, Ease.OutBack, delay)
                .FadeGraphic(name, 0, 1, 0.3f, Ease.OutCubic, delay + 0.3f)
                .FadeGraphic(placePoints, 0, 1, 0.3f, Ease.OutCubic, delay + 0.3f);
        }
        card.Get<Button>(CloseTopThreeButton).OnClick.AddListener(controller.HideGlobalRanking);
        var (topTen, topTenToggle) = AdminMainSceneCharts.TopTen(card);
        topTenToggle.GameObject.SetActive(false);
        layer.SetActive(false);
        // Registered after the loop, once the recipe holds the steps of all three places.
        animator.AddState(AdminMainUiController.StateShowGlobalRanking, recipe, layer: 2);
        animator.AddState(AdminMainUiController.StateHideGlobalRanking, TrainerLook.Disappear(layer, group), layer: 2);
        return new(layer, names, points, avatars, card.Get<Text>("Title"), reports, topTen, topTenToggle);
    }

    /// <summary>A question or a notice for the trainer over everything else: a title, the words, and one or two controls.</summary>
    private static ConfirmParts ConfirmPanel(GameObject canvas, Animator animator)
    {
        var (layer, group) = TrainerLook.Overlay(canvas, ConfirmPanelName);
        // Title and text are built empty, since the screen writes them for the question at hand. A
        // long text shrinks from 28 down to Theme.SmallSize to stay inside its 700 by 130 box.
        var card = Panel("ConfirmCard", Theme.Surface,
                Image("ConfirmBand", Theme.Accent, Theme.PanelRadius).Pin(top: 0).Height(12),
                Text("ConfirmTitle", Theme.Heading.Sized(36).Aligned(TextAnchor.MiddleCenter)).Size(700, 52).At(Anchor.Top, 0, 30),
                Text("ConfirmText", Theme.Body.Aligned(TextAnchor.MiddleCenter).Fit(Theme.SmallSize, 28)).Size(700, 130).At(Anchor.Top, 0, 92),
                Button(ConfirmCancelButton, "CANCELAR", Theme.Quiet).Size(260, Theme.ButtonHeight).At(Anchor.BottomLeft, 40, -28),
                Button(ConfirmOkButton, "ACEPTAR", Theme.Primary).Size(340, Theme.ButtonHeight).At(Anchor.BottomRight, -40, -28))
            .Size(780, 360).At(Anchor.Center).Build(layer);
        layer.SetActive(false);
        // The reports, detail panel, projector and error panel are added to the canvas after this
        // layer, so it would lie beneath them. Moving it to the end of its siblings each time it
        // opens puts a question on top of whatever is showing.
        animator.AddState(AdminMainUiController.StateShowConfirm, new AnimationRecipe()
            .Call(() => layer.SetAsLastSibling())
            .Show(layer)
            .Fade(group, 0, 1, 0.25f, Ease.OutCubic), layer: 4);
        animator.AddState(AdminMainUiController.StateHideConfirm, TrainerLook.Disappear(layer, group), layer: 4);
        return new(card.Get<Text>("ConfirmTitle"), card.Get<Text>("ConfirmText"), card.Get<Button>(ConfirmOkButton), card.Get<Button>(ConfirmCancelButton));
    }
}
