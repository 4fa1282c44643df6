using System.Numerics;
using AulaVial.Engine;

namespace AulaVial;

/// <summary>
/// The player hub: the player's card and the side button over a road view with the round list;
/// the side menu with the avatar ranking; the game screens the hub zooms into; the error panel.
/// </summary>
public static class PlayerMainScene
{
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

    private const float MenuWidth = 480;
    private const float ColumnsWidth = 440;
    private const float ColumnGap = 12;

    public static void Build(Scene scene)
    {
        var canvas = SceneKit.Base(scene);
        var ui = canvas.AddComponent<PlayerMainUiController>();
        var animator = canvas.AddComponent<Animator>();
        ui.uiAnimator = animator;
        var contenidos = canvas.AddComponent<Contenidos>();
        var audio = canvas.AddComponent<AudioSource>();
        audio.Clip = PlayerScreenKit.Chime("inicio_ronda");

        var hubView = BuildHubView(canvas, ui);
        var gameScreen = BuildGameScreen(canvas, ui);
        var sideMenu = BuildSideMenu(canvas, ui);
        var screen = BuildScreen(canvas, ui);
        var rankingPanel = BuildRankingPanel(canvas, ui);
        var error = ErrorPanel.Build(canvas);
        ui.errorMessageText = error.Message;

        var controller = canvas.AddComponent<PlayerMainSceneController>();
        controller.contenidos = contenidos;
        controller.audioInicioRonda = audio;
        controller.listaImagenesAvatar = AvatarCatalog.Pictures;
        ui.playerMainSceneController = controller;

        scene.Get<Button>(SideButton).OnClick.AddListener(controller.OnSideButtonClicked);
        scene.Get<Button>(RankingButton).OnClick.AddListener(() =>
        {
            // Shown first: the list clears itself when it first wakes.
            controller.ShowRanking();
            controller.InstantiateRankingElements(GameDataParticipante.getInstance().ListaParticipantes);
        });
        scene.Get<Button>(RankingClose).OnClick.AddListener(controller.HideRanking);
        error.Close.OnClick.AddListener(controller.HideErrorMessage);

        AddStates(animator, hubView, gameScreen, sideMenu, screen, rankingPanel, error);
    }

