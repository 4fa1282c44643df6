/*
 * Builds the circuit's whole screen in code under one canvas and returns what the scene has to
 * wire. Build makes the driving widgets first and the introduction and statistics layouts after
 * them, so that these lie on top; each helper makes one piece and returns the widgets needed
 * outside it. Build then registers the layouts' animator states and puts a CarCircuitUiController,
 * filled with the texts, buttons and icons, on the controller object. Clicks are not bound here:
 * the scene does that from the returned Parts. Both layouts start inactive and come into view
 * through their states.
 */
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Circuit;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.PlayerHub;

namespace AulaVial.Screens.Circuit;

/// <summary>
/// The circuit's screen. At the edges, so the road ahead stays clear: speed top left, braking
/// distance top right, the attempt lights between them, the phone navigator mounted on the
/// right, the brake on the left, and the two turn buttons in the bottom corners where the thumbs
/// are. Over them, the introduction and the statistics.
/// </summary>
public static class CarCircuitHud
{
    /// <summary>
    /// These are the names given to the objects in the tree, not words shown to the player; a
    /// search by name has to use the same constant.
    /// </summary>
    public const string LeftButton = "BtnIzquierda";
    public const string RightButton = "BtnDerecha";
    public const string BrakeButton = "BtnFrenar";
    public const string StartButton = "BtnEmpezar";
    public const string BackButton = "BtnVolverAlPanel";
    public const string VelocityText = "TxtVelocity";
    public const string BrakeDistanceText = "TxtBrakeDistance";
    public const string IntroLayout = "InitLayout";
    public const string NoticeText = "TxtAviso";
    public const string StatsLayout = "StatsLayout";
    public const string ReactionText = "TxtReaction";
    public const string Phone = "Phone";
    public const string MapLayout = "MapLayout";
    public const string MessageLayout = "MessageLayout";
    public const string LeftArrow = "LeftArrow";
    public const string RightArrow = "RightArrow";

    public const string IntroTitle = "CIRCUITO CON GPS";
    public const string IntroText = "El coche conduce solo por la ciudad. En cada cruce el GPS te dice por dónde ir: "
        + "pulsa la flecha del giro antes de llegar. Al final, frena para parar dentro de la zona verde.";
    public const string StatsTitle = "RESULTADOS DEL SIMULADOR";
    public const string MessageSender = "Laura";
    public const string MessageBody = "¿Dónde estás? Llámame en cuanto puedas, es urgente";

    private static readonly Color Glass = Theme.Glass;
    private static readonly Color PhoneBody = Color.FromHex("#15171B");
    private static readonly Color IconColor = Color.FromHex("#1F5FAD");

    /// <summary>
    /// Holds what the scene connects to its managers and click handlers. The texts, the turn icons
    /// and the notice are left out because Build gives them straight to the CarCircuitUiController.
    /// </summary>
    public sealed record Parts(CarCircuitUiController Ui, GpsController Gps, Button Left, Button Right, Image Brake, Button Start, Button Back,
        Attempts[] Lights, StatsManager Stats);

