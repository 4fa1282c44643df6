/*
 * Builds the trainer's login screen as a tree of objects and wires it to two controllers on the
 * canvas. Build lays out the connection label, login bar, course list, new-course card and error
 * panel, gives AdminLoginSceneUiController the parts to show or change, and gives
 * AdminLoginSceneController the input fields. Bar, list and card start switched off, and the first
 * two come on through the animation states registered here. Parts must exist before they are
 * fetched by name, and resting positions are read before the animations that use them. The button
 * listeners are added once the controllers have their parts.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Trainer.Login;
using AulaVial.Protocol;
using AulaVial.Trainer;
using AulaVial.Core;
using static AulaVial.Engine.UiTree;

namespace AulaVial.Screens;

/// <summary>The trainer's login screen: connection check, login bar, course list, error panel.</summary>
public static class AdminLogInScene
{
    /// <summary>
    /// A control gets its name from a constant when it is built and is fetched by the same constant
    /// with Get, so the two ends cannot drift apart.
    /// </summary>
    public const string UserField = "InputUsuario";
    public const string PasswordField = "InputContrasena";
    public const string LoginButton = "BtnEntrar";
    public const string ChangeUserButton = "BtnCambiarUsuario";
    public const string LoginBarName = "LoginBar";
    public const string CourseListName = "CourseList";
    public const string CourseEntryPrefix = "Curso_";
    public const string NewCourseButton = "BtnNuevoCurso";
    public const string NewCourseCardName = "NewCourseCard";
    public const string NewCourseDateField = "InputFecha";
    public const string NewCourseDescriptionField = "InputDescripcion";
    public const string CreateCourseButton = "BtnCrearCurso";
    public const string CancelNewCourseButton = "BtnCancelarCurso";
    public const string GoToNewCourseButton = "BtnIrAlCurso";
    public const string NewCourseCodeText = "NuevoCodigo";

    public static void Build(Scene scene)
    {
        var canvas = SceneKit.Base(scene);
        SceneKit.RoadBand(canvas, 90);
        Header(canvas);

        // Active from the start, unlike the bar and the list. No animation state below hides it,
        // so the UI controller has to do that through ui.checkingLabel.
        var checking = Text("CheckingLabel", Theme.Body.Colored(Theme.TextSecondary).Aligned(TextAnchor.MiddleCenter), "Comprobando la conexión…")
            .Size(700, 50).At(Anchor.Center, 0, 20).Build(canvas);

        // Login bar: user, password (hidden as typed) and the action, on one card.
        var bar = Panel(LoginBarName, Theme.Surface,
                Text("Heading", Heading, "Inicia sesión").Size(600, 52).At(Anchor.TopLeft, 0, 28),
                Text("Hint", Theme.Hint, "Con el usuario y la contraseña que te dio la organización.").Size(800, 32).At(Anchor.TopLeft, 0, 80),
                Row(gap: 24,
                    LabelledField("UserLabel", "USUARIO", UserField, "usuario"),
                    LabelledField("PasswordLabel", "CONTRASEÑA", PasswordField, "contraseña"),
                    Button(LoginButton, "ENTRAR", Theme.Primary).Size(192, Theme.ButtonHeight)).Align(TextAnchor.LowerLeft).Pin(top: 124).Height(100))
            .Pad(Theme.Margin, 0).Size(1100, 250).At(Anchor.Center, 0, 40).Build(canvas);
        // The Fade steps below drive this group, so the bar and everything on it fade as one.
        var barGroup = bar.AddComponent<CanvasGroup>();
        var user = bar.Get<InputField>(UserField);
        user.CharacterLimit = FieldLimits.Usuario;
        var password = bar.Get<InputField>(PasswordField);
        password.ContentType = ContentType.Password;
        password.CharacterLimit = FieldLimits.Password;
        var enter = bar.Get<Button>(LoginButton);
        // Off until StateAppearLoginBar shows it. AdminLogInSceneDemo waits for the user field to
        // be active in the hierarchy, so it also depends on the bar starting off.
        bar.SetActive(false);

        // Course list.
        var list = Panel(CourseListName, Theme.Surface,
                Text("Heading", Heading, "Elige un curso").Size(600, 52).At(Anchor.TopLeft, Theme.Margin, 24),
                Text("Hint", Theme.Hint, "Toca el curso que vas a dirigir ahora.").Size(700, 32).At(Anchor.TopLeft, Theme.Margin, 76),
                Node("CourseScroll", parent => Widgets.NewScrollList(parent, "CourseScroll", spacing: 12).GameObject).Pin(32, 124, 32, 108),
                Text("EmptyHint", Theme.Hint.Sized(26).Aligned(TextAnchor.MiddleCenter), "No tienes cursos todavía. Crea uno con «Nuevo curso».")
                    .Size(900, 60).At(Anchor.Center).Hidden(),
                Button(ChangeUserButton, "CAMBIAR DE USUARIO", Theme.Quiet.Sized(24)).Size(380, 64).At(Anchor.BottomLeft, 32, -22),
                Button(NewCourseButton, "Nuevo curso", Theme.Primary.Sized(26)).Size(300, 64).At(Anchor.BottomRight, -32, -22))
            .Size(1040, 500).At(Anchor.Center, 0, 50).Build(canvas);
        var listGroup = list.AddComponent<CanvasGroup>();
        var scroll = list.Get<ScrollList>("CourseScroll");
        var empty = list.GetChild("EmptyHint");
        var changeUser = list.Get<Button>(ChangeUserButton);
        list.SetActive(false);

        // Has the size and position of the course list, 1040 by 500 at (0, 50), and is added after
        // it. Move or resize both together, or the list will stick out from behind the open card.
        var card = NewCourseCard(canvas);

        var error = ErrorPanel.Build(canvas);

        var ui = canvas.AddComponent<AdminLoginSceneUiController>();
        var controller = canvas.AddComponent<AdminLoginSceneController>();
        var animator = canvas.AddComponent<Animator>();
        ui.uiAnimator = animator;
        ui.errorMessageText = error.Message;
        ui.courseListScrollView = scroll;
        // A recipe for a row, not a row: CourseEntry wraps a function that builds a fresh one when
        // called.
        ui.courseItemTemplate = CourseEntry(controller);
        ui.checkingLabel = checking;
        ui.emptyListHint = empty;
        ui.loginBar = bar;
        ui.newCourseCard = card;
        // Form and Done are two pages over the same area of the card. The heading lies outside
        // both, so it stays when they swap and is handed over on its own to be changed.
        ui.newCourseForm = card.GetChild("Form");
        ui.newCourseDone = card.GetChild("Done");
        ui.newCourseCode = card.Get<Text>(NewCourseCodeText);
        ui.newCourseTitle = card.Get<Text>("Heading");
        // The input fields go to the scene controller and the parts that are shown or changed go
        // to the UI controller. A new field on this screen needs the same split.
        controller.inputFecha = card.Get<InputField>(NewCourseDateField);
        controller.inputDescripcion = card.Get<InputField>(NewCourseDescriptionField);
        controller.inputUser = user;
        controller.inputPassword = password;

        var barRect = bar.RectTransform!;
        var listRect = list.RectTransform!;
        // Read while the panels are at rest. The moves below run between these fixed points; a
        // position read during a move would become the new home and the panel would drift.
        var barHome = barRect.AnchoredPosition;
        var listHome = listRect.AnchoredPosition;
        // Hides the list first, so the state works both on a fresh screen and when coming back
        // from the list. The bar then slides from 60 units off its home while it fades in.
        animator.AddState(AdminLoginSceneUiController.StateAppearLoginBar, new AnimationRecipe()
            .Hide(list)
            .Show(bar)
            .Fade(barGroup, 0, 1, 0.35f, Ease.OutCubic)
            .Move(barRect, barHome + new Vector2(0, 60), barHome, 0.4f, Ease.OutCubic));
        // The hide waits 0.25 s, the length of the fade; with a shorter wait the bar would vanish
        // before it had faded out.
        animator.AddState(AdminLoginSceneUiController.StateDisappearLoginBar, new AnimationRecipe()
            .Fade(barGroup, 1, 0, 0.25f, Ease.OutCubic)
            .Hide(bar, 0.25f));
        // The last 0.2 in the list's steps is a start delay. The bar fades from 0 to 0.2 s and is
        // switched off, then the list fades in from 0.2 to 0.55 s and slides until 0.6 s, so the
        // two are not seen together.
        animator.AddState(AdminLoginSceneUiController.StateAppearCourseList, new AnimationRecipe()
            .Fade(barGroup, 1, 0, 0.2f, Ease.OutCubic)
            .Hide(bar, 0.2f)
            .Show(list, 0.2f)
            .Fade(listGroup, 0, 1, 0.35f, Ease.OutCubic, 0.2f)
            .Move(listRect, listHome + new Vector2(0, 60), listHome, 0.4f, Ease.OutCubic, 0.2f));
        animator.AddState(AdminLoginSceneUiController.StateDisappearCourseList, new AnimationRecipe()
            .Fade(listGroup, 1, 0, 0.25f, Ease.OutCubic)
            .Hide(list, 0.25f));
        // The error states have a layer of their own, apart from the bar and list states, so an
        // error can open and close without replacing the state that put the bar or list on screen.
        animator.AddState(AdminLoginSceneUiController.StateAppearErrorMessage, error.AppearState(), layer: 1);
        animator.AddState(AdminLoginSceneUiController.StateDisappearErrorMessage, error.DisappearState(), layer: 1);

        enter.OnClick.AddListener(controller.SendUserToServer);
        changeUser.OnClick.AddListener(controller.ChangeUser);
        list.Get<Button>(NewCourseButton).OnClick.AddListener(controller.OpenNewCourse);
        card.Get<Button>(CreateCourseButton).OnClick.AddListener(controller.CreateCourse);
        card.Get<Button>(CancelNewCourseButton).OnClick.AddListener(controller.CloseNewCourse);
        card.Get<Button>(GoToNewCourseButton).OnClick.AddListener(controller.GoToNewCourse);
        error.Close.OnClick.AddListener(controller.CloseErrorMessage);
        // includeInactive lets the search reach the label even if the error panel is switched off
        // at this point.
        ui.errorCloseLabel = error.Close.GetComponentInChildren<Text>(includeInactive: true);
        // Adds the demo component only if its environment variable names a known mode. The demo
        // fills in the controller's input fields, so it is attached after they are assigned.
        AdminLogInSceneDemo.AttachIfAsked(canvas, controller);
    }

    private static readonly TextStyle Heading = new(40, Theme.Text, Bold: true);

    /// <summary>
    /// Fixed text and a sign. Nothing here changes later, so no part is returned.
    /// </summary>
    private static void Header(GameObject canvas) =>
        Stack(
            Panel("Sign", Theme.Surface.Colored(Theme.Accent).Rounded(18),
                Text("SignMark", new TextStyle(44, Theme.AccentText, Bold: true, TextAnchor.MiddleCenter), "AV")).Size(96, 96).At(Anchor.TopLeft, 48, 36),
            Text("Title", Theme.Title, "Consola del formador").Size(900, 62).At(Anchor.TopLeft, 168, 34),
            Text("Subtitle", new TextStyle(26, Theme.Accent), "AulaVial · dirige las cuatro rondas de tu clase").Size(900, 36).At(Anchor.TopLeft, 170, 96))
        .Named("Header").Build(canvas);

    /// <summary>
    /// "Nuevo curso": the date and description, then the fresh access code in large figures and the
    /// way into the course. It covers the course list while open.
    /// </summary>
    private static GameObject NewCourseCard(GameObject canvas)
    {
        // The code text is built empty and gets its figures later through ui.newCourseCode. Done
        // starts hidden, so the card opens on the form unless a controller swaps the pages.
        var card = Panel(NewCourseCardName, Theme.Surface,
                Text("Heading", Heading, "Nuevo curso").Size(900, 52).At(Anchor.TopLeft, Theme.Margin, 24),
                Stack(
                    Text("Hint", Theme.Hint, "La fecha y una descripción para reconocerlo en tu lista.").Size(900, 32).At(Anchor.TopLeft, Theme.Margin, 76),
                    Column(gap: 2,
                        Text("DateLabel", Theme.ColumnHeader.Colored(Theme.Accent), "FECHA").Size(380, 26),
                        Field(NewCourseDateField, "dd/mm/aaaa").Size(390, Theme.ButtonHeight)).FitContent().Width(390).At(Anchor.TopLeft, Theme.Margin, 130),
                    Column(gap: 2,
                        Text("DescriptionLabel", Theme.ColumnHeader.Colored(Theme.Accent), "DESCRIPCIÓN").Size(500, 26),
                        Field(NewCourseDescriptionField, "grupo, centro, horario…").Size(520, Theme.ButtonHeight)).FitContent().Width(520).At(Anchor.TopLeft, 460, 130),
                    Button(CancelNewCourseButton, "CANCELAR", Theme.Quiet.Sized(24)).Size(260, 64).At(Anchor.BottomLeft, 32, -22),
                    Button(CreateCourseButton, "CREAR CURSO", Theme.Primary.Sized(26)).Size(300, 64).At(Anchor.BottomRight, -32, -22))
                    .Named("Form").Inset(0),
                Stack(
                    Text("CodeLabel", Theme.ColumnHeader.Colored(Theme.Accent).Aligned(TextAnchor.MiddleCenter), "CÓDIGO DE ACCESO").Size(900, 30).At(Anchor.Top, 0, 96),
                    Text(NewCourseCodeText, new TextStyle(132, Theme.Text, Bold: true, TextAnchor.MiddleCenter)).Size(960, 160).At(Anchor.Top, 0, 130),
                    Text("CodeHint", Theme.Hint.Aligned(TextAnchor.MiddleCenter), "Los participantes entran con este código.").Size(900, 32).At(Anchor.Top, 0, 296),
                    Button(GoToNewCourseButton, "IR AL CURSO ▶", Theme.Primary.Sized(26)).Size(320, 64).At(Anchor.BottomRight, -32, -22))
                    .Named("Done").Inset(0).Hidden())
            .Size(1040, 500).At(Anchor.Center, 0, 50).Build(canvas);
        var date = card.Get<InputField>(NewCourseDateField);
        date.CharacterLimit = FieldLimits.Fecha;
        card.Get<InputField>(NewCourseDescriptionField).CharacterLimit = FieldLimits.Descripcion;
        // No animation state shows or hides this card, unlike the bar and the list, so a
        // controller must switch it on and off directly.
        card.SetActive(false);
        return card;
    }

    /// <summary>A field with its label in capitals above it.</summary>
    private static UiNode LabelledField(string labelName, string label, string name, string placeholder) =>
        Column(gap: 2,
            Text(labelName, Theme.ColumnHeader.Colored(Theme.Accent), label).Size(380, 26),
            Field(name, placeholder).Size(390, Theme.ButtonHeight)).FitContent().Width(390);

    /// <summary>
    /// The function runs again for each row made from the template, so a row has its own objects,
    /// CourseItem and listener.
    /// </summary>
    private static Prefab CourseEntry(AdminLoginSceneController controller) => new(parent =>
    {
        // The whole row is the button, made by CardButton. The date badge lies on top of it and is
        // marked ClickThrough, so a tap on the date reaches the row too.
        var row = Node("CourseEntry", p => TrainerLook.CardButton(p, "CourseEntry", Theme.Card, 976, 96).GameObject).Add(
                Panel("DateBadge", new PanelStyle(Theme.Info, Theme.RowRadius, Shadow: false),
                    Text("Date", new TextStyle(26, Theme.Text, Bold: true, TextAnchor.MiddleCenter)).Size(190, 60).At(Anchor.Center))
                    .ClickThrough().Size(200, 64).At(Anchor.Left, 16),
                Text("Description", Theme.Strong).Size(560, 40).At(Anchor.Left, 240, -12),
                Text("Code", Theme.Hint).Size(560, 30).At(Anchor.Left, 240, 22),
                Text("Open", new TextStyle(26, Theme.Accent, Bold: true, TextAnchor.MiddleRight), "ABRIR ▶").Size(150, 60).At(Anchor.Right, -24))
            .Size(976, 96).At(Anchor.TopLeft).Build(parent!);
        // CourseItem holds the three texts that differ between courses; "ABRIR ▶" is the same on
        // all rows and is not handed over.
        var item = row.AddComponent<CourseItem>();
        item.dateText = row.Get<Text>("Date");
        item.descriptionText = row.Get<Text>("Description");
        item.codeText = row.Get<Text>("Code");
        // Bound to this row's own item, so a tap opens the course of the row that was tapped. The
        // lookup relies on CardButton putting its Button on the row's root object.
        row.GetComponent<Button>()!.OnClick.AddListener(item.GoToCourse);
        return row;
    }, "CourseEntry");
}
