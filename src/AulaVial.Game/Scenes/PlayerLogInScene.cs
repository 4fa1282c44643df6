using System.Numerics;
using AulaVial.Engine;
using AulaVial.Protocol;

namespace AulaVial;

/// <summary>The player's sign-in screen: code bar, then nickname and avatar in two pages, and the error panel.</summary>
public static class PlayerLogInScene
{
    public const string LoginBar = "LoginBar";
    public const string CodeField = "InputCodigo";
    public const string CodeButton = "BtnEnviarCodigo";
    public const string NicknameLayout = "NicknameLayout";
    public const string NicknameField = "InputApodo";
    public const string AvatarScroll = "AvatarScroll";
    public const string BackButton = "BtnAvataresAtras";
    public const string ForwardButton = "BtnAvataresAdelante";
    public const string SendButton = "BtnEnviarAvatar";
    public const string CheckingText = "CheckingText";

    private const float AvatarCell = 132;
    private const float AvatarGap = 12;
    private const float PageWidth = AvatarCell * AvatarCatalog.PerPage + AvatarGap * (AvatarCatalog.PerPage - 1);

    /// <summary>The object name of the avatar entry with this id.</summary>
    public static string AvatarName(int id) => "Avatar_" + id.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    public static void Build(Scene scene)
    {
        var canvas = SceneKit.Base(scene);
        SceneKit.RoadBand(canvas, 80);
        var ui = canvas.AddComponent<PlayerLogInUiController>();
        var animator = canvas.AddComponent<Animator>();
        ui.uiAnimator = animator;

        Header(canvas);
        var checking = Widgets.NewText(canvas, CheckingText, "Comprobando la conexión…", Theme.BodySize, TextAnchor.MiddleCenter, Theme.TextSecondary);
        checking.RectTransform.Place(Anchor.Center, 0, 0, 700, 60);

        var (bar, codeButton) = CodeBar(canvas, ui);
        var nick = NicknameLayoutPanel(canvas, ui);
        var error = ErrorPanel.Build(canvas);
        ui.errorMessageText = error.Message;

        // The controller goes on after the screen controller so it finds it when it wakes.
        var controller = canvas.AddComponent<PlayerLogInSceneController>();
        codeButton.OnClick.AddListener(controller.SendCodeToServer);
        ui.avatarSelector.sendButton.OnClick.AddListener(controller.SendAvatarToServer);
        error.Close.OnClick.AddListener(controller.CloseErrorMessage);
        PlayerLogInSceneDemo.AddIfAsked(canvas);

        var hideChecking = () => checking.GameObject.SetActive(false);
        animator.AddState(PlayerLogInUiController.AppearLoginBar, PlayerScreenKit.SlideIn(bar, new Vector2(0, 40)).Call(hideChecking));
        animator.AddState(PlayerLogInUiController.DisappearLoginBar, PlayerScreenKit.SlideOut(bar, new Vector2(-160, 0)));
        animator.AddState(PlayerLogInUiController.AppearNicknameLayoutState, PlayerScreenKit.SlideIn(nick, new Vector2(160, 0), delay: 0.15f), layer: 1);
        animator.AddState(PlayerLogInUiController.DisappearNicknameLayoutState, PlayerScreenKit.SlideOut(nick, new Vector2(160, 0)), layer: 1);
        animator.AddState(PlayerLogInUiController.AppearErrorMessageState, error.AppearState().Call(hideChecking), layer: 2);
        animator.AddState(PlayerLogInUiController.DisappearErrorMessageState, error.DisappearState(), layer: 2);
    }

    private static void Header(GameObject canvas)
    {
        var sign = Widgets.NewPanel(canvas, "Sign", Theme.Accent, cornerRadius: 12);
        sign.RectTransform.Place(Anchor.TopLeft, 32, 24, 72, 72);
        Widgets.NewText(sign.GameObject, "SignMark", "AV", 34, TextAnchor.MiddleCenter, Theme.AccentText, bold: true);
        var title = Widgets.NewText(canvas, "Title", "Entra en tu curso", 44, TextAnchor.MiddleLeft, Theme.Text, bold: true);
        title.RectTransform.Place(Anchor.TopLeft, 128, 24, 800, 72);
    }

    private static (GameObject, Button) CodeBar(GameObject canvas, PlayerLogInUiController ui)
    {
        var bar = Widgets.NewPanel(canvas, LoginBar, Theme.Panel, cornerRadius: 16);
        bar.RectTransform.Place(Anchor.Center, 0, 10, 820, 300);
        var label = Widgets.NewText(bar.GameObject, "CodeLabel", "Código de acceso del curso", 30, TextAnchor.MiddleLeft, Theme.Accent, bold: true);
        label.RectTransform.Place(Anchor.TopLeft, 48, 32, 724, 44);
        var field = Widgets.NewInputField(bar.GameObject, CodeField, "8 cifras", 40);
        field.RectTransform.Place(Anchor.TopLeft, 48, 100, 476, 88);
        field.CharacterLimit = FieldLimits.CodigoDigits;
        ui.inputCode = field;
        var send = SceneKit.ActionButton(bar.GameObject, CodeButton, "ENTRAR", Theme.Accent, Theme.AccentText, Anchor.TopRight, -48, 100, 224, 88, 32);
        var hint = Widgets.NewText(bar.GameObject, "CodeHint", "Te lo da tu formador o formadora al empezar la clase.", 22, TextAnchor.MiddleLeft, Theme.TextSecondary);
        hint.RectTransform.Place(Anchor.TopLeft, 48, 214, 724, 40);
        bar.GameObject.SetActive(false);
        return (bar.GameObject, send);
    }

