using System.Numerics;
using AulaVial.AdminLogin;
using AulaVial.Engine;
using AulaVial.Protocol;

namespace AulaVial;

/// <summary>The trainer's login screen: connection check, login bar, course list, error panel.</summary>
public static class AdminLogInScene
{
    public const string UserField = "InputUsuario";
    public const string PasswordField = "InputContrasena";
    public const string LoginButton = "BtnEntrar";
    public const string ChangeUserButton = "BtnCambiarUsuario";
    public const string LoginBarName = "LoginBar";
    public const string CourseListName = "CourseList";
    public const string CourseEntryPrefix = "Curso_";

    public static void Build(Scene scene)
    {
        var canvas = SceneKit.Base(scene);
        SceneKit.RoadBand(canvas, 90);
        Header(canvas);

        var checking = TrainerLook.Label(canvas, "CheckingLabel", "Comprobando la conexión…", Theme.BodySize, Anchor.Center, 0, 20, 700, 50,
            TextAnchor.MiddleCenter, Theme.TextSecondary);

        // Login bar: user, password (hidden as typed) and the action, on one card.
        var bar = TrainerLook.Card(canvas, LoginBarName, Anchor.Center, 0, 40, 1100, 250);
        var barGroup = bar.GameObject.AddComponent<CanvasGroup>();
        TrainerLook.Label(bar.GameObject, "Heading", "Inicia sesión", 40, Anchor.TopLeft, 40, 28, 600, 52, bold: true);
        TrainerLook.Label(bar.GameObject, "Hint", "Con el usuario y la contraseña que te dio la organización.", 22, Anchor.TopLeft, 40, 80, 800, 32,
            color: Theme.TextSecondary);
        TrainerLook.Label(bar.GameObject, "UserLabel", "USUARIO", 20, Anchor.TopLeft, 40, 124, 380, 26, color: Theme.Accent, bold: true);
        var user = Widgets.NewInputField(bar.GameObject, UserField, "usuario");
        user.RectTransform.Place(Anchor.TopLeft, 40, 152, 390, 72);
        user.CharacterLimit = FieldLimits.Usuario;
        TrainerLook.Label(bar.GameObject, "PasswordLabel", "CONTRASEÑA", 20, Anchor.TopLeft, 454, 124, 380, 26, color: Theme.Accent, bold: true);
        var password = Widgets.NewInputField(bar.GameObject, PasswordField, "contraseña");
        password.RectTransform.Place(Anchor.TopLeft, 454, 152, 390, 72);
        password.ContentType = ContentType.Password;
        password.CharacterLimit = FieldLimits.Password;
        var enter = SceneKit.ActionButton(bar.GameObject, LoginButton, "ENTRAR", Theme.Accent, Theme.AccentText, Anchor.TopLeft, 868, 152, 192);
        bar.GameObject.SetActive(false);

        // Course list.
        var list = TrainerLook.Card(canvas, CourseListName, Anchor.Center, 0, 50, 1040, 500);
        var listGroup = list.GameObject.AddComponent<CanvasGroup>();
        TrainerLook.Label(list.GameObject, "Heading", "Elige un curso", 40, Anchor.TopLeft, 40, 24, 600, 52, bold: true);
        TrainerLook.Label(list.GameObject, "Hint", "Toca el curso que vas a dirigir ahora.", 22, Anchor.TopLeft, 40, 76, 700, 32, color: Theme.TextSecondary);
        var scroll = Widgets.NewScrollList(list.GameObject, "CourseScroll", spacing: 12);
        scroll.RectTransform.Stretch(32, 124, 32, 108);
        var empty = TrainerLook.Label(list.GameObject, "EmptyHint", "No tienes cursos asignados. Pide a la organización que cree uno.", 26,
            Anchor.Center, 0, 0, 900, 60, TextAnchor.MiddleCenter, Theme.TextSecondary);
        empty.GameObject.SetActive(false);
        var changeUser = SceneKit.ActionButton(list.GameObject, ChangeUserButton, "CAMBIAR DE USUARIO", Theme.Card, Theme.Text,
            Anchor.BottomLeft, 32, -22, 380, 64, 24);
        list.GameObject.SetActive(false);

        var error = ErrorPanel.Build(canvas);

        var ui = canvas.AddComponent<AdminLoginSceneUiController>();
        var controller = canvas.AddComponent<AdminLoginSceneController>();
        var animator = canvas.AddComponent<Animator>();
        ui.uiAnimator = animator;
        ui.errorMessageText = error.Message;
        ui.courseListScrollView = scroll;
        ui.courseItemTemplate = CourseEntry(controller);
        ui.checkingLabel = checking.GameObject;
        ui.emptyListHint = empty.GameObject;
        ui.loginBar = bar.GameObject;
        controller.inputUser = user;
        controller.inputPassword = password;

        var barHome = bar.RectTransform.AnchoredPosition;
        var listHome = list.RectTransform.AnchoredPosition;
        animator.AddState(AdminLoginSceneUiController.StateAppearLoginBar, new AnimationRecipe()
            .Hide(list.GameObject)
            .Show(bar.GameObject)
            .Fade(barGroup, 0, 1, 0.35f, Ease.OutCubic)
            .Move(bar.RectTransform, barHome + new Vector2(0, 60), barHome, 0.4f, Ease.OutCubic));
        animator.AddState(AdminLoginSceneUiController.StateDisappearLoginBar, new AnimationRecipe()
            .Fade(barGroup, 1, 0, 0.25f, Ease.OutCubic)
            .Hide(bar.GameObject, 0.25f));
        animator.AddState(AdminLoginSceneUiController.StateAppearCourseList, new AnimationRecipe()
            .Fade(barGroup, 1, 0, 0.2f, Ease.OutCubic)
            .Hide(bar.GameObject, 0.2f)
            .Show(list.GameObject, 0.2f)
            .Fade(listGroup, 0, 1, 0.35f, Ease.OutCubic, 0.2f)
            .Move(list.RectTransform, listHome + new Vector2(0, 60), listHome, 0.4f, Ease.OutCubic, 0.2f));
        animator.AddState(AdminLoginSceneUiController.StateDisappearCourseList, new AnimationRecipe()
            .Fade(listGroup, 1, 0, 0.25f, Ease.OutCubic)
            .Hide(list.GameObject, 0.25f));
        animator.AddState(AdminLoginSceneUiController.StateAppearErrorMessage, error.AppearState(), layer: 1);
        animator.AddState(AdminLoginSceneUiController.StateDisappearErrorMessage, error.DisappearState(), layer: 1);

        enter.OnClick.AddListener(controller.SendUserToServer);
        changeUser.OnClick.AddListener(ui.AppearLogInLayout);
        error.Close.OnClick.AddListener(ui.DisappearErrorMessage);
        AdminLogInSceneDemo.AttachIfAsked(canvas, controller);
    }

