using AulaVial.Engine;
using AulaVial.Core;

namespace AulaVial.Car.Brake;

/// <summary>
/// The drunk effect to look at on its own: the same look and drawing at whatever strength its
/// fields hold, with a caption at the top naming the kind of double image shown.
/// </summary>
public class Demo : DrunkVision
{
    public const string CaptionName = "DemoCaption";

    /// <summary>The caption's text; the caption box is 350 × 25, centred at the top.</summary>
    public Text caption = null!;

    protected override void Awake()
    {
        base.Awake();
        var canvas = Widgets.NewCanvas(Scene, CaptionName, sortOrder: 50, parent: GameObject);
        var box = Widgets.NewPanel(canvas.GameObject, "CaptionBox", new Color(0f, 0f, 0f, 0.6f), 6, shadow: false);
        box.RectTransform.Place(Anchor.TopLeft, Canvas.ReferenceWidth / 2f - 175f, 10f, 350f, 25f);
        caption = Widgets.NewText(box.GameObject, "CaptionText", "", 20, TextAnchor.MiddleCenter, Theme.Text);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        caption.Value = CaptionFor(m_Type);
    }

    public static string CaptionFor(EType type) => type == EType.ET_Rotated ? "Doble imagen: girada" : "Doble imagen: partida";
}