    private static GameObject NicknameLayoutPanel(GameObject canvas, PlayerLogInUiController ui)
    {
        var panel = Widgets.NewPanel(canvas, NicknameLayout, Theme.Panel, cornerRadius: 16);
        panel.RectTransform.Place(Anchor.Center, 0, 14, 1120, 520);
        var root = panel.GameObject;

        var title = Widgets.NewText(root, "NickTitle", "¿Cómo quieres llamarte?", 36, TextAnchor.MiddleCenter, Theme.Accent, bold: true);
        title.RectTransform.Place(Anchor.Top, 0, 22, 1000, 52);
        var name = Widgets.NewInputField(root, NicknameField, "Tu apodo", 34);
        name.RectTransform.Place(Anchor.Top, 0, 86, 620, 80);
        name.CharacterLimit = FieldLimits.Apodo;
        ui.inputApodo = name;

        var pick = Widgets.NewText(root, "AvatarTitle", "Elige tu avatar", 28, TextAnchor.MiddleCenter, Theme.TextSecondary);
        pick.RectTransform.Place(Anchor.Top, 0, 184, 600, 40);

        var scroll = Widgets.NewScrollList(root, AvatarScroll, vertical: false, spacing: 0);
        scroll.RectTransform.Place(Anchor.Top, 0, 236, PageWidth, AvatarCell + 8);
        var selector = root.AddComponent<AvatarSelector>();
        selector.avatarScrollView = scroll;
        selector.nameInputField = name;
        selector.transitionCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        ui.avatarSelector = selector;

        var avatars = AvatarCatalog.All;
        for (var page = 0; page * AvatarCatalog.PerPage < avatars.Count; page++)
        {
            var pageRect = Widgets.NewRect(scroll.Content!.GameObject, "Page" + (page + 1));
            pageRect.Place(Anchor.TopLeft, 0, 0, PageWidth, AvatarCell + 8);
            var row = pageRect.GameObject.AddComponent<HorizontalLayoutGroup>();
            row.Spacing = AvatarGap;
            row.ChildAlignment = TextAnchor.MiddleLeft;
            foreach (var entry in avatars.Skip(page * AvatarCatalog.PerPage).Take(AvatarCatalog.PerPage))
            {
                AvatarEntry(pageRect.GameObject, entry);
            }
        }

        var back = SceneKit.ActionButton(root, BackButton, "◀", Theme.Card, Theme.Text, Anchor.Top, -(PageWidth / 2 + 62), 270, 76, 76, 34);
        var forward = SceneKit.ActionButton(root, ForwardButton, "▶", Theme.Card, Theme.Text, Anchor.Top, PageWidth / 2 + 62, 270, 76, 76, 34);
        back.OnClick.AddListener(selector.GoToFirstGroup);
        forward.OnClick.AddListener(selector.GoToSecondGroup);
        selector.backButton = back;
        selector.forwardButton = forward;

        var send = SceneKit.ActionButton(root, SendButton, "ENTRAR AL CURSO", Theme.Accent, Theme.AccentText, Anchor.Bottom, 0, -30, 440, 80, 32);
        selector.sendButton = send;
        name.OnValueChanged.AddListener(_ => selector.CheckIfInputIsEmpty());

        root.SetActive(false);
        return root;
    }

    private static void AvatarEntry(GameObject page, AvatarCatalog.Entry entry)
    {
        var rootImage = Widgets.NewImage(page, AvatarName(entry.Id), Color.Clear);
        rootImage.RectTransform.SetSize(AvatarCell, AvatarCell);
        var go = rootImage.GameObject;

        var idle = Widgets.NewImage(go, "Idle", Theme.Card);
        idle.CornerRadius = AvatarCell / 2 - 10;
        idle.RaycastTarget = false;
        idle.RectTransform.Place(Anchor.Center, 0, 0, AvatarCell - 20, AvatarCell - 20);

        var selected = Widgets.NewImage(go, "Selected", Theme.Accent);
        selected.CornerRadius = AvatarCell / 2;
        selected.Shadow = true;
        selected.RaycastTarget = false;
        selected.RectTransform.Place(Anchor.Center, 0, 0, AvatarCell, AvatarCell);
        var badge = Widgets.NewImage(selected.GameObject, "Tick", Theme.Go);
        badge.CornerRadius = 18;
        badge.RaycastTarget = false;
        badge.RectTransform.Place(Anchor.BottomRight, 0, 0, 36, 36);
        Widgets.NewText(badge.GameObject, "TickMark", "✔", 22, TextAnchor.MiddleCenter, Theme.Text, bold: true);
        selected.GameObject.SetActive(false);

        var picture = Widgets.NewImage(go, "Picture", Color.White, entry.Picture);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.Place(Anchor.Center, 0, 0, AvatarCell - 28, AvatarCell - 28);

        var button = go.AddComponent<Button>();
        button.TargetGraphic = picture;
        // The chosen one is not pressable, yet must not look faded.
        button.DisabledTint = Color.White;
        var item = go.AddComponent<AvatarItemList>();
        item.avatar.id = entry.Id;
        item.avatarImage = picture;
        item.idleLayout = idle;
        item.selectedLayout = selected;
        button.OnClick.AddListener(item.SelectThisInSelector);
    }
}