    private static void Header(GameObject canvas)
    {
        var sign = Widgets.NewPanel(canvas, "Sign", Theme.Accent, cornerRadius: 18);
        sign.RectTransform.Place(Anchor.TopLeft, 48, 36, 96, 96);
        Widgets.NewText(sign.GameObject, "SignMark", "AV", 44, TextAnchor.MiddleCenter, Theme.AccentText, bold: true).RectTransform.Stretch();
        TrainerLook.Label(canvas, "Title", "Consola del profesor", Theme.TitleSize, Anchor.TopLeft, 168, 34, 900, 62, bold: true);
        TrainerLook.Label(canvas, "Subtitle", "AulaVial · dirige las cuatro rondas de tu clase", 26, Anchor.TopLeft, 170, 96, 900, 36,
            color: Theme.Accent);
    }

    private static Prefab CourseEntry(AdminLoginSceneController controller) => new(parent =>
    {
        var button = TrainerLook.CardButton(parent!, "CourseEntry", Theme.Card, 976, 96);
        var row = button.GameObject;
        var item = row.AddComponent<CourseItem>();
        var dateBadge = Widgets.NewPanel(row, "DateBadge", Theme.Info, 10, shadow: false);
        dateBadge.RectTransform.Place(Anchor.Left, 16, 0, 200, 64);
        dateBadge.RaycastTarget = false;
        item.dateText = TrainerLook.Label(dateBadge.GameObject, "Date", "", 26, Anchor.Center, 0, 0, 190, 60, TextAnchor.MiddleCenter, bold: true);
        item.descriptionText = TrainerLook.Label(row, "Description", "", 28, Anchor.Left, 240, -12, 560, 40, bold: true);
        item.codeText = TrainerLook.Label(row, "Code", "", 22, Anchor.Left, 240, 22, 560, 30, color: Theme.TextSecondary);
        TrainerLook.Label(row, "Open", "ABRIR ▶", 26, Anchor.Right, -24, 0, 150, 60, TextAnchor.MiddleRight, Theme.Accent, bold: true);
        button.OnClick.AddListener(item.GoToCourse);
        return row;
    }, "CourseEntry");
}
