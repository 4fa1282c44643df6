using System.Numerics;
using AulaVial.Engine;

namespace AulaVial;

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
    public const string StartRoundButton = "BtnEmpezarRonda";
    public const string VideoButton = "BtnVerExplicacion";
    public const string CancelRoundButton = "BtnCancelarRonda";
    public const string CloseTopThreeButton = "BtnCerrarTop3";
    public const string CloseReportButton = "BtnCerrarInforme";
    public const string CloseBrakeReportButton = "BtnCerrarInformeFrenada";
    public const string RoundPanelName = "RoundPanel";
    public const string SideMenuName = "SideMenu";
    public const string GlobalRankingName = "GlobalRanking";

    private const float BoardRowWidth = 1208;
    private const float BoardRowHeight = 38;

    public static void Build(Scene scene)
    {
        var canvas = SceneKit.Base(scene);
        var curso = GameDataProfesor.GetInstance().Curso;

        var contenidos = canvas.AddComponent<Contenidos>();
        ContentLibrary.Fill(contenidos);
        var ui = canvas.AddComponent<AdminMainUiController>();
        var controller = canvas.AddComponent<AdminMainSceneController>();
        controller.contenidos = contenidos;
        var animator = canvas.AddComponent<Animator>();
        ui.uiAnimator = animator;
        var background = canvas.AddComponent<AudioSource>();
        background.Clip = TrainerSounds.Background();
        background.Loop = true;
        background.Volume = 0.35f;
        background.PlayOnAwake = true;

        TopBar(canvas, ui, controller);
        Board(canvas, ui, curso);
        SideMenu(canvas, ui, controller, animator);
        RoundPanel(canvas, ui, controller, animator);
        TopThree(canvas, ui, controller, animator);
        ui.feedbackWindow = AdminMainSceneReports.QuestionReport(canvas, ui);
        ui.feedbackWindowBrake = AdminMainSceneReports.BrakeReport(canvas, ui);

        var error = ErrorPanel.Build(canvas);
        ui.errorMessageText = error.Message;
        error.Close.OnClick.AddListener(controller.HideErrorMessage);
        animator.AddState(AdminMainUiController.StateShowErrorMessage, error.AppearState(), layer: 1);
        animator.AddState(AdminMainUiController.StateHideErrorMessage, error.DisappearState(), layer: 1);

        AdminMainSceneDemo.AttachIfAsked(canvas, ui, controller);
    }

    private static void TopBar(GameObject canvas, AdminMainUiController ui, AdminMainSceneController controller)
    {
        var bar = Widgets.NewPanel(canvas, "TopBar", Theme.Panel, 0);
        bar.RectTransform.Place(Anchor.Top, 0, 0, Canvas.ReferenceWidth, 96);
        var menu = SceneKit.ActionButton(bar.GameObject, MenuButton, "MENÚ", Theme.Accent, Theme.AccentText, Anchor.Left, 24, 0, 190, 64, 26);
        menu.OnClick.AddListener(controller.OnSideMenuClicked);
        ui.mainTitle = TrainerLook.Label(bar.GameObject, "MainTitle", "", 44, Anchor.Left, 240, -14, 560, 54, bold: true);
        ui.courseDescription = TrainerLook.Label(bar.GameObject, "CourseDescription", "", 22, Anchor.Left, 242, 26, 560, 30, color: Theme.TextSecondary);

        var code = TrainerLook.Card(bar.GameObject, "CodeCard", Anchor.Right, -24, 0, 400, 76, Theme.Accent, 12);
        TrainerLook.Label(code.GameObject, "CodeLabel", "CÓDIGO\nDEL CURSO", 20, Anchor.Left, 18, 0, 130, 60, TextAnchor.MiddleLeft, Theme.AccentText, bold: true);
        ui.codigoCurso = TrainerLook.Label(code.GameObject, "CodigoCurso", "", 48, Anchor.Right, -18, 2, 240, 66, TextAnchor.MiddleRight, Theme.AccentText, bold: true);
    }

    private static void Board(GameObject canvas, AdminMainUiController ui, Serialized.CourseItem? curso)
    {
        var panel = TrainerLook.Card(canvas, "Board", Anchor.TopLeft, 24, 112, 1232, 588);
        var header = panel.GameObject;
        const float top = 10;
        TrainerLook.Label(header, "HPos", "POS.", 20, Anchor.TopLeft, 20, top, 60, 30, TextAnchor.MiddleCenter, Theme.TextSecondary, true);
        TrainerLook.Label(header, "HName", "PARTICIPANTE", 20, Anchor.TopLeft, 88, top, 400, 30, color: Theme.TextSecondary, bold: true);
        TrainerLook.Label(header, "HRound", "RONDA", 20, Anchor.TopLeft, 582, top, 120, 30, TextAnchor.MiddleCenter, Theme.TextSecondary, true);
        TrainerLook.Label(header, "HPoints", "PUNTOS", 20, Anchor.TopLeft, 712, top, 160, 30, TextAnchor.MiddleRight, Theme.TextSecondary, true);
        TrainerLook.Label(header, "HState", "ESTADO EN SU RONDA", 20, Anchor.TopLeft, 902, top, 310, 30, color: Theme.TextSecondary, bold: true);

        var scroll = Widgets.NewScrollList(panel.GameObject, "BoardScroll", spacing: 5);
        scroll.RectTransform.Stretch(12, 48, 12, 10);
        var list = panel.GameObject.AddComponent<AdminRankingList>();
        list.scrollView = scroll;
        list.goldItemTemplate = BoardRow("gold", Theme.Gold);
        list.silverItemTemplate = BoardRow("silver", Theme.Silver);
        list.bronzeItemTemplate = BoardRow("bronze", Theme.Bronze);
        list.itemTemplate = BoardRow("generic", null);
        ui.rankingList = list;

        var code = curso?.codigo.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
        var hint = TrainerLook.Label(panel.GameObject, "EmptyBoardHint",
            "Aún no se ha unido nadie.\nLos participantes entran con el código " + code + ".", 30, Anchor.Center, 0, 20, 1000, 120,
            TextAnchor.MiddleCenter, Theme.TextSecondary);
        ui.emptyBoardHint = hint.GameObject;
    }

    private static Prefab BoardRow(string style, Color? medal) => new(parent =>
    {
        var row = Widgets.NewImage(parent!, style, medal is null ? Theme.Card : Color.Lerp(Theme.Card, medal.Value, 0.16f));
        row.CornerRadius = 10;
        row.RectTransform.Place(Anchor.TopLeft, 0, 0, BoardRowWidth, BoardRowHeight);
        var item = row.GameObject.AddComponent<AdminRankingItem>();
        var badge = Widgets.NewPanel(row.GameObject, "Badge", medal ?? Theme.Panel, 8, shadow: false);
        badge.RectTransform.Place(Anchor.Left, 8, 0, 60, 30);
        item.positionText = TrainerLook.Label(badge.GameObject, "Position", "", 22, Anchor.Center, 0, 0, 60, 30, TextAnchor.MiddleCenter,
            medal is null ? Theme.Text : Theme.AccentText, bold: true);
        item.nameText = TrainerLook.Label(row.GameObject, "Name", "", 26, Anchor.Left, 76, 0, 480, BoardRowHeight, bold: medal is not null);
        item.roundText = TrainerLook.Label(row.GameObject, "Round", "", 26, Anchor.Left, 570, 0, 120, BoardRowHeight, TextAnchor.MiddleCenter);
        item.scoreText = TrainerLook.Label(row.GameObject, "Score", "", 26, Anchor.Left, 700, 0, 160, BoardRowHeight, TextAnchor.MiddleRight, bold: true);

        var housing = Widgets.NewPanel(row.GameObject, "TrafficLight", Theme.LampHousing, 15, shadow: false);
        housing.RectTransform.Place(Anchor.Left, 890, 0, 100, 30);
        Image Lamp(string name, Color color, float x)
        {
            var lamp = Widgets.NewImage(housing.GameObject, name, color);
            lamp.CornerRadius = 11;
            lamp.RectTransform.Place(Anchor.Left, x, 0, 22, 22);
            return lamp;
        }
        Lamp("RedOff", Theme.Stop.WithAlpha(0.22f), 8);
        Lamp("YellowOff", Theme.Caution.WithAlpha(0.22f), 39);
        Lamp("GreenOff", Theme.Go.WithAlpha(0.22f), 70);
        item.redLight = Lamp("RedLight", Theme.Stop, 8);
        item.yellowLight = Lamp("YellowLight", Theme.Caution, 39);
        item.greenLight = Lamp("GreenLight", Theme.Go, 70);
        item.stateText = TrainerLook.Label(row.GameObject, "State", "", 22, Anchor.Left, 1004, 0, 200, BoardRowHeight, bold: true);
        return row.GameObject;
    }, style);

    private static void SideMenu(GameObject canvas, AdminMainUiController ui, AdminMainSceneController controller, Animator animator)
    {
        var menu = Widgets.NewPanel(canvas, SideMenuName, Theme.Panel, 0);
        menu.RectTransform.Place(Anchor.TopLeft, 0, 96, 400, 624);
        var group = menu.GameObject.AddComponent<CanvasGroup>();
        var edge = Widgets.NewImage(menu.GameObject, "Edge", Theme.Accent);
        edge.RectTransform.Place(Anchor.Right, 0, 0, 6, 624);
        var y = 28f;
        void Entry(string name, string label, Color color, Color labelColor, Action action)
        {
            var button = SceneKit.ActionButton(menu.GameObject, name, label, color, labelColor, Anchor.TopLeft, 28, y, 338, 72, 26);
            button.OnClick.AddListener(() =>
            {
                controller.OnSideMenuClicked();
                action();
            });
            y += 92;
        }
        Entry(NextRoundButton, "SIGUIENTE RONDA", Theme.Accent, Theme.AccentText, controller.ShowRoundTutorial);
        Entry(TopThreeButton, "TOP 3", Theme.Info, Theme.Text, controller.ShowGlobalRanking);
        Entry(ReportButton, "INFORME DE LA RONDA", Theme.Info, Theme.Text, controller.ShowFedbackWindow);
        Entry(ReloadButton, "ACTUALIZAR TABLERO", Theme.Card, Theme.Text, controller.LoadGamers);
        Entry(LeaveButton, "CAMBIAR DE CURSO", Theme.Card, Theme.Text, controller.LeaveCourse);
        TrainerLook.Label(menu.GameObject, "SpaceHint", "El tablero se actualiza solo cada 5 s;\nla barra espaciadora lo actualiza ya.", 20,
            Anchor.BottomLeft, 28, -24, 350, 60, color: Theme.TextSecondary);
        menu.GameObject.SetActive(false);

        var home = menu.RectTransform.AnchoredPosition;
        var away = home - new Vector2(400, 0);
        animator.AddState(AdminMainUiController.StateAppearSideMenu, new AnimationRecipe()
            .Show(menu.GameObject)
            .Fade(group, 0, 1, 0.25f, Ease.OutCubic)
            .Move(menu.RectTransform, away, home, 0.3f, Ease.OutCubic));
        animator.AddState(AdminMainUiController.StateDisappearSideMenu, new AnimationRecipe()
            .Move(menu.RectTransform, home, away, 0.25f, Ease.OutCubic)
            .Fade(group, 1, 0, 0.25f, Ease.OutCubic)
            .Hide(menu.GameObject, 0.25f));
    }

    private static void RoundPanel(GameObject canvas, AdminMainUiController ui, AdminMainSceneController controller, Animator animator)
    {
        var (layer, group) = TrainerLook.Overlay(canvas, RoundPanelName);
        var card = TrainerLook.Card(layer, "RoundCard", Anchor.Center, 0, 0, 1080, 640);

        var tutorial = Widgets.NewRect(card.GameObject, "Tutorial").GameObject;
        ui.tutorial = tutorial;
        ui.tutorialTitle = TrainerLook.Label(tutorial, "TutorialTitle", "", 48, Anchor.TopLeft, 40, 24, 600, 60, color: Theme.Accent, bold: true);
        TrainerLook.Label(tutorial, "TutorialKicker", "Lee esto a la clase antes de empezar", 22, Anchor.TopRight, -40, 44, 420, 30,
            TextAnchor.MiddleRight, Theme.TextSecondary);
        var content = Widgets.NewRect(tutorial, "TutorialContent");
        content.Stretch(40, 100, 40, 112);
        ui.tutorialRoundContent =
        [
            AdminMainSceneTutorials.Round(content.GameObject, 0),
            AdminMainSceneTutorials.Carousel(content.GameObject, ui),
            AdminMainSceneTutorials.Round(content.GameObject, 2),
            AdminMainSceneTutorials.Round(content.GameObject, 3),
        ];
        ui.tutorialGPS = AdminMainSceneTutorials.Gps(content.GameObject);

        var cancel = SceneKit.ActionButton(tutorial, CancelRoundButton, "CANCELAR", Theme.Card, Theme.Text, Anchor.BottomLeft, 40, -28, 220);
        cancel.OnClick.AddListener(controller.HideRoundNumber);
        ui.btnShowVideo = SceneKit.ActionButton(tutorial, VideoButton, "▶ VER EXPLICACIÓN", Theme.Info, Theme.Text, Anchor.BottomLeft, 290, -28, 360);
        ui.btnShowVideo.OnClick.AddListener(ui.ShowOutputVideo);
        ui.btnNextRound = SceneKit.ActionButton(tutorial, StartRoundButton, "EMPEZAR RONDA", Theme.Accent, Theme.AccentText, Anchor.BottomRight, -40, -28, 340);
        ui.btnNextRound.OnClick.AddListener(() =>
        {
            // One press, one request: a second press would be refused as a skipped round.
            ui.btnNextRound.Interactable = false;
            controller.StartRound();
        });

        var message = Widgets.NewRect(card.GameObject, "RoundMessage").GameObject;
        ui.roundMessage = message;
        var sign = Widgets.NewPanel(message, "RoundSign", Theme.Accent, 28);
        sign.RectTransform.Place(Anchor.Center, 0, -40, 760, 360);
        var inner = Widgets.NewPanel(sign.GameObject, "RoundSignInner", Theme.Accent, 20, shadow: false);
        inner.RectTransform.Stretch(14, 14, 14, 14);
        var ring = Widgets.NewImage(sign.GameObject, "RoundSignRing", Theme.AccentText);
        ring.RectTransform.Stretch(10, 10, 10, 10);
        ring.CornerRadius = 22;
        ring.SetAlpha(0.9f);
        var face = Widgets.NewPanel(sign.GameObject, "RoundSignFace", Theme.Accent, 18, shadow: false);
        face.RectTransform.Stretch(18, 18, 18, 18);
        ui.roundText = Widgets.NewText(face.GameObject, "RoundText", "", 120, TextAnchor.MiddleCenter, Theme.AccentText, bold: true);
        ui.roundText.BestFit = true;
        ui.roundText.MinSize = 48;
        ui.roundText.MaxSize = 130;
        ui.roundText.RectTransform.Stretch(20, 10, 20, 10);
        TrainerLook.Label(message, "RoundHint", "Los participantes ya pueden entrar en la ronda desde su lista de rondas.", 28,
            Anchor.Bottom, 0, -50, 1000, 44, TextAnchor.MiddleCenter, Theme.Text);
        message.SetActive(false);
        layer.SetActive(false);

        var faceRect = sign.RectTransform;
        animator.AddState(AdminMainUiController.StateShowRoundNumber, new AnimationRecipe()
            .Show(layer)
            .Fade(group, 0, 1, 0.3f, Ease.OutCubic)
            .Scale(card.RectTransform, new Vector2(0.9f, 0.9f), Vector2.One, 0.35f, Ease.OutBack)
            .Scale(faceRect, new Vector2(0.6f, 0.6f), Vector2.One, 0.45f, Ease.OutBack, 0.1f), layer: 3);
        animator.AddState(AdminMainUiController.StateHideRoundNumber, new AnimationRecipe()
            .Fade(group, 1, 0, 0.3f, Ease.OutCubic)
            .Scale(card.RectTransform, Vector2.One, new Vector2(0.95f, 0.95f), 0.3f, Ease.OutCubic)
            .Hide(layer, 0.3f), layer: 3);
    }

    private static void TopThree(GameObject canvas, AdminMainUiController ui, AdminMainSceneController controller, Animator animator)
    {
        var (layer, group) = TrainerLook.Overlay(canvas, GlobalRankingName);
        var sound = layer.AddComponent<AudioSource>();
        sound.Clip = TrainerSounds.Fanfare();
        var card = TrainerLook.Card(layer, "TopThreeCard", Anchor.Center, 0, 0, 1000, 620);
        TrainerLook.Label(card.GameObject, "Title", "TOP 3 DEL CURSO", 52, Anchor.Top, 0, 28, 800, 64, TextAnchor.MiddleCenter, Theme.Accent, true);
        ui.globalRanking = layer;
        ui.topRankingNames = new Text[3];
        ui.topRankingPoints = new Text[3];
        var recipe = new AnimationRecipe().Show(layer).Fade(group, 0, 1, 0.3f, Ease.OutCubic);
        // Second on the left, first in the middle, third on the right, as on a podium.
        (int Place, float X, float Height, Color Color)[] steps = [(1, -300, 220, Theme.Silver), (0, 0, 300, Theme.Gold), (2, 300, 160, Theme.Bronze)];
        foreach (var (place, x, height, color) in steps)
        {
            var block = Widgets.NewPanel(card.GameObject, "Step" + (place + 1), color, 14);
            block.RectTransform.Place(Anchor.Bottom, x, -120, 260, height);
            TrainerLook.Label(block.GameObject, "Number", (place + 1) + "º", 72, Anchor.Center, 0, 0, 200, 100, TextAnchor.MiddleCenter, Theme.AccentText, true);
            var name = TrainerLook.Label(card.GameObject, "TopName" + (place + 1), "", 32, Anchor.Bottom, x, -120 - height - 66, 290, 44, TextAnchor.MiddleCenter, Theme.Text, true);
            name.BestFit = true;
            name.MinSize = 20;
            name.MaxSize = 32;
            var points = TrainerLook.Label(card.GameObject, "TopPoints" + (place + 1), "", 28, Anchor.Bottom, x - 45, -120 - height - 24, 150, 38, TextAnchor.MiddleRight, Theme.Accent, true);
            TrainerLook.Label(card.GameObject, "TopPointsUnit" + (place + 1), "puntos", 22, Anchor.Bottom, x + 88, -120 - height - 24, 100, 38, TextAnchor.MiddleLeft, Theme.TextSecondary);
            ui.topRankingNames[place] = name;
            ui.topRankingPoints[place] = points;
            var delay = 0.15f + (2 - place) * 0.15f;
            recipe.Scale(block.RectTransform, new Vector2(1, 0), Vector2.One, 0.4f, Ease.OutBack, delay)
                .FadeGraphic(name, 0, 1, 0.3f, Ease.OutCubic, delay + 0.3f)
                .FadeGraphic(points, 0, 1, 0.3f, Ease.OutCubic, delay + 0.3f);
        }
        var close = SceneKit.ActionButton(card.GameObject, CloseTopThreeButton, "CERRAR", Theme.Accent, Theme.AccentText, Anchor.Bottom, 0, -26, 260);
        close.OnClick.AddListener(controller.HideGlobalRanking);
        layer.SetActive(false);
        animator.AddState(AdminMainUiController.StateShowGlobalRanking, recipe, layer: 2);
        animator.AddState(AdminMainUiController.StateHideGlobalRanking, TrainerLook.Disappear(layer, group), layer: 2);
    }
}