    public static Parts Build(GameObject canvas, GameObject controllerObject)
    {
        // The sign of the x offset follows the corner: +24 moves in from the left edge, -24 in
        // from the right. The values given here stand until the screen controller writes to the
        // returned texts.
        var velocity = Gauge(canvas, "Speed", Anchor.TopLeft, 24, "km/h", VelocityText, "0");
        var brakeDistance = Gauge(canvas, "Distance", Anchor.TopRight, -24, "frenada (m)", BrakeDistanceText, "---");

        var lights = Widgets.NewPanel(canvas, "AttemptLights", Glass, cornerRadius: 14);
        lights.RectTransform.Place(Anchor.Top, 0, 20, 236, 84);
        // The scene reads entries 0, 1 and 2 by index to fill its AttemptsManager, so the length
        // and the left-to-right order have to stay in step with it.
        var attempts = new Attempts[3];
        for (var i = 0; i < 3; i++)
        {
            // The centres fall at -72, 0 and 72. With slots 56 wide that leaves 16 between lights,
            // and the row of 200 leaves 18 at either end of the 236 panel.
            attempts[i] = Light(lights.GameObject, "Intento" + (i + 1), -72 + i * 72);
        }

        var gps = PhoneNavigator(canvas);

        // A plain image rather than a button: the scene adds a BrakeTouch to this object, so the
        // returned Image has to be the disc itself and not its label.
        var brake = Widgets.NewImage(canvas, BrakeButton, Theme.Stop);
        // Half of the 160 side, which makes the square a circle; change the two together.
        brake.CornerRadius = 80;
        brake.Shadow = true;
        brake.RectTransform.Place(Anchor.Left, 24, -20, 160, 160);
        var brakeLabel = Widgets.NewText(brake.GameObject, "Label", "FRENAR", 30, TextAnchor.MiddleCenter, Theme.Text, bold: true);
        brakeLabel.RectTransform.Stretch();
        var hint = Widgets.NewText(canvas, "Hint", "o ESPACIO", Theme.SmallSize, TextAnchor.MiddleCenter, Theme.TextSecondary);
        // Offsets grow downwards from the middle of the left edge. The brake, centred at -20 and
        // 160 high, ends at 60; the hint, centred at 84 and 30 high, starts at 69, just below it.
        hint.RectTransform.Place(Anchor.Left, 24, 84, 160, 30);
        hint.OutlineColor = Color.Black;
        hint.OutlineWidth = 1;

        var (left, leftIcon) = TurnButton(canvas, LeftButton, Anchor.BottomLeft, 24, PhoneArt.LeftArrow, "IZQUIERDA");
        var (right, rightIcon) = TurnButton(canvas, RightButton, Anchor.BottomRight, -24, PhoneArt.RightArrow, "DERECHA");

        // Both layouts are made after the driving widgets because later children are drawn over
        // earlier ones; built sooner, their shade would lie under the gauges and buttons.
        var (start, notice, intro) = Introduction(canvas);
        var (stats, back, reaction, statsRoot) = Statistics(canvas);

        // The animator sits on the canvas and not on a layout, since the layouts start inactive
        // and are switched on by the animator's own recipes.
        var animator = canvas.AddComponent<Animator>();
        var introGroup = intro.GetComponent<CanvasGroup>()!;
        animator.AddState(CarCircuitUiController.ShowInitLayoutState, new AnimationRecipe()
            .Show(intro).Fade(introGroup, 0, 1, 0.3f).Scale(intro.RectTransform!, new(0.96f, 0.96f), new(1, 1), 0.3f));
        // The time given to Hide equals the length of the fade, so the layout is switched off only
        // once it is fully transparent. Change both numbers together, or the fade is cut short or
        // the invisible layout lingers.
        animator.AddState(CarCircuitUiController.HideInitLayoutState, new AnimationRecipe()
            .Fade(introGroup, 1, 0, 0.25f).Hide(intro, 0.25f));
        var statsGroup = statsRoot.GetComponent<CanvasGroup>()!;
        // Layer 1 keeps this state apart from the introduction's states on layer 0. It fades and
        // scales the full-screen shade, so the statistics panel inside moves with it.
        animator.AddState(CarCircuitUiController.ShowStatsLayoutState, new AnimationRecipe()
            .Show(statsRoot).Fade(statsGroup, 0, 1, 0.35f).Scale(statsRoot.RectTransform!, new(0.96f, 0.96f), new(1, 1), 0.35f), layer: 1);
        // Added only after the animator has its states and all the widgets exist, so the
        // controller gets complete references.
        var ui = controllerObject.AddComponent(new CarCircuitUiController
        {
            uiAnimator = animator,
            txtVelocity = velocity,
            txtBrakeDistance = brakeDistance,
            gpsController = gps,
            btnLeft = left,
            leftIcon = leftIcon,
            btnRight = right,
            rightIcon = rightIcon,
            txtNotice = notice,
            txtReaction = reaction,
        });
        return new Parts(ui, gps, left, right, brake, start, back, attempts, stats);
    }

    /// <summary>
    /// Makes one corner panel with a large value over a small unit, and returns only the value
    /// because the unit stays fixed. In the height of 112 the value takes 8 to 74 and the caption
    /// 74 to 102, so a taller number would run into the caption.
    /// </summary>
    private static Text Gauge(GameObject canvas, string name, Anchor corner, float x, string unit, string valueName, string value)
    {
        var panel = Widgets.NewPanel(canvas, name, Glass, cornerRadius: 14);
        panel.RectTransform.Place(corner, x, 20, 230, 112);
        var number = Widgets.NewText(panel.GameObject, valueName, value, 56, TextAnchor.MiddleCenter, Theme.Text, bold: true);
        number.RectTransform.Place(Anchor.Top, 0, 8, 210, 66);
        var caption = Widgets.NewText(panel.GameObject, "Unit", unit, Theme.SmallSize, TextAnchor.MiddleCenter, Theme.TextSecondary);
        caption.RectTransform.Place(Anchor.Bottom, 0, -10, 210, 28);
        return number;
    }

