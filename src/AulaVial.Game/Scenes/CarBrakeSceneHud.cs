using AulaVial.Engine;
using AulaVial.PlayerHub;
using AulaVial.Core;

namespace AulaVial.Screens;

/// <summary>
/// The brake scene's screen: speed on the left, braking distance on the right, the three attempt
/// lights and the condition's label at the top, the brake area bottom right, the demo course's
/// mode buttons down the left edge. All at the edges, so the road ahead stays clear.
/// </summary>
public static class CarBrakeSceneHud
{
    public const string BrakeArea = "BtnFrenar";
    public const string VelocityText = "TxtVelocity";
    public const string BrakeDistanceText = "TxtBrakeDistance";
    public const string ResultText = "TxtResult";
    public const string ModeText = "TxtModo";
    /// <summary>The one brake control on screen is the brake area; the name stays for those who press it by name.</summary>
    public const string BrakeButton = BrakeArea;
    public const string HintPanel = "HintPanel";
    public const string HintText = "Hint";
    public const string Hint = "Frena con ESPACIO o FRENAR y para en la zona verde";
    public const string ModeButtons = "ModeButtons";

    public sealed record Parts(Text Velocity, Text BrakeDistance, Text Result, Text Mode, Image Brake, GameObject ModeButtons, Attempts[] Lights);

    public static Parts Build(GameObject canvas)
    {
        var velocity = Gauge(canvas, "Speed", Anchor.TopLeft, 24, "km/h", VelocityText, "0");
        var distance = Gauge(canvas, "Distance", Anchor.TopRight, -24, "frenada (m)", BrakeDistanceText, "---");

        var lights = Widgets.NewPanel(canvas, "AttemptLights", Theme.Glass, cornerRadius: 14);
        lights.RectTransform.Place(Anchor.Top, 0, 20, 236, 84);
        var attempts = new Attempts[3];
        for (var i = 0; i < 3; i++)
        {
            attempts[i] = Light(lights.GameObject, "Intento" + (i + 1), -72 + i * 72);
        }

        var mode = Widgets.NewText(canvas, ModeText, "", Theme.BodySize, TextAnchor.MiddleCenter, Theme.Accent, bold: true);
        mode.RectTransform.Place(Anchor.Top, 0, 108, 420, 40);
        mode.OutlineColor = Color.Black;
        mode.OutlineWidth = 2;

        var result = Widgets.NewText(canvas, ResultText, "", Theme.BodySize + 4, TextAnchor.MiddleCenter, Theme.Text, bold: true);
        // The verdict, and under it what the meter read and where the car stopped.
        result.RectTransform.Place(Anchor.Top, 0, 150, 760, 92);
        result.OutlineColor = Color.Black;
        result.OutlineWidth = 2;
        result.GameObject.SetActive(false);

        var brake = Widgets.NewImage(canvas, BrakeArea, Theme.Stop);
        brake.CornerRadius = 90;
        brake.Shadow = true;
        brake.RectTransform.Place(Anchor.BottomRight, -36, -36, 180, 180);
        var label = Widgets.NewText(brake.GameObject, "Label", "FRENAR", 34, TextAnchor.MiddleCenter, Theme.Text, bold: true);
        label.RectTransform.Stretch();
        // On its own dark panel: white letters straight on the grey road could not be read.
        var hintPanel = Widgets.NewPanel(canvas, HintPanel, Theme.Glass, cornerRadius: 14);
        hintPanel.RectTransform.Place(Anchor.BottomLeft, 24, -36, 500, 72);
        var hint = Widgets.NewText(hintPanel.GameObject, HintText, Hint, Theme.BodySize, TextAnchor.MiddleLeft, Theme.Text, bold: true);
        hint.Wrap = true;
        hint.BestFit = true;
        hint.MinSize = Theme.SmallSize;
        hint.MaxSize = Theme.BodySize;
        hint.RectTransform.Stretch(20, 8, 20, 8);

        var modes = Widgets.NewRect(canvas, ModeButtons);
        modes.Place(Anchor.TopLeft, 24, 152, 2 * ModeButtonWidth + 8, 5 * 64 + 4 * 8);
        var grid = modes.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new System.Numerics.Vector2(ModeButtonWidth, 64);
        grid.CellSpacing = new System.Numerics.Vector2(8, 8);
        grid.Columns = 2;
        modes.GameObject.SetActive(false);
        return new Parts(velocity, distance, result, mode, brake, modes.GameObject, attempts);
    }

    private const float ModeButtonWidth = 150;

    /// <summary>A demo mode button in the left column; <paramref name="name"/> is its control's name.</summary>
    public static Button ModeButton(GameObject modeButtons, string name, string label, Action press)
    {
        // No position is set, since the grid on the parent places its children in the order they
        // are added.
        var button = Widgets.NewButton(modeButtons, name, label, Theme.Glass, Theme.Text, 20);
        button.OnClick.AddListener(press);
        return button;
    }

    /// <summary>
    /// The sign of x must suit the corner: 24 moves in from the left edge, -24 from the right. Only
    /// the number is returned, because the caption stays fixed.
    /// </summary>
    private static Text Gauge(GameObject canvas, string name, Anchor corner, float x, string unit, string valueName, string value)
    {
        var panel = Widgets.NewPanel(canvas, name, Theme.Glass, cornerRadius: 14);
        panel.RectTransform.Place(corner, x, 20, 230, 112);
        var number = Widgets.NewText(panel.GameObject, valueName, value, 56, TextAnchor.MiddleCenter, Theme.Text, bold: true);
        number.RectTransform.Place(Anchor.Top, 0, 8, 210, 66);
        var caption = Widgets.NewText(panel.GameObject, "Unit", unit, Theme.SmallSize, TextAnchor.MiddleCenter, Theme.TextSecondary);
        caption.RectTransform.Place(Anchor.Bottom, 0, -10, 210, 28);
        return number;
    }

    /// <summary>One attempt light: red, white and green discs in one place, the white one showing.</summary>
    private static Attempts Light(GameObject parent, string name, float x)
    {
        var slot = Widgets.NewRect(parent, name);
        slot.Place(Anchor.Center, x, 0, 56, 56);
        var attempt = slot.GameObject.AddComponent<Attempts>();
        // The discs fill the same slot, so just one should be active at a time; the calls below
        // start with white.
        Image Disc(string disc, Color color, bool shown)
        {
            var image = Widgets.NewImage(slot.GameObject, disc, color);
            image.CornerRadius = 28;
            image.RectTransform.Stretch();
            image.GameObject.SetActive(shown);
            return image;
        }
        attempt.imgRed = Disc("Red", Theme.Stop, false);
        attempt.imgWhite = Disc("White", Theme.RoadLine, true);
        attempt.imgGreen = Disc("Green", Theme.Go, false);
        return attempt;
    }
}
