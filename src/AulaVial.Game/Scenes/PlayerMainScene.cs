/*
 * Builds the player hub's scene in code: the widget trees, the controllers that drive them and the
 * animator states that move them. Build makes the canvas and runs one builder per area; each
 * builder lays out its widgets, finds them again by name and returns the references that Build
 * hands to PlayerMainUiController and PlayerMainSceneController. AddStates then registers the
 * show, hide and zoom recipes under the state names PlayerMainUiController declares. List rows are
 * kept as static node trees wrapped in prefabs, so the list controllers can build as many copies
 * as they need. The areas must exist before the wiring, because listeners and recipes take hold of
 * objects already in the scene.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Core;
using static AulaVial.Engine.UiTree;

namespace AulaVial.Screens;

/// <summary>
/// The player hub: the player's card and the side button over a road view with the round list;
/// the side menu with the avatar ranking; the game screens the hub zooms into; the error panel.
/// </summary>
public static class PlayerMainScene
{
    /// <summary>
    /// The names below serve both to build a widget and to find it again with Get or GetChild, so
    /// changing a value here changes both ends together. Names written as plain text inside the
    /// builders lack that link and must be edited in both places.
    /// </summary>
    public const string HubView = "HubView";
    public const string RoundList = "RoundList";
    public const string GameScreen = "GameScreen";
    public const string Screen = "Screen";
    public const string SideMenu = "SideMenu";
    public const string SideButton = "BtnRanking";
    public const string RankingPanel = "RankingPanel";
    public const string RankingButton = "BtnClasificacion";
    public const string RankingClose = "BtnCerrarClasificacion";
    public const string QuizPanel = "QuizPanel";
    public const string CarouselPanel = "CarouselPanel";
    public const string SummaryPanel = "SummaryPanel";
    public const string QuizBack = "BtnVolverQuiz";
    public const string CarouselBack = "BtnVolverCarrusel";
    public const string SummaryClose = "BtnCerrarResumen";
    public const string SaveOfflineMark = "SaveOffline";
    public const string FinalCard = "FinalCard";
    public const string FinalRefresh = "BtnActualizarPuesto";
    public const string PointsRule = "PointsRule";

    /// <summary>How points work, on the hub's first view.</summary>
    public const string MsgPuntos = "Empiezas con 15.000 puntos; cada fallo resta";

    /// <summary>
    /// The menu is 480 wide and its columns take 440 starting 20 from the left, which leaves 20 on
    /// each side.
    /// </summary>
    private const float MenuWidth = 480;
    private const float ColumnsWidth = 440;
    private const float ColumnGap = 12;

    /// <summary>
    /// Expects a fresh scene, since SceneKit.Base creates the camera and canvas itself. The
    /// animator, the sound source and both hub controllers all go on that one canvas object.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = SceneKit.Base(scene);
        var animator = canvas.AddComponent<Animator>();
        var contenidos = canvas.AddComponent<Contenidos>();
        var audio = canvas.AddComponent<AudioSource>();
        // The clip is computed from sine samples by Chime, so the name is a label for the clip and
        // not a sound file to load.
        audio.Clip = PlayerScreenKit.Chime("inicio_ronda");
        // Made first so the screen's controls can call it; it goes on the canvas last, after its screen, as it wakes after it.
        var controller = new PlayerMainSceneController
        {
            contenidos = contenidos,
            audioInicioRonda = audio,
            listaImagenesAvatar = AvatarCatalog.Pictures,
        };

        // The builders return the parts Build has to wire later. The hub view and game screen also
        // take the controller, because their buttons call its methods.
        var (hubView, standing, rounds) = BuildHubView(canvas, controller);
        var (gameScreen, panels, simulatorReady) = BuildGameScreen(canvas, contenidos, controller);
        var (sideMenu, avatarRanking) = BuildSideMenu(canvas);
        var (screen, podium) = BuildScreen(canvas);
        var (rankingPanel, rankingList) = BuildRankingPanel(canvas);
        var error = ErrorPanel.Build(canvas);
        // Looked up once, then captured by noticeLook below, which restyles the same error panel
        // for two kinds of message.
        var band = error.Panel.Get<Image>("ErrorBand");
        var sign = error.Panel.Get<Image>("ErrorSign");
        var mark = error.Panel.Get<Text>("ErrorMark");

        canvas.AddComponent(new PlayerMainUiController
        {
            uiAnimator = animator,
            errorMessageText = error.Message,
            noticeLook = wait =>
            {
                // With wait true the panel becomes a calm notice: Info colour, an "i" and
                // ENTENDIDO. With false it is an error: Stop colour, "!" and CERRAR. All four
                // parts are set on both paths, so nothing is left over from the previous message.
                band.Color = sign.Color = wait ? Theme.Info : Theme.Stop;
                mark.Value = wait ? "i" : "!";
                error.Close.Label!.Value = wait ? "ENTENDIDO" : "CERRAR";
            },
            finalStanding = standing,
            roundController = rounds,
            quizController = panels.Quiz,
            carouselController = panels.Carousel,
            resumenPuntosQuizController = panels.Summary,
            simulatorReady = simulatorReady,
            podiumAvataImage = podium.Avatar,
            podiumName = podium.Name,
            podiumScore = podium.Score,
            saveOfflineMark = podium.SaveOffline,
            avatarRankingController = avatarRanking,
            rankingList = rankingList,
            playerMainSceneController = controller,
        });
        canvas.AddComponent(controller);

        scene.Get<Button>(SideButton).OnClick.AddListener(controller.OnSideButtonClicked);
        // This button and the close button below sit in objects their builders have already set
        // inactive, so these lookups depend on Get reaching inactive objects.
        scene.Get<Button>(RankingButton).OnClick.AddListener(() =>
        {
            // Shown first: the list clears itself when it first wakes.
            controller.ShowRanking();
            controller.InstantiateRankingElements(GameDataParticipante.getInstance().ListaParticipantes);
        });
        scene.Get<Button>(RankingClose).OnClick.AddListener(controller.HideRanking);
        error.Close.OnClick.AddListener(controller.HideErrorMessage);

        // Comes after the builders because the recipes read each panel's resting position at the
        // moment they are created. Moving a panel between its builder and this call would change
        // where its animation ends.
        AddStates(animator, hubView, gameScreen, sideMenu, screen, rankingPanel, error);
        // The demo component, when added, looks for PlayerMainUiController on this same canvas
        // once it starts, so that controller has to be there too.
        PlayerMainSceneDemo.AddIfAsked(canvas);
    }

    /// <summary>
    /// Registers the recipes in pairs, and both halves of a pair share a layer: the side menu takes
    /// the default one, then error 1, ranking 2, HUD 3 and zoom 4. A new panel that must animate
    /// alongside these needs a layer number of its own.
    /// </summary>
    private static void AddStates(Animator animator, GameObject hubView, GameObject gameScreen, GameObject sideMenu,
        GameObject screen, GameObject rankingPanel, ErrorPanel error)
    {
        // The side button belongs to the HUD and not to the menu, so it is found through the
        // scene. It opens and closes the menu, which is why the menu's recipes change its label.
        var sideLabel = sideMenu.Scene.Get<Button>(SideButton).Label!;
        var menuRect = sideMenu.RectTransform!;
        var menuHome = menuRect.AnchoredPosition;
        // The menu is pinned to the right edge, so shifting it by its width of 480 plus 24 puts it
        // 504 to the right, wholly outside the screen with a small margin.
        var menuAway = menuHome + new Vector2(MenuWidth + 24, 0);
        animator.AddState(PlayerMainUiController.ShowSideMenuState, new AnimationRecipe()
            .Call(() =>
            {
                // Moved away before being activated; the other way round, the menu could show for
                // a moment at its resting place before sliding in.
                menuRect.AnchoredPosition = menuAway;
                sideMenu.SetActive(true);
            })
            .Move(menuRect, menuAway, menuHome, PlayerScreenKit.InTime, Ease.OutCubic)
            .Call(() => sideLabel.Value = "CERRAR"));
        // The hide waits OutTime, the length of the move, so the menu stays visible until it has
        // left. It ends at menuAway, and the show recipe starts by setting that position itself.
        animator.AddState(PlayerMainUiController.HideSideMenuState, new AnimationRecipe()
            .Move(menuRect, menuHome, menuAway, PlayerScreenKit.OutTime, Ease.InCubic)
            .Hide(sideMenu, PlayerScreenKit.OutTime)
            .Call(() => sideLabel.Value = "RANKING"));

        animator.AddState(PlayerMainUiController.ShowErrorMessageState, error.AppearState(), layer: 1);
        animator.AddState(PlayerMainUiController.HideErrorMessageState, error.DisappearState(), layer: 1);

        // Sliding in and out use the same offset, so the panel leaves the way it came. The HUD
        // below moves 40 in the opposite vertical direction from the ranking's 60.
        animator.AddState(PlayerMainUiController.ShowRankingState, PlayerScreenKit.SlideIn(rankingPanel, new Vector2(0, 60)), layer: 2);
        animator.AddState(PlayerMainUiController.HideRankingState, PlayerScreenKit.SlideOut(rankingPanel, new Vector2(0, 60)), layer: 2);

        animator.AddState(PlayerMainUiController.ShowScreenState, PlayerScreenKit.SlideIn(screen, new Vector2(0, -40)), layer: 3);
        animator.AddState(PlayerMainUiController.HideScreenState, PlayerScreenKit.SlideOut(screen, new Vector2(0, -40)), layer: 3);

        // Into the game screen: the road view grows past the viewer while the game screen comes up to meet them.
        const float zoom = 0.6f;
        var hubRect = hubView.RectTransform!;
        // The fades act on a CanvasGroup, so the whole view changes opacity as one; it is added
        // here if the view has none.
        var hubGroup = hubView.GetOrAddComponent<CanvasGroup>();
        var gameRect = gameScreen.RectTransform!;
        var gameGroup = gameScreen.GetOrAddComponent<CanvasGroup>();
        animator.AddState(PlayerMainUiController.ZoomAnimationState, new AnimationRecipe()
            .Call(() =>
            {
                // The game's fade starts 0.2 late. Without this zero the screen, active from the
                // start, would show at its old opacity during that wait.
                gameGroup.Alpha = 0;
                gameScreen.SetActive(true);
            })
            .Scale(hubRect, Vector2.One, new Vector2(2.2f), zoom, Ease.InCubic)
            .Fade(hubGroup, 1, 0, zoom, Ease.InCubic)
            .Hide(hubView, zoom)
            .Scale(gameRect, new Vector2(0.6f), Vector2.One, zoom, Ease.OutCubic, delay: 0.2f)
            .Fade(gameGroup, 0, 1, zoom, Ease.OutCubic, delay: 0.2f), layer: 4);
        // Undoes the zoom with the end values of the other recipe: the hub was left hidden,
        // transparent and at scale 2.2, and returns from there to scale 1. A changed end value in
        // one recipe has to be copied to the start of the other.
        animator.AddState(PlayerMainUiController.ZoomAnimationInverseState, new AnimationRecipe()
            .Call(() =>
            {
                // Same reason as in the zoom in: the hub's fade is delayed by 0.1, so it must
                // already be transparent when it becomes active.
                hubGroup.Alpha = 0;
                hubView.SetActive(true);
            })
            .Scale(gameRect, Vector2.One, new Vector2(0.6f), zoom * 0.75f, Ease.InCubic)
            .Fade(gameGroup, 1, 0, zoom * 0.75f, Ease.InCubic)
            .Hide(gameScreen, zoom * 0.75f)
            .Scale(hubRect, new Vector2(2.2f), Vector2.One, zoom, Ease.OutCubic, delay: 0.1f)
            .Fade(hubGroup, 0, 1, zoom, Ease.OutCubic, delay: 0.1f), layer: 4);
    }

    /// <summary>
    /// Carries the HUD widgets from BuildScreen to Build, which passes them on to the UI
    /// controller.
    /// </summary>
    private sealed record PodiumParts(Image Avatar, Text Name, Text Score, GameObject SaveOffline);

    /// <summary>
    /// Lays out the round list on the left and two cards on the right. HowItWorks and the final
    /// card take the same place, top 140 and 420 wide, so they are meant to be seen one at a time;
    /// the final card starts hidden and FinalStanding receives both.
    /// </summary>
    private static (GameObject View, FinalStanding Standing, RoundController Rounds) BuildHubView(GameObject canvas, PlayerMainSceneController controller)
    {
        var view = Widgets.NewRect(canvas, HubView).GameObject;
        SceneKit.RoadBand(view, 70);
        var tree = Stack(
            Panel(RoundList, Theme.Surface,
                Text("RoundListTitle", Theme.Heading.Sized(36), "Tus rondas").Size(660, 52).At(Anchor.TopLeft, 28, 18),
                Column(gap: 12).Named("RoundListContent").Size(680, 400).At(Anchor.TopLeft, 20, 84))
                .Width(720).Pin(left: Theme.Margin, top: 140, bottom: 84),
            Panel("HowItWorks", Theme.Surface.Colored(Theme.Info),
                Column(gap: 24,
                    Row(gap: 16,
                        Panel("InfoSign", new PanelStyle(Theme.Text, 30, Shadow: false), Text("InfoMark", new TextStyle(40, Theme.Info, Bold: true, TextAnchor.MiddleCenter), "i")).Size(60, 60),
                        Text("InfoTitle", new TextStyle(30, Theme.Text, Bold: true), "¿Cómo se juega?").Size(300, 48)).Align(TextAnchor.MiddleLeft).Height(60),
                    Text("InfoText", new TextStyle(24, Theme.Text, Alignment: TextAnchor.UpperLeft),
                        "Tu formador abre cada ronda. Cuando esté abierta, pulsa JUGAR. Cada ronda se juega una sola vez.").Height(110),
                    Text(PointsRule, new TextStyle(24, Theme.Accent, Bold: true, TextAnchor.UpperLeft), MsgPuntos).Height(64)).Pad(28))
                .Size(420, 340).At(Anchor.TopRight, -Theme.Margin, 140),
            FinalCardNode().Width(420).Pin(right: Theme.Margin, top: 140, bottom: 84));
        // The nodes are just a description until this call creates the objects; the lookups below
        // need it done first.
        tree.Build(view);
        // The searches below start from this card. They have to reach hidden and nested objects:
        // the card itself starts hidden, and Place1 lies two levels down, inside FinalPodium.
        var final = view.GetChild(FinalCard);
        var standing = final.AddComponent<FinalStanding>();
        standing.card = final;
        standing.howItWorks = view.GetChild("HowItWorks");
        standing.placeText = final.Get<Text>("FinalPlace");
        standing.titleText = final.Get<Text>("FinalTitle");
        standing.detailText = final.Get<Text>("FinalDetail");
        standing.podium = final.GetChild("FinalPodium");
        standing.refreshButton = final.Get<Button>(FinalRefresh);
        standing.refreshButton.OnClick.AddListener(controller.RefreshStanding);
        // Stored by rank, so index 0 is first place, though the row on screen runs second, first,
        // third. The number is the suffix PodiumPlace gave its widgets: n = 2 finds Place2,
        // PlaceAvatar2, PlaceName2 and PlaceScore2.
        standing.places = [.. new[] { 1, 2, 3 }.Select(n => new FinalStanding.PodiumPlace
        {
            slot = final.GetChild("Place" + n),
            avatar = final.Get<Image>("PlaceAvatar" + n),
            name = final.Get<Text>("PlaceName" + n),
            score = final.Get<Text>("PlaceScore" + n),
        })];
        var card = view.GetChild(RoundList);
        var rounds = card.AddComponent<RoundController>();
        rounds.listContent = card.GetChild("RoundListContent");
        // The prefab holds a function, not a finished object: each use builds a new row from the
        // shared RoundRow tree under the parent it is given.
        rounds.itemTemplate = new Prefab(parent => RoundRow.Build(parent!), "RoundItem");
        return (view, standing, rounds);
    }

    /// <summary>The end of the class: the player's final place and the podium, second, first and third side by side.</summary>
    private static UiNode FinalCardNode() =>
        Panel(FinalCard, Theme.Surface,
            Column(gap: 12,
                Text("FinalTitle", Theme.Heading.Sized(36).Aligned(TextAnchor.MiddleCenter), FinalStanding.MsgTitle).Height(52),
                Text("FinalPlace", Theme.Strong.Sized(30).Aligned(TextAnchor.MiddleCenter).Fit(Theme.SmallSize, 30)).Height(84),
                Text("FinalDetail", Theme.Body.Sized(26).Aligned(TextAnchor.UpperCenter)).Height(190).Hidden(),
                Row(gap: 12, PodiumPlace(2, 64, Theme.Silver), PodiumPlace(1, 96, Theme.Gold), PodiumPlace(3, 44, Theme.Bronze))
                    .Named("FinalPodium").Align(TextAnchor.LowerCenter).KeepSlots().Grow(),
                Button(FinalRefresh, "ACTUALIZAR", Theme.Secondary.Sized(26)).Height(Theme.ButtonHeight).Hidden())
                .Pad(24))
        .Hidden();

    /// <summary>
    /// The block's height makes the podium's steps: 96 for first, 64 for second, 44 for third, with
    /// the columns aligned at the bottom so a taller block lifts the avatar and name. Three columns
    /// of 116 plus two gaps of 12 make 372, exactly the 420 card less its padding of 24 on each
    /// side, so a wider column would not fit.
    /// </summary>
    private static UiNode PodiumPlace(int place, float height, Color medal) =>
        Column(gap: 4,
            Panel("PlaceRing" + place, new PanelStyle(medal, 40, Shadow: false), Picture("PlaceAvatar" + place, 72, 72)).Size(80, 80),
            Text("PlaceName" + place, Theme.Strong.Sized(22).Aligned(TextAnchor.MiddleCenter).Fit(Theme.SmallSize - 4, 22).OneLineCut()).Height(30),
            Text("PlaceScore" + place, Theme.Caption.Weighted(true).Colored(Theme.Accent).Aligned(TextAnchor.MiddleCenter)).Height(26),
            Panel("PlaceBlock" + place, new PanelStyle(medal, Theme.RowRadius, Shadow: false),
                Text("PlaceNumber" + place, new TextStyle(34, Theme.AccentText, Bold: true, TextAnchor.MiddleCenter), place.ToString(System.Globalization.CultureInfo.InvariantCulture))).Size(112, height))
        .Named("Place" + place).Align(TextAnchor.LowerCenter).Width(116);

    /// <summary>
    /// One description shared by all round rows. The Then steps run on the object being built, so
    /// each row gets its own RoundItem and its own listener. Across its 680 width the title ends at
    /// 384, the score runs from 390 to 490 and the button starts at 500 (680 - 16 - 164), so little
    /// room is left to widen a part.
    /// </summary>
    private static readonly UiNode RoundRow =
        Panel("RoundItem", Theme.Well,
            Node("Finished", parent =>
            {
                var finished = Widgets.NewToggle(parent, "Finished", "", fontSize: 20);
                // The toggle only shows whether the round is finished; the player can't press it.
                // The white disabled tint keeps its colours from being dimmed in that state.
                finished.Interactable = false;
                finished.DisabledTint = Color.White;
                finished.GameObject.GetChild("Box").GetComponent<Image>()!.Color = Theme.Background;
                return finished.GameObject;
            }).Size(48, 48).At(Anchor.Left, 20),
            Text("Title", Theme.Strong.Sized(26).Fit(Theme.SmallSize, 26)).Size(300, 52).At(Anchor.Left, 84, -8),
            Text("CurrentMark", Theme.Caption.Weighted(true).Colored(Theme.Accent), RoundItem.MsgAbiertaAhora).Size(300, 24).At(Anchor.Left, 84, 26).Hidden(),
            Text("Score", Theme.Strong.Aligned(TextAnchor.MiddleRight), "0").Then(go => go.GetComponent<Text>()!.OutlineWidth = 2)
                .Size(100, 40).At(Anchor.Left, 390, -12),
            Text("ScoreCaption", Theme.Caption.Aligned(TextAnchor.MiddleRight), "puntos").Size(100, 28).At(Anchor.Left, 390, 20),
            Button("BtnJugar", "JUGAR", Theme.Primary.Sized(26)).Then(go =>
            {
                // Lets the label shrink from 26 down to SmallSize, so wording longer than JUGAR
                // can still fit the 164 wide button.
                var label = go.Get<Text>("Label");
                (label.BestFit, label.MinSize, label.MaxSize) = (true, Theme.SmallSize, 26);
            }).Size(164, 64).At(Anchor.Right, -16))
        .Size(680, 88).At(Anchor.TopLeft)
        .Then(go =>
        {
            var item = go.AddComponent<RoundItem>();
            item.tglFinished = go.Get<Toggle>("Finished");
            item.txtTitle = go.Get<Text>("Title");
            item.txtScore = go.Get<Text>("Score");
            item.btnAccess = go.Get<Button>("BtnJugar");
            // Bound to this row's own item, so a press opens the round that item stands for
            // without the list having to look it up.
            item.btnAccess.OnClick.AddListener(item.AccessThisRound);
            item.currentMark = go.Get<Text>("CurrentMark");
            // Taken from the row's root object, which is the panel itself; the two colours below
            // are the ones the item is given for that background.
            item.rowBackground = go.GetComponent<Image>();
            item.idleRowColor = Theme.Card;
            item.nextRowColor = Theme.Info;
        });

    /// <summary>
    /// Builds the game panels and the simulator card under one parent, so the zoom can scale, fade
    /// and hide them as a unit. QuitarJuego is passed down as the panels' way back to the hub.
    /// </summary>
    private static (GameObject Screen, GamePanels.Panels Panels, GameObject SimulatorReady) BuildGameScreen(GameObject canvas, Contenidos contenidos,
        PlayerMainSceneController controller)
    {
        var screen = Widgets.NewRect(canvas, GameScreen).GameObject;
        var panels = GamePanels.Build(screen, contenidos, controller.QuitarJuego);
        // The simulator's scene loads after the zoom: this card stands in for it meanwhile.
        var simulatorReady = Panel("SimulatorReady", Theme.Surface,
                Column(gap: 16,
                    Text("SimulatorReadyTitle", new TextStyle(64, Theme.Accent, Bold: true, TextAnchor.MiddleCenter), QuestionPanel.MsgPreparate).Height(90),
                    Text("SimulatorReadyDetail", Theme.Body.Sized(32).Aligned(TextAnchor.MiddleCenter), "El simulador de frenada se está cargando.").Height(48))
                    .Align(TextAnchor.MiddleCenter).Inset(24))
            .Pin(left: 40, top: 138, right: 40, bottom: 14).Hidden().Build(screen);
        // Switched off only once the content is built; the zoom recipe's first step turns it on
        // again.
        screen.SetActive(false);
        return (screen, panels, simulatorReady);
    }

    /// <summary>The HUD over the hub: the player's card (avatar, nickname, points) and the side button.</summary>
    private static (GameObject Screen, PodiumParts Podium) BuildScreen(GameObject canvas)
    {
        // The side button lies here so that it stays when the menu is hidden. It sits 36 from the
        // top, in the space the menu leaves free above its title at 124. The offline mark is built
        // hidden, and its object is returned so the UI controller can show it.
        var screen = Box(Screen,
            Panel("Podium", Theme.Surface,
                Panel("PodiumRing", new PanelStyle(Theme.Accent, 44, Shadow: false), Picture("PodiumAvatar", 80, 80)).Size(88, 88).At(Anchor.Left, 12),
                Text("PodiumName", Theme.Strong.Sized(30).Fit(Theme.SmallSize, 30).OneLineCut()).Size(350, 44).At(Anchor.TopLeft, 116, 10),
                Text("PodiumScore", Theme.Strong.Sized(30).Colored(Theme.Accent)).Size(120, 40).At(Anchor.TopLeft, 116, 54),
                Text("PodiumCaption", Theme.Hint, "puntos").Size(200, 40).At(Anchor.TopLeft, 236, 56))
                .Size(480, 104).At(Anchor.TopLeft, Theme.Margin, 20),
            Button(SideButton, "RANKING", Theme.Secondary.Sized(28)).Size(220, Theme.ButtonHeight).At(Anchor.TopRight, -Theme.Margin, 36),
            Panel(SaveOfflineMark, new PanelStyle(Theme.Stop, Theme.RowRadius, Shadow: false),
                Text("SaveOfflineText", Theme.ColumnHeader.Colored(Theme.Text).Aligned(TextAnchor.MiddleCenter), PlayerMainUiController.MsgSaveOffline).Pin(8, 0, 8, 0))
                .Size(452, 40).At(Anchor.TopLeft, 544, 52).Hidden())
            .Build(canvas);
        return (screen, new(screen.Get<Image>("PodiumAvatar"), screen.Get<Text>("PodiumName"), screen.Get<Text>("PodiumScore"), screen.GetChild(SaveOfflineMark)));
    }

    /// <summary>The side menu along the right edge: the avatar ranking in one or two columns, and the full list's button.</summary>
    private static (GameObject Menu, AvatarRankingController Ranking) BuildSideMenu(GameObject canvas)
    {
        // Half of the columns' width after taking out the gap: (440 - 12) / 2 = 214.
        var narrow = (ColumnsWidth - ColumnGap) / 2;
        var go = Panel(SideMenu, Theme.Strip,
                Image("MenuEdge", Theme.Accent).Pin(left: 0).Width(6),
                Text("MenuTitle", Theme.Heading.Sized(32), "Ranking del curso").Size(430, 48).At(Anchor.TopLeft, 24, 124),
                // The main column comes first: with two, places read across, 1st and 2nd on the top row.
                Row(gap: ColumnGap, AvatarColumn("RightColumn", narrow), AvatarColumn("LeftColumn", narrow))
                    .Named("AvatarRanking").Align(TextAnchor.UpperCenter).Size(ColumnsWidth, 430).At(Anchor.TopLeft, 20, 182),
                Button(RankingButton, "VER CLASIFICACIÓN", Theme.Primary.Sized(28)).Size(432, Theme.ButtonHeight).At(Anchor.Bottom, 0, -24))
            .Pin(right: 0, top: 0, bottom: 0).Width(MenuWidth).Build(canvas);
        var columns = go.GetChild("AvatarRanking");
        var ranking = columns.AddComponent<AvatarRankingController>();
        // The list names come from AvatarColumn, which adds "List" to the column's name; changing
        // that suffix there breaks these lookups.
        ranking.leftList = columns.Get<ScrollList>("LeftColumnList");
        ranking.rightList = columns.Get<ScrollList>("RightColumnList");
        ranking.leftColumn = columns.GetChild("LeftColumn");
        ranking.rightColumn = columns.GetChild("RightColumn");
        // Both sides build the same AvatarRow tree and differ just in the prefab's name.
        ranking.leftTemplate = new Prefab(parent => AvatarRow.Build(parent!), "LeftAvatarItem");
        ranking.rightTemplate = new Prefab(parent => AvatarRow.Build(parent!), "RightAvatarItem");
        // Both widths go to the controller so it can size the columns for either layout: 440 for
        // one column alone, 214 each for two side by side.
        ranking.wideColumnWidth = ColumnsWidth;
        ranking.narrowColumnWidth = narrow;
        // The right column is the main one, so the menu starts with that column alone.
        ranking.leftColumn.SetActive(false);
        // The menu is inactive but still at its resting place, which is the position AddStates
        // later reads as its home.
        go.SetActive(false);
        return (go, ranking);
    }

    /// <summary>
    /// The 430 height holds six avatar rows without scrolling: 6 × 64 plus 5 gaps of 8 is 424.
    /// </summary>
    private static UiNode AvatarColumn(string name, float width) =>
        Box(name, Node(name + "List", parent => Widgets.NewScrollList(parent, name + "List", vertical: true, spacing: 8).GameObject)).Size(width, 430);

    /// <summary>
    /// The texts are pinned to the row's edges and not given a width, so they follow the row's
    /// width. They start at 70, clear of the avatar that ends at 60 (6 + 54). In the 64 height the
    /// name takes 4 to 34 and the score 34 to 60, so they meet without overlapping.
    /// </summary>
    private static readonly UiNode AvatarRow =
        Panel("AvatarItem", Theme.Well,
            Image("Avatar", Color.White).ClickThrough().Size(54, 54).At(Anchor.Left, 6),
            Text("Name", Theme.Strong.Sized(24).Fit(Theme.SmallSize, 24).OneLineCut()).Pin(70, 4, 8, 30),
            Text("Score", Theme.Caption.Weighted(true).Colored(Theme.Accent)).Pin(70, 34, 8, 4))
        .Size(200, 64).At(Anchor.TopLeft)
        .Then(go =>
        {
            var item = go.AddComponent<AvatarRankingItem>();
            item.imgAvatar = go.Get<Image>("Avatar");
            item.txtName = go.Get<Text>("Name");
            item.txtScore = go.Get<Text>("Score");
        });

    // The position list's columns: header, cell name, left edge and width, shared by the header and the rows.
    private static readonly (string Header, string Cell, float X, float Width)[] RankingColumns =
        [("Pos.", "Position", 12, 70), ("Apodo", "Name", 96, 380), ("Ronda", "Round", 480, 110), ("Puntos", "Score", 600, 120)];

    /// <summary>The full position list: the title, the columns' header, the rows, and a close control.</summary>
    private static (GameObject Panel, RankingListController List) BuildRankingPanel(GameObject canvas)
    {
        // The close button is anchored to the panel's bottom, outside the padded column, so it
        // stays in place whatever the list holds.
        var go = Panel(RankingPanel, Theme.Surface,
                Column(gap: 8,
                    Text("RankingTitle", Theme.Heading, "Clasificación").Size(500, 56),
                    Box("RankingHeader", RankingColumns.Select(c =>
                        Text("Header" + c.Header, Theme.ColumnHeader, c.Header).Size(c.Width, 32).At(Anchor.TopLeft, c.X)).ToArray()).Height(32),
                    Node("RankingScroll", parent => Widgets.NewScrollList(parent, "RankingScroll", vertical: true, spacing: 8).GameObject).Height(360))
                    .Pad(new Padding(32, 20, 32, 0)),
                Button(RankingClose, "CERRAR", Theme.Primary).Size(280, Theme.ButtonHeight).At(Anchor.Bottom, 0, -24))
            .Size(800, 600).At(Anchor.Center, 0, 20).Build(canvas);
        var list = go.AddComponent<RankingListController>();
        list.scrollView = go.Get<ScrollList>("RankingScroll");
        // The four templates share layout and cells and differ in colours and name, which gives
        // the first three places a medal colour and the rest the plain card.
        list.itemTemplate = RankingRow("RankingRow", Theme.Card, Theme.Text);
        list.goldItemTemplate = RankingRow("GoldRow", Theme.Gold, Theme.AccentText);
        list.silverItemTemplate = RankingRow("SilverRow", Theme.Silver, Theme.AccentText);
        list.bronzeItemTemplate = RankingRow("BronzeRow", Theme.Bronze, Theme.AccentText);
        // Starts hidden; the ranking's slide-in recipe activates it.
        go.SetActive(false);
        return (go, list);
    }

    /// <summary>
    /// Makes one row template from the shared column table. The tree is described once per style
    /// and captured by the prefab, which builds a new row from it at each use.
    /// </summary>
    private static Prefab RankingRow(string style, Color background, Color text)
    {
        // Cell text shrinks from 26 to SmallSize and is then cut to one line, so a long nickname
        // can't spill into the next column.
        var cell = new TextStyle(26, text, Bold: true).Fit(Theme.SmallSize, 26).OneLineCut();
        var row = Panel(style, new PanelStyle(background, Theme.RowRadius, Shadow: false),
                RankingColumns.Select(c => Text(c.Cell, cell).Size(c.Width, 48).At(Anchor.Left, c.X)).ToArray())
            .Size(736, 56).At(Anchor.TopLeft)
            .Then(go =>
            {
                // Added per built row, so each RankingItem points at the texts of its own row.
                var item = go.AddComponent<RankingItem>();
                item.positionText = go.Get<Text>("Position");
                item.nameText = go.Get<Text>("Name");
                item.roundText = go.Get<Text>("Round");
                item.scoreText = go.Get<Text>("Score");
            });
        return new Prefab(parent => row.Build(parent!), style);
    }
}