    /// <summary>
    /// Makes one attempt light as three discs of equal size stacked in one slot, and an Attempts
    /// component that holds them. The colour is changed by choosing which disc is active, not by
    /// tinting one.
    /// </summary>
    private static Attempts Light(GameObject parent, string name, float x)
    {
        var slot = Widgets.NewRect(parent, name);
        slot.Place(Anchor.Center, x, 0, 56, 56);
        var attempt = slot.GameObject.AddComponent<Attempts>();
        Image Disc(string disc, Color color, bool shown, string mark)
        {
            var image = Widgets.NewImage(slot.GameObject, disc, color);
            image.CornerRadius = 28;
            image.RectTransform.Stretch();
            image.GameObject.SetActive(shown);
            // The white disc passes an empty mark and so gets no text child; red and green carry a
            // sign as well, so the result does not rest on colour alone.
            if (mark.Length > 0)
            {
                Widgets.NewText(image.GameObject, "Mark", mark, 28, TextAnchor.MiddleCenter, Theme.Text, bold: true);
            }
            return image;
        }
        attempt.imgRed = Disc("Red", Theme.Stop, false, "✘");
        // The only disc that starts active, so a new light shows white before there is a result.
        attempt.imgWhite = Disc("White", new Color(0.92f, 0.93f, 0.95f), true, "");
        attempt.imgGreen = Disc("Green", Theme.Go, false, "✔");
        return attempt;
    }

    /// <summary>A phone in a dashboard holder: black bezel, the map (route and turn arrow) or the incoming message.</summary>
    private static GpsController PhoneNavigator(GameObject canvas)
    {
        var phone = Widgets.NewPanel(canvas, Phone, PhoneBody, cornerRadius: 28);
        phone.RectTransform.Place(Anchor.Right, -24, -22, 252, 396);
        phone.GameObject.AddComponent<ObjectShake>();
        var speaker = Widgets.NewImage(phone.GameObject, "Speaker", new Color(0.3f, 0.3f, 0.33f));
        speaker.CornerRadius = 3;
        speaker.RectTransform.Place(Anchor.Top, 0, 12, 60, 6);
        // The body of 252 by 396 leaves a bezel around this area: 12 at each side, 28 above and
        // 396 - 28 - 348 = 20 below. The speaker, from 12 to 18, fits in the upper strip.
        var screen = Widgets.NewRect(phone.GameObject, "Screen");
        screen.Place(Anchor.Top, 0, 28, 228, 348);

        // The controller sits on the phone's own object, not on one of the two layouts, so it
        // stays active whichever layout is hidden. Its fields are filled in step by step below.
        var gps = phone.GameObject.AddComponent<GpsController>();
        gps.audioSource = phone.GameObject.AddComponent<AudioSource>();
        gps.leftAudio = ContentLibrary.Sound("gps_izquierda");
        gps.rightAudio = ContentLibrary.Sound("gps_derecha");
        gps.callAudio = ContentLibrary.Sound("phone_call");

        var mapLayout = Widgets.NewImage(screen.GameObject, MapLayout, Color.White, PhoneArt.Map);
        mapLayout.RectTransform.Stretch();
        var bar = Widgets.NewImage(mapLayout.GameObject, "NextTurnBar", Theme.Go);
        bar.RectTransform.Place(Anchor.Top, 0, 0, 228, 112);
        // The caption for when no turn is announced. It is never switched off here: an active
        // arrow panel covers it, and it shows again once the arrow is hidden.
        var barText = Widgets.NewText(bar.GameObject, "NextTurnText", "Sigue recto", 24, TextAnchor.LowerCenter, Theme.Text, bold: true);
        barText.RectTransform.Stretch(6, 6, 6, 8);
        // Both arrows are children of the bar and made after its caption, which puts them on top
        // of it. They fill the same rectangle, so just one should be active at a time.
        gps.leftArrow = Arrow(bar.GameObject, LeftArrow, PhoneArt.LeftArrow, "Gire a la izquierda");
        gps.rightArrow = Arrow(bar.GameObject, RightArrow, PhoneArt.RightArrow, "Gire a la derecha");
        var eta = Widgets.NewText(mapLayout.GameObject, "Eta", "3 min · 1,2 km", 20, TextAnchor.MiddleCenter, Theme.AccentText, bold: true);
        eta.RectTransform.Place(Anchor.Bottom, 0, -6, 228, 34);

        var message = Widgets.NewImage(screen.GameObject, MessageLayout, Color.FromHex("#0B141A"));
        // Fills the same screen area as the map, and the GPS controller switches between the two
        // as whole objects.
        message.RectTransform.Stretch();
        var head = Widgets.NewImage(message.GameObject, "ChatHead", Color.FromHex("#1F2C34"));
        head.RectTransform.Place(Anchor.Top, 0, 0, 228, 70);
        var avatar = Widgets.NewImage(head.GameObject, "Avatar", Theme.Caution);
        avatar.CornerRadius = 20;
        avatar.RectTransform.Place(Anchor.Left, 10, 0, 40, 40);
        Widgets.NewText(avatar.GameObject, "Initial", "L", 24, TextAnchor.MiddleCenter, Theme.AccentText, bold: true);
        var sender = Widgets.NewText(head.GameObject, "Sender", MessageSender, 24, TextAnchor.MiddleLeft, Theme.Text, bold: true);
        sender.RectTransform.Place(Anchor.Left, 60, 0, 160, 40);
        var bubble = Widgets.NewPanel(message.GameObject, "Bubble", Color.FromHex("#1F2C34"), cornerRadius: 12, shadow: false);
        bubble.RectTransform.Place(Anchor.Top, -4, 92, 200, 150);
        var body = Widgets.NewText(bubble.GameObject, "Body", MessageBody, 22, TextAnchor.UpperLeft, Theme.Text);
        body.Wrap = true;
        body.RectTransform.Stretch(12, 10, 12, 10);
        var ring = Widgets.NewText(message.GameObject, "Incoming", "NUEVO MENSAJE", 20, TextAnchor.MiddleCenter, Theme.Go, bold: true);
        ring.RectTransform.Place(Anchor.Bottom, 0, -16, 220, 30);
        gps.mapLayout = mapLayout.GameObject;
        gps.messageLayout = message.GameObject;
        // Comes after both layout fields are set, since the controller needs them to switch. With
        // the arrows then switched off, the phone starts on the map with the plain caption
        // showing.
        gps.SetLayout(GpsController.Layout.Map);
        gps.leftArrow.SetActive(false);
        gps.rightArrow.SetActive(false);
        return gps;
    }

