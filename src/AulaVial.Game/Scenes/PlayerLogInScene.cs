/*
 * Build assembles the whole sign-in screen in code: it creates the panels, stores their widgets in
 * PlayerLogInUiController and AvatarSelector, connects the buttons to the controllers and
 * registers the animations that show and hide each panel. The code bar and the nickname panel
 * start inactive, and a connection message stays up until the bar or the error panel appears. The
 * helper methods fill the ui controller's fields as they go, so they have to run before Build
 * connects the handlers that read those fields. Class search and its panels come from
 * PlayerLogInSearch, on the same canvas and animator.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Core;
using static AulaVial.Engine.UiTree;

namespace AulaVial.Screens;

/// <summary>The player's sign-in screen: code bar, then nickname and avatar in two pages, and the error panel.</summary>
public static class PlayerLogInScene
{
    /// <summary>
    /// These names are also lookup keys: Get and GetChild find the built widgets by them, so a
    /// control and its lookup must use the same constant.
    /// </summary>
    public const string LoginBar = "LoginBar";
    public const string CodeField = "InputCodigo";
    public const string CodeButton = "BtnEnviarCodigo";
    public const string NicknameLayout = "NicknameLayout";
    public const string NicknameField = "InputApodo";
    public const string AvatarScroll = "AvatarScroll";
    public const string BackButton = "BtnAvataresAtras";
    public const string ForwardButton = "BtnAvataresAdelante";
    public const string SendButton = "BtnEnviarAvatar";
    public const string ChangeCodeButton = "BtnCambiarCodigo";
    public const string NicknameHint = "NickHint";
    public const string CheckingText = "CheckingText";
    public const string ContinueRow = "ContinueRow";

    /// <summary>The object name of the n-th "Continuar como …" control (0 the most recent).</summary>
    public static string ContinueButton(int n) => "BtnContinuar" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The round parts of an entry derive from this: the idle disc is 132 − 20 = 112 wide with
    /// radius 66 − 10 = 56, and the ring is 132 wide with radius 66, so both come out as full
    /// circles.
    /// </summary>
    private const float AvatarCell = 132;
    private const float AvatarGap = 12;
    /// <summary>
    /// One gap fewer than there are cells. With five per page, for example, 5 × 132 + 4 × 12 = 708.
    /// </summary>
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
        // Built visible, unlike the panels; hideChecking below takes it away.
        var checking = Text(CheckingText, Theme.Body.Colored(Theme.TextSecondary).Aligned(TextAnchor.MiddleCenter), "Comprobando la conexión…")
            .Size(700, 60).At(Anchor.Center).Build(canvas);

        var (bar, codeButton) = CodeBar(canvas, ui);
        // Sets ui.avatarSelector, including its sendButton, which the wiring further down uses.
        var nick = NicknameLayoutPanel(canvas, ui);
        var search = PlayerLogInSearch.Build(canvas, animator);
        var error = ErrorPanel.Build(canvas);
        ui.errorMessageText = error.Message;

        // The controller goes on after the screen controller so it finds it when it wakes.
        var controller = canvas.AddComponent<PlayerLogInSceneController>();
        controller.search = search;
        // Connected here rather than in CodeBar because the controller does not exist yet when the
        // bar is built.
        codeButton.OnClick.AddListener(controller.SendCodeToServer);
        ui.onContinue = controller.ContinueAs;
        ui.avatarSelector.sendButton.OnClick.AddListener(controller.SendAvatarToServer);
        nick.Get<Button>(ChangeCodeButton).OnClick.AddListener(controller.BackToCode);
        error.Close.OnClick.AddListener(controller.CloseErrorMessage);
        // Each call adds its component only if the environment variable names one of its modes.
        // They come after the controllers because the demos fetch those from this canvas once they
        // run.
        PlayerLogInSceneDemo.AddIfAsked(canvas);
        PlayerLogInSearchDemo.AddIfAsked(canvas);

        // Shared by the two states that can end the connection check: the code bar sliding in, or
        // an error appearing instead.
        var hideChecking = () => checking.SetActive(false);
        // The bar uses the default layer, the nickname panel layer 1 and the error panel layer 2,
        // so one can leave while another arrives. PlayerLogInSearch registers layers 3 and 4 on
        // this same animator; a new panel needs a number outside these.
        animator.AddState(PlayerLogInUiController.AppearLoginBar, PlayerScreenKit.SlideIn(bar, new Vector2(0, 40)).Call(hideChecking));
        animator.AddState(PlayerLogInUiController.DisappearLoginBar, PlayerScreenKit.SlideOut(bar, new Vector2(-160, 0)));
        // The delay gives the code bar a head start in leaving before this panel slides in from
        // the other side.
        animator.AddState(PlayerLogInUiController.AppearNicknameLayoutState, PlayerScreenKit.SlideIn(nick, new Vector2(160, 0), delay: 0.15f), layer: 1);
        animator.AddState(PlayerLogInUiController.DisappearNicknameLayoutState, PlayerScreenKit.SlideOut(nick, new Vector2(160, 0)), layer: 1);
        animator.AddState(PlayerLogInUiController.AppearErrorMessageState, error.AppearState().Call(hideChecking), layer: 2);
        animator.AddState(PlayerLogInUiController.DisappearErrorMessageState, error.DisappearState(), layer: 2);
    }

    private static void Header(GameObject canvas) =>
        Row(gap: 24,
            Panel("Sign", Theme.Surface.Colored(Theme.Accent).Rounded(Theme.CardRadius),
                Text("SignMark", new TextStyle(34, Theme.AccentText, Bold: true, TextAnchor.MiddleCenter), "AV")).Size(72, 72),
            Text("Title", Theme.Title.Sized(Theme.HeadingSize), "Entra en tu curso").Size(800, 72))
        .Named("Header").FitContent().Height(72).At(Anchor.TopLeft, 32, 24).Build(canvas);

    /// <summary>
    /// Returns the bar for its animations and the button for its click handler; the other widgets
    /// go straight into ui. The inner width is 820 − 2 × 48 = 724, which the field, gap and button
    /// fill exactly: 476 + 24 + 224.
    /// </summary>
    private static (GameObject, Button) CodeBar(GameObject canvas, PlayerLogInUiController ui)
    {
        var bar = Panel(LoginBar, Theme.Surface,
                Text("CodeLabel", Theme.Heading.Sized(30), "Código de acceso del curso").Size(724, 44).At(Anchor.TopLeft, 0, 32),
                Row(gap: 24,
                    Field(CodeField, "8 cifras", 40).Size(476, 88),
                    Button(CodeButton, "ENTRAR", Theme.Primary.Sized(32)).Size(224, 88)).Pin(top: 100).Height(88),
                Text("CodeHint", Theme.Hint, "Te lo da tu formador o formadora al empezar la clase.").Size(724, 40).At(Anchor.TopLeft, 0, 214),
                // Sign-ins stored on this device: back in without the code and the exact nickname.
                Row(gap: 24, Enumerable.Range(0, StoredSignIns.Shown).Select(n =>
                        Button(ContinueButton(n), "Continuar", Theme.Secondary.Sized(24)).Then(go =>
                        {
                            // The caption shrinks from 24 down to the minimum size, so that a
                            // longer text set later can still fit. Two 350-wide buttons and the 24
                            // gap also add up to 724.
                            var label = go.Get<Text>("Label");
                            (label.BestFit, label.MinSize, label.MaxSize) = (true, Theme.SmallSize - 2, 24);
                        }).Size(350, 64)).ToArray())
                    .Named(ContinueRow).Align(TextAnchor.MiddleLeft).Size(724, 64).At(Anchor.TopLeft, 0, 272).Hidden())
            .Pad(48, 0).Size(820, 360).At(Anchor.Center, 0, 30).Build(canvas);
        // Array position must match the number in the button's name, since that index is what
        // Continue receives.
        ui.continueButtons = [.. Enumerable.Range(0, StoredSignIns.Shown).Select(n => bar.Get<Button>(ContinueButton(n)))];
        for (var n = 0; n < ui.continueButtons.Length; n++)
        {
            // A for loop has a single variable shared by its lambdas. Without this copy each
            // button would pass the final value of n, one past the end of the array.
            var index = n;
            ui.continueButtons[n].OnClick.AddListener(() => ui.Continue(index));
        }
        // The row itself is kept as well as its buttons, because it is built hidden and has to be
        // shown as a whole.
        ui.continueRow = bar.GetChild(ContinueRow);
        var field = bar.Get<InputField>(CodeField);
        // Digits only: a code read out in groups ("3589 3666") is typed as it is heard.
        field.ContentType = ContentType.Digits;
        field.CharacterLimit = FieldLimits.CodigoDigits;
        ui.inputCode = field;
        // Last step of the build; the AppearLoginBar state brings the bar in.
        bar.SetActive(false);
        return (bar, bar.Get<Button>(CodeButton));
    }

    /// <summary>
    /// Builds the nickname field, avatar pages and arrows, and hands them to ui and to a new
    /// AvatarSelector. The returned root is used by the caller for the change-code button and the
    /// slide animations.
    /// </summary>
    private static GameObject NicknameLayoutPanel(GameObject canvas, PlayerLogInUiController ui)
    {
        var avatars = AvatarCatalog.All;
        // Rounds the page count up: 12 avatars at 5 per page give (12 + 4) / 5 = 3, the last page
        // holding two. The query is lazy, so the page nodes are made only when the loop in the
        // scroll node runs through it; going through it again would make a second set.
        var pages = Enumerable.Range(0, (avatars.Count + AvatarCatalog.PerPage - 1) / AvatarCatalog.PerPage).Select(page =>
            Row(gap: AvatarGap, avatars.Skip(page * AvatarCatalog.PerPage).Take(AvatarCatalog.PerPage).Select(AvatarEntry).ToArray())
                .Named("Page" + (page + 1)).Align(TextAnchor.MiddleLeft).Size(PageWidth, AvatarCell + 8).At(Anchor.TopLeft));
        // The arrows are 76 wide and centred 62 beyond the page edge, which leaves 62 − 38 = 24
        // between arrow and page.
        var arrowX = PageWidth / 2 + 62;
        var root = Panel(NicknameLayout, Theme.Surface,
                Text("NickTitle", Theme.Heading.Sized(36).Aligned(TextAnchor.MiddleCenter), "¿Cómo quieres llamarte?").Size(1000, 52).At(Anchor.Top, 0, 20),
                Field(NicknameField, "Tu apodo", 34).Size(620, 80).At(Anchor.Top, 0, 80),
                Text(NicknameHint, Theme.Hint.Colored(Theme.Caution).Aligned(TextAnchor.MiddleCenter)).Size(1000, 32).At(Anchor.Top, 0, 164),
                Text("AvatarTitle", Theme.Body.Colored(Theme.TextSecondary).Aligned(TextAnchor.MiddleCenter), "Elige tu avatar").Size(600, 40).At(Anchor.Top, 0, 202),
                Node(AvatarScroll, parent =>
                {
                    // Pages go into the list's own content object, which exists only once the list
                    // has been created, hence the callback. With zero spacing and pages exactly as
                    // wide as the view, moving by one PageWidth lands on a page edge.
                    var scroll = Widgets.NewScrollList(parent, AvatarScroll, vertical: false, spacing: 0);
                    foreach (var page in pages)
                    {
                        page.Build(scroll.Content!.GameObject);
                    }
                    return scroll.GameObject;
                }).Size(PageWidth, AvatarCell + 8).At(Anchor.Top, 0, 250),
                Button(BackButton, "◀", Theme.Quiet.Sized(34)).Size(76, 76).At(Anchor.Top, -arrowX, 284),
                Button(ForwardButton, "▶", Theme.Quiet.Sized(34)).Size(76, 76).At(Anchor.Top, arrowX, 284),
                Button(ChangeCodeButton, "◀ CAMBIAR CÓDIGO", Theme.Quiet.Sized(22)).Size(260, Theme.ButtonHeight).At(Anchor.BottomLeft, 32, -34),
                Button(SendButton, "ENTRAR AL CURSO", Theme.Primary.Sized(32)).Size(440, 80).At(Anchor.Bottom, 0, -30))
            .Size(1120, 560).At(Anchor.Center, 0, 26).Build(canvas);

        var name = root.Get<InputField>(NicknameField);
        name.CharacterLimit = FieldLimits.Apodo;
        // A character the font cannot draw would reach every screen as "?", and one the server refuses
        // in a name would only come back as an error: both refused here, with a word why.
        name.CharacterFilter = c => FontCoverage.Covers(c) && !TextRules.IsRefusedInName(c);
        ui.inputApodo = name;
        // The selector is given its widgets one by one after being added, so these assignments
        // must be complete before it is first used.
        var selector = root.AddComponent<AvatarSelector>();
        selector.avatarScrollView = root.Get<ScrollList>(AvatarScroll);
        selector.nameInputField = name;
        // Rises from 0 to 1 over the span 0 to 1 with a soft start and end, so it works as a
        // progress factor for the page change.
        selector.transitionCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        ui.avatarSelector = selector;
        selector.backButton = root.Get<Button>(BackButton);
        selector.forwardButton = root.Get<Button>(ForwardButton);
        // The arrows go to a fixed group, not one step back or forward: pressing the same arrow
        // twice asks for the same page again.
        selector.backButton.OnClick.AddListener(selector.GoToFirstGroup);
        selector.forwardButton.OnClick.AddListener(selector.GoToSecondGroup);
        selector.sendButton = root.Get<Button>(SendButton);
        selector.nameHint = root.Get<Text>(NicknameHint);
        // Runs on each change of the text, whether typed or set from code. A refused character has
        // its own event, because it is kept out of the text and needs a hint of its own.
        name.OnValueChanged.AddListener(_ => selector.CheckIfInputIsEmpty());
        name.OnCharacterRefused.AddListener(_ => selector.ShowHint(AvatarSelector.MsgCaracterNoValido));

        root.SetActive(false);
        return root;
    }

    /// <summary>An avatar to choose: its picture on a disc, ringed in yellow with a tick once chosen.</summary>
    private static UiNode AvatarEntry(AvatarCatalog.Entry entry) =>
        Image(AvatarName(entry.Id), Color.Clear).Add(
                Image("Idle", Theme.Card, AvatarCell / 2 - 10).ClickThrough().Size(AvatarCell - 20, AvatarCell - 20),
                Panel("Selected", new PanelStyle(Theme.Accent, AvatarCell / 2),
                    Image("Tick", Theme.Go, 18).Add(Text("TickMark", new TextStyle(22, Theme.Text, Bold: true, TextAnchor.MiddleCenter), "✔"))
                        .ClickThrough().Size(36, 36).At(Anchor.BottomRight))
                    .ClickThrough().Size(AvatarCell, AvatarCell).Hidden(),
                Picture("Picture", entry.Picture).Size(AvatarCell - 28, AvatarCell - 28))
            .Size(AvatarCell, AvatarCell)
            .Then(go =>
            {
                // The button sits on the entry's transparent root but tints the picture, so its
                // state colours show there and not on the clear background. The disc, ring and
                // tick are click-through and leave the press to the root.
                var picture = go.Get<Image>("Picture");
                var button = go.AddComponent<Button>();
                button.TargetGraphic = picture;
                // The chosen one is not pressable, yet must not look faded.
                button.DisabledTint = Color.White;
                // The item carries the avatar's id and the two layouts it switches between; a
                // click goes through it to the selector instead of being handled here.
                var item = go.AddComponent<AvatarItemList>();
                item.avatar.id = entry.Id;
                item.avatarImage = picture;
                item.idleLayout = go.Get<Image>("Idle");
                item.selectedLayout = go.Get<Image>("Selected");
                button.OnClick.AddListener(item.SelectThisInSelector);
            });
}