    private static void AddStates(Animator animator, GameObject hubView, GameObject gameScreen, GameObject sideMenu,
        GameObject screen, GameObject rankingPanel, ErrorPanel error)
    {
        var sideLabel = sideMenu.Scene.Get<Button>(SideButton).Label!;
        var menuRect = sideMenu.RectTransform!;
        var menuHome = menuRect.AnchoredPosition;
        var menuAway = menuHome + new Vector2(MenuWidth + 24, 0);
        animator.AddState(PlayerMainUiController.ShowSideMenuState, new AnimationRecipe()
            .Call(() =>
            {
                menuRect.AnchoredPosition = menuAway;
                sideMenu.SetActive(true);
            })
            .Move(menuRect, menuAway, menuHome, PlayerScreenKit.InTime, Ease.OutCubic)
            .Call(() => sideLabel.Value = "CERRAR"));
        animator.AddState(PlayerMainUiController.HideSideMenuState, new AnimationRecipe()
            .Move(menuRect, menuHome, menuAway, PlayerScreenKit.OutTime, Ease.InCubic)
            .Hide(sideMenu, PlayerScreenKit.OutTime)
            .Call(() => sideLabel.Value = "RANKING"));

        animator.AddState(PlayerMainUiController.ShowErrorMessageState, error.AppearState(), layer: 1);
        animator.AddState(PlayerMainUiController.HideErrorMessageState, error.DisappearState(), layer: 1);

        animator.AddState(PlayerMainUiController.ShowRankingState, PlayerScreenKit.SlideIn(rankingPanel, new Vector2(0, 60)), layer: 2);
        animator.AddState(PlayerMainUiController.HideRankingState, PlayerScreenKit.SlideOut(rankingPanel, new Vector2(0, 60)), layer: 2);

        animator.AddState(PlayerMainUiController.ShowScreenState, PlayerScreenKit.SlideIn(screen, new Vector2(0, -40)), layer: 3);
        animator.AddState(PlayerMainUiController.HideScreenState, PlayerScreenKit.SlideOut(screen, new Vector2(0, -40)), layer: 3);

        // Into the game screen: the road view grows past the viewer while the game screen comes up to meet them.
        const float zoom = 0.6f;
        var hubRect = hubView.RectTransform!;
        var hubGroup = hubView.GetOrAddComponent<CanvasGroup>();
        var gameRect = gameScreen.RectTransform!;
        var gameGroup = gameScreen.GetOrAddComponent<CanvasGroup>();
        animator.AddState(PlayerMainUiController.ZoomAnimationState, new AnimationRecipe()
            .Call(() =>
            {
                gameGroup.Alpha = 0;
                gameScreen.SetActive(true);
            })
            .Scale(hubRect, Vector2.One, new Vector2(2.2f), zoom, Ease.InCubic)
            .Fade(hubGroup, 1, 0, zoom, Ease.InCubic)
            .Hide(hubView, zoom)
            .Scale(gameRect, new Vector2(0.6f), Vector2.One, zoom, Ease.OutCubic, delay: 0.2f)
            .Fade(gameGroup, 0, 1, zoom, Ease.OutCubic, delay: 0.2f), layer: 4);
        animator.AddState(PlayerMainUiController.ZoomAnimationInverseState, new AnimationRecipe()
            .Call(() =>
            {
                hubGroup.Alpha = 0;
                hubView.SetActive(true);
            })
            .Scale(gameRect, Vector2.One, new Vector2(0.6f), zoom * 0.75f, Ease.InCubic)
            .Fade(gameGroup, 1, 0, zoom * 0.75f, Ease.InCubic)
            .Hide(gameScreen, zoom * 0.75f)
            .Scale(hubRect, new Vector2(2.2f), Vector2.One, zoom, Ease.OutCubic, delay: 0.1f)
            .Fade(hubGroup, 0, 1, zoom, Ease.OutCubic, delay: 0.1f), layer: 4);
    }

    private static GameObject BuildHubView(GameObject canvas, PlayerMainUiController ui)
    {
        var view = Widgets.NewRect(canvas, HubView).GameObject;
        SceneKit.RoadBand(view, 70);

        var card = Widgets.NewPanel(view, RoundList, Theme.Panel, cornerRadius: 16);
        card.RectTransform.Place(Anchor.TopLeft, 40, 140, 720, 496);
        var title = Widgets.NewText(card.GameObject, "RoundListTitle", "Tus rondas", 36, TextAnchor.MiddleLeft, Theme.Accent, bold: true);
        title.RectTransform.Place(Anchor.TopLeft, 28, 18, 660, 52);
        var content = Widgets.NewRect(card.GameObject, "RoundListContent");
        content.Place(Anchor.TopLeft, 20, 84, 680, 400);
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12;
        var rounds = card.GameObject.AddComponent<RoundController>();
        rounds.listContent = content.GameObject;
        rounds.itemTemplate = new Prefab(RoundRow, "RoundItem");
        ui.roundController = rounds;

        var info = Widgets.NewPanel(view, "HowItWorks", Theme.Info, cornerRadius: 16);
        info.RectTransform.Place(Anchor.TopRight, -40, 140, 420, 300);
        var sign = Widgets.NewPanel(info.GameObject, "InfoSign", Theme.Text, cornerRadius: 30, shadow: false);
        sign.RectTransform.Place(Anchor.TopLeft, 28, 28, 60, 60);
        Widgets.NewText(sign.GameObject, "InfoMark", "i", 40, TextAnchor.MiddleCenter, Theme.Info, bold: true);
        var infoTitle = Widgets.NewText(info.GameObject, "InfoTitle", "¿Cómo se juega?", 30, TextAnchor.MiddleLeft, Theme.Text, bold: true);
        infoTitle.RectTransform.Place(Anchor.TopLeft, 104, 34, 300, 48);
        var infoText = Widgets.NewText(info.GameObject, "InfoText",
            "Tu formador abre cada ronda. Cuando esté abierta, pulsa JUGAR. Cada ronda se juega una sola vez.",
            24, TextAnchor.UpperLeft, Theme.Text);
        infoText.RectTransform.Place(Anchor.TopLeft, 28, 112, 364, 170);
        return view;
    }