    /// <summary>
    /// Makes a full-size panel in the bar's own colour, with the icon above the spoken instruction
    /// in words. The opaque background matters: it hides the caption underneath. The root is
    /// returned so that one SetActive call shows or hides icon and words together.
    /// </summary>
    private static GameObject Arrow(GameObject bar, string name, Texture texture, string words)
    {
        // Drawn over the plain caption while it shows.
        var root = Widgets.NewImage(bar, name, Theme.Go);
        root.RectTransform.Stretch();
        var icon = Widgets.NewImage(root.GameObject, "Icon", Color.White, texture);
        icon.RectTransform.Place(Anchor.Top, 0, 4, 76, 76);
        var label = Widgets.NewText(root.GameObject, "Words", words, 20, TextAnchor.LowerCenter, Theme.Text, bold: true);
        label.RectTransform.Stretch(4, 4, 4, 6);
        return root.GameObject;
    }

    /// <summary>
    /// Makes a white button with an arrow above its word. The icon is returned apart from the
    /// button because the screen controller holds both, one pair for each side.
    /// </summary>
    private static (Button, Image) TurnButton(GameObject canvas, string name, Anchor corner, float x, Texture arrow, string words)
    {
        var button = Widgets.NewButton(canvas, name, "", Color.White, Theme.AccentText, 24);
        button.RectTransform.Place(corner, x, -24, 250, 150);
        button.GameObject.GetComponent<Image>()!.CornerRadius = 24;
        // The chosen and the dimmed button keep the colours the screen gives them once locked.
        button.DisabledTint = Color.White;
        // The button is created with an empty text, and its own label is then filled and moved to
        // the lower edge. In the height of 150 the icon takes 8 to 104 and the label 106 to 140,
        // so they do not overlap.
        var label = button.Label!;
        label.Value = words;
        label.RectTransform.Place(Anchor.Bottom, 0, -10, 230, 34);
        label.Color = Theme.AccentText;
        var icon = Widgets.NewImage(button.GameObject, "Icon", IconColor, arrow);
        icon.RectTransform.Place(Anchor.Top, 0, 8, 96, 96);
        return (button, icon);
    }