    private static GameObject RoundRow(GameObject? parent)
    {
        var row = Widgets.NewPanel(parent!, "RoundItem", Theme.Card, cornerRadius: 12, shadow: false);
        row.RectTransform.Place(Anchor.TopLeft, 0, 0, 680, 88);
        var go = row.GameObject;
        var finished = Widgets.NewToggle(go, "Finished", "", fontSize: 20);
        finished.RectTransform.Place(Anchor.Left, 20, 0, 48, 48);
        finished.Interactable = false;
        finished.DisabledTint = Color.White;
        finished.GameObject.GetChild("Box").GetComponent<Image>()!.Color = Theme.Background;
        var title = Widgets.NewText(go, "Title", "", 26, TextAnchor.MiddleLeft, Theme.Text, bold: true);
        title.RectTransform.Place(Anchor.Left, 84, 0, 330, 72);
        title.BestFit = true;
        title.MinSize = Theme.SmallSize;
        title.MaxSize = 26;
        var score = Widgets.NewText(go, "Score", "0", 28, TextAnchor.MiddleRight, Theme.Text, bold: true);
        score.RectTransform.Place(Anchor.Left, 404, -12, 100, 40);
        score.OutlineWidth = 2;
        var caption = Widgets.NewText(go, "ScoreCaption", "puntos", Theme.SmallSize, TextAnchor.MiddleRight, Theme.TextSecondary);
        caption.RectTransform.Place(Anchor.Left, 404, 20, 100, 28);
        var access = SceneKit.ActionButton(go, "BtnJugar", "JUGAR", Theme.Accent, Theme.AccentText, Anchor.Right, -16, 0, 150, 64, 26);
        var item = go.AddComponent<RoundItem>();
        item.tglFinished = finished;
        item.txtTitle = title;
        item.txtScore = score;
        item.btnAccess = access;
        access.OnClick.AddListener(item.AccessThisRound);
        return go;
    }

    private static GameObject BuildGameScreen(GameObject canvas, PlayerMainUiController ui)
    {
        var screen = Widgets.NewRect(canvas, GameScreen).GameObject;
        GamePanels.Build(screen, ui, canvas.GetComponent<Contenidos>()!, () => ui.playerMainSceneController.QuitarJuego());
        screen.SetActive(false);
        return screen;
    }

    private static GameObject BuildScreen(GameObject canvas, PlayerMainUiController ui)
    {
        var screen = Widgets.NewRect(canvas, Screen).GameObject;
        var podium = Widgets.NewPanel(screen, "Podium", Theme.Panel, cornerRadius: 16);
        podium.RectTransform.Place(Anchor.TopLeft, 40, 20, 480, 104);
        var ring = Widgets.NewPanel(podium.GameObject, "PodiumRing", Theme.Accent, cornerRadius: 44, shadow: false);
        ring.RectTransform.Place(Anchor.Left, 12, 0, 88, 88);
        var avatar = Widgets.NewImage(ring.GameObject, "PodiumAvatar");
        avatar.RectTransform.Place(Anchor.Center, 0, 0, 80, 80);
        avatar.PreserveAspect = true;
        avatar.RaycastTarget = false;
        var name = Widgets.NewText(podium.GameObject, "PodiumName", "", 30, TextAnchor.MiddleLeft, Theme.Text, bold: true);
        name.RectTransform.Place(Anchor.TopLeft, 116, 10, 350, 44);
        name.BestFit = true;
        name.MinSize = Theme.SmallSize;
        name.MaxSize = 30;
        var score = Widgets.NewText(podium.GameObject, "PodiumScore", "", 30, TextAnchor.MiddleLeft, Theme.Accent, bold: true);
        score.RectTransform.Place(Anchor.TopLeft, 116, 54, 120, 40);
        var caption = Widgets.NewText(podium.GameObject, "PodiumCaption", "puntos", 22, TextAnchor.MiddleLeft, Theme.TextSecondary);
        caption.RectTransform.Place(Anchor.TopLeft, 236, 56, 200, 40);
        ui.podiumAvataImage = avatar;
        ui.podiumName = name;
        ui.podiumScore = score;

        SceneKit.ActionButton(screen, SideButton, "RANKING", Theme.Info, Theme.Text, Anchor.TopRight, -40, 36, 220, 72, 28);
        return screen;
    }

    private static GameObject BuildSideMenu(GameObject canvas, PlayerMainUiController ui)
    {
        var menu = Widgets.NewPanel(canvas, SideMenu, Theme.Panel, cornerRadius: 0);
        menu.RectTransform.Place(Anchor.TopRight, 0, 0, MenuWidth, Canvas.ReferenceHeight);
        var go = menu.GameObject;
        var edge = Widgets.NewImage(go, "MenuEdge", Theme.Accent);
        edge.RectTransform.Place(Anchor.Left, 0, 0, 6, Canvas.ReferenceHeight);
        var title = Widgets.NewText(go, "MenuTitle", "Ranking del curso", 32, TextAnchor.MiddleLeft, Theme.Accent, bold: true);
        title.RectTransform.Place(Anchor.TopLeft, 24, 124, 430, 48);

        var columns = Widgets.NewRect(go, "AvatarRanking");
        columns.Place(Anchor.TopLeft, 20, 182, ColumnsWidth, 430);
        var row = columns.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = ColumnGap;
        row.ChildAlignment = TextAnchor.UpperCenter;
        var narrow = (ColumnsWidth - ColumnGap) / 2;
        // The main column comes first: with two, places read across, 1st and 2nd on the top row.
        var (rightColumn, rightList) = Column(columns.GameObject, "RightColumn", narrow);
        var (leftColumn, leftList) = Column(columns.GameObject, "LeftColumn", narrow);
        var ranking = columns.GameObject.AddComponent<AvatarRankingController>();
        ranking.leftList = leftList;
        ranking.rightList = rightList;
        ranking.leftColumn = leftColumn;
        ranking.rightColumn = rightColumn;
        ranking.leftTemplate = new Prefab(AvatarRow, "LeftAvatarItem");
        ranking.rightTemplate = new Prefab(AvatarRow, "RightAvatarItem");
        ranking.wideColumnWidth = ColumnsWidth;
        ranking.narrowColumnWidth = narrow;
        leftColumn.SetActive(false);
        ui.avatarRankingController = ranking;

        SceneKit.ActionButton(go, RankingButton, "VER CLASIFICACIÓN", Theme.Accent, Theme.AccentText, Anchor.Bottom, 0, -24, 432, 72, 28);
        go.SetActive(false);
        return go;
    }

    private static (GameObject, ScrollList) Column(GameObject parent, string name, float width)
    {
        var column = Widgets.NewRect(parent, name);
        column.Place(Anchor.TopLeft, 0, 0, width, 430);
        var list = Widgets.NewScrollList(column.GameObject, name + "List", vertical: true, spacing: 8);
        return (column.GameObject, list);
    }

    private static GameObject AvatarRow(GameObject? parent)
    {
        var row = Widgets.NewPanel(parent!, "AvatarItem", Theme.Card, cornerRadius: 12, shadow: false);
        row.RectTransform.Place(Anchor.TopLeft, 0, 0, 200, 64);
        var go = row.GameObject;
        var picture = Widgets.NewImage(go, "Avatar");
        picture.RectTransform.Place(Anchor.Left, 6, 0, 54, 54);
        picture.RaycastTarget = false;
        var name = Widgets.NewText(go, "Name", "", 24, TextAnchor.MiddleLeft, Theme.Text, bold: true);
        name.RectTransform.Stretch(70, 4, 8, 30);
        name.Wrap = false;
        name.BestFit = true;
        name.MinSize = Theme.SmallSize;
        name.MaxSize = 24;
        var score = Widgets.NewText(go, "Score", "", Theme.SmallSize, TextAnchor.MiddleLeft, Theme.Accent, bold: true);
        score.RectTransform.Stretch(70, 34, 8, 4);
        var item = go.AddComponent<AvatarRankingItem>();
        item.imgAvatar = picture;
        item.txtName = name;
        item.txtScore = score;
        return go;
    }