    /// <summary>
    /// Makes the introduction as a card on a dark full-screen shade. The returned root is the
    /// shade, not the card, so showing, fading or hiding it takes in both.
    /// </summary>
    private static (Button Start, Text Notice, GameObject Root) Introduction(GameObject canvas)
    {
        var shade = Widgets.NewImage(canvas, IntroLayout, new Color(0, 0, 0, 0.55f));
        shade.RectTransform.Stretch();
        // Build fetches this group from the returned root to fade the layout, so it has to stay on
        // the shade.
        shade.GameObject.AddComponent<CanvasGroup>();
        var card = Widgets.NewPanel(shade.GameObject, "Card", Theme.Panel, 16);
        card.RectTransform.Place(Anchor.Center, 0, 0, 820, 500);
        var title = Widgets.NewText(card.GameObject, "Title", IntroTitle, Theme.TitleSize, TextAnchor.MiddleCenter, Theme.Accent, bold: true);
        title.RectTransform.Place(Anchor.Top, 0, 28, 760, 64);
        var text = Widgets.NewText(card.GameObject, "Description", IntroText, Theme.BodySize, TextAnchor.UpperCenter, Theme.Text);
        text.Wrap = true;
        text.RectTransform.Place(Anchor.Top, 0, 110, 740, 170);
        var notice = Widgets.NewText(card.GameObject, NoticeText, "", 24, TextAnchor.MiddleCenter, Theme.Caution, bold: true);
        notice.Wrap = true;
        // Its place is kept free even while it is hidden: it ends at 282 + 72 = 354, and the
        // button starts at 500 - 32 - 76 = 392, so showing the notice moves nothing.
        notice.RectTransform.Place(Anchor.Top, 0, 282, 740, 72);
        notice.GameObject.SetActive(false);
        var start = UiTree.Button(StartButton, "EMPEZAR", Theme.Primary.Sized(32)).Size(320, 76).At(Anchor.Bottom, 0, -32)
            .Build(card.GameObject).GetComponent<Button>()!;
        shade.GameObject.SetActive(false);
        return (start, notice, shade.GameObject);
    }

    /// <summary>
    /// Wraps the shared statistics panel in a shade and adapts it to the circuit with its own
    /// title, the reaction text and the way back. The StatsManager sits on the inner panel, while
    /// the last value returned is the shade, the object to show and fade.
    /// </summary>
    private static (StatsManager, Button, Text, GameObject) Statistics(GameObject canvas)
    {
        var shade = Widgets.NewImage(canvas, StatsLayout, new Color(0, 0, 0, 0.6f));
        shade.RectTransform.Stretch();
        shade.GameObject.AddComponent<CanvasGroup>();
        // Eight rows: the seven brake runs and the circuit, in the table's height at full letter size.
        var stats = StatsPanel.Build(shade.GameObject, BrakeRuns.Count + 1);
        var panel = stats.GameObject;
        // The quoted string is the name of the panel's title object, while the constant of the
        // same name is the text written into it. If StatsPanel renamed that object, this lookup
        // would give null and building the screen would fail here.
        panel.FindChild("StatsTitle")!.GetComponent<Text>()!.Value = StatsTitle;
        var footer = panel.FindChild(StatsPanel.FooterName)!;
        // The lesson of the obstacle takes up to three lines: the reaction, the metres it cost, the metres left.
        var reaction = Widgets.NewText(footer, ReactionText, "", 22, TextAnchor.MiddleLeft, Theme.Caution, bold: true);
        reaction.Wrap = true;
        // Lets the letters shrink from 22 to 17 so that a long message fits the fixed box of 540
        // by 84.
        reaction.BestFit = true;
        reaction.MinSize = 17;
        reaction.MaxSize = 22;
        reaction.RectTransform.Place(Anchor.Left, 0, 0, 540, 84);
        // Anchored right, opposite the reaction text: 540 + 280 = 820, so the footer must be at
        // least that wide to keep the two apart.
        var back = UiTree.Button(BackButton, "VOLVER AL PANEL", Theme.Primary.Sized(26)).Size(280, 68).At(Anchor.Right, 0, 0)
            .Build(footer).GetComponent<Button>()!;
        // Only the shade is switched off; the panel inside keeps its own state and appears with it
        // when the statistics state shows the shade.
        shade.GameObject.SetActive(false);
        return (stats, back, reaction, shade.GameObject);
    }
}