    private static GameObject BuildRankingPanel(GameObject canvas, PlayerMainUiController ui)
    {
        var panel = Widgets.NewPanel(canvas, RankingPanel, Theme.Panel, cornerRadius: 16);
        panel.RectTransform.Place(Anchor.Center, 0, 20, 800, 600);
        var go = panel.GameObject;
        var title = Widgets.NewText(go, "RankingTitle", "Clasificación", 40, TextAnchor.MiddleLeft, Theme.Accent, bold: true);
        title.RectTransform.Place(Anchor.TopLeft, 32, 20, 500, 56);
        var header = Widgets.NewRect(go, "RankingHeader");
        header.Place(Anchor.TopLeft, 32, 84, 736, 32);
        HeaderCell(header.GameObject, "Pos.", 12, 70);
        HeaderCell(header.GameObject, "Apodo", 96, 380);
        HeaderCell(header.GameObject, "Ronda", 480, 110);
        HeaderCell(header.GameObject, "Puntos", 600, 120);
        var scroll = Widgets.NewScrollList(go, "RankingScroll", vertical: true, spacing: 8);
        scroll.RectTransform.Place(Anchor.TopLeft, 32, 124, 736, 360);
        var list = go.AddComponent<RankingListController>();
        list.scrollView = scroll;
        list.itemTemplate = RankingRow("RankingRow", Theme.Card, Theme.Text);
        list.goldItemTemplate = RankingRow("GoldRow", Theme.Gold, Theme.AccentText);
        list.silverItemTemplate = RankingRow("SilverRow", Theme.Silver, Theme.AccentText);
        list.bronzeItemTemplate = RankingRow("BronzeRow", Theme.Bronze, Theme.AccentText);
        ui.rankingList = list;
        SceneKit.ActionButton(go, RankingClose, "CERRAR", Theme.Accent, Theme.AccentText, Anchor.Bottom, 0, -24, 280);
        go.SetActive(false);
        return go;
    }

    private static void HeaderCell(GameObject parent, string text, float x, float width)
    {
        var cell = Widgets.NewText(parent, "Header" + text, text, Theme.SmallSize, TextAnchor.MiddleLeft, Theme.TextSecondary, bold: true);
        cell.RectTransform.Place(Anchor.TopLeft, x, 0, width, 32);
    }

    private static Prefab RankingRow(string style, Color background, Color text) => new(parent =>
    {
        var row = Widgets.NewPanel(parent!, style, background, cornerRadius: 10, shadow: false);
        row.RectTransform.Place(Anchor.TopLeft, 0, 0, 736, 56);
        var go = row.GameObject;
        var item = go.AddComponent<RankingItem>();
        item.positionText = Cell(go, "Position", 12, 70, text);
        item.nameText = Cell(go, "Name", 96, 380, text);
        item.roundText = Cell(go, "Round", 480, 110, text);
        item.scoreText = Cell(go, "Score", 600, 120, text);
        return go;
    }, style);

    private static Text Cell(GameObject row, string name, float x, float width, Color color)
    {
        var cell = Widgets.NewText(row, name, "", 26, TextAnchor.MiddleLeft, color, bold: true);
        cell.RectTransform.Place(Anchor.Left, x, 0, width, 48);
        cell.Wrap = false;
        cell.BestFit = true;
        cell.MinSize = Theme.SmallSize;
        cell.MaxSize = 26;
        return cell;
    }
}
