using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// Layout rectangle of a widget, relative to its parent's rectangle, in reference-canvas units
/// (1280x720, origin top-left, y down). Anchors are fractions of the parent (0,0 top-left, 1,1
/// bottom-right); the pivot is a fraction of this rectangle. Size = anchor span × parent size +
/// <see cref="SizeDelta"/>; the pivot sits at the anchor point (interpolated by the pivot) plus
/// <see cref="AnchoredPosition"/>. <see cref="Scale"/> scales this widget and its children about
/// the pivot (zoom animations). The layout pass fills the resolved members each frame.
/// </summary>
public sealed class RectTransform : UiBehaviour
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMin { get => _anchorMin; set => LayoutChanges.Set(this, ref _anchorMin, value); }
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get => _anchorMax; set => LayoutChanges.Set(this, ref _anchorMax, value); }
    private Vector2 _pivot = new(0.5f, 0.5f);
    public Vector2 Pivot { get => _pivot; set => LayoutChanges.Set(this, ref _pivot, value); }
    private Vector2 _anchoredPosition;
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => LayoutChanges.Set(this, ref _anchoredPosition, value); }
    private Vector2 _sizeDelta = new(100, 100);
    public Vector2 SizeDelta { get => _sizeDelta; set => LayoutChanges.Set(this, ref _sizeDelta, value); }
    private Vector2 _scale = Vector2.One;
    public Vector2 Scale { get => _scale; set => LayoutChanges.Set(this, ref _scale, value); }

    /// <summary>Layout groups leave this widget where it is.</summary>
    private bool _ignoreLayout;
    public bool IgnoreLayout { get => _ignoreLayout; set => LayoutChanges.Set(this, ref _ignoreLayout, value); }

    /// <summary>
    /// In a row or column: this widget's share of the length left over by the fixed-size
    /// children (0 keeps its own size). A growing widget's own length is not counted.
    /// </summary>
    private float _grow;
    public float Grow { get => _grow; set => LayoutChanges.Set(this, ref _grow, value); }

    /// <summary>In a row or column: this widget takes the group's full inner height (rows) or width (columns).</summary>
    private bool _fillAcross;
    public bool FillAcross { get => _fillAcross; set => LayoutChanges.Set(this, ref _fillAcross, value); }

    // ---- resolved by the layout pass ----

    /// <summary>Unscaled rectangle relative to the parent's top-left corner.</summary>
    public Rect LocalRect { get; internal set; }

    /// <summary>On-canvas rectangle after all scales.</summary>
    public Rect WorldRect { get; internal set; }

    public Vector2 WorldScale { get; internal set; } = Vector2.One;

    /// <summary>Visible area allowed by scrolling ancestors (<see cref="Rect.Infinite"/> when none).</summary>
    public Rect ClipRect { get; internal set; } = Rect.Infinite;

    /// <summary>Product of the alphas of the canvas groups above (and on) this object.</summary>
    public float GroupAlpha { get; internal set; } = 1;

    public bool GroupInteractable { get; internal set; } = true;
    public bool GroupBlocksRaycasts { get; internal set; } = true;

    /// <summary>The canvas this widget is drawn on (null when not under a canvas).</summary>
    public Canvas? Canvas { get; internal set; }

    // What the layout pass found on this object, for the renderer and hit tests.
    internal Graphic? DrawGraphic;
    internal Selectable? DrawSelectable;
    internal ScrollList? DrawScroll;

    // The row or column on this object that fits its content, if any (set by the group).
    internal FlowLayoutGroup? FittedFlow;

    /// <summary>The graphic drawn for this object (last layout).</summary>
    public Graphic? Graphic => DrawGraphic;

    /// <summary>The user-operated widget on this object (last layout).</summary>
    public Selectable? Selectable => DrawSelectable;

    /// <summary>Unscaled size as last laid out.</summary>
    public Vector2 Size => LocalRect.Size;

    // ---- placement helpers (return this for chaining) ----

    /// <summary>
    /// Fixed-size placement at one of nine anchor points of the parent: the same point of this
    /// rectangle sits at the parent's point, moved by (x, y). Place(Anchor.TopLeft, 24, 24, 200, 64)
    /// is 24 units in from the parent's top-left corner.
    /// </summary>
    public RectTransform Place(Anchor anchor, float x, float y, float width, float height)
    {
        var p = AnchorMath.Point(anchor);
        AnchorMin = AnchorMax = Pivot = p;
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>Fills the parent, less the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>Full parent width (less margins), fixed height, <paramref name="top"/> below the parent's top.</summary>
    public RectTransform StretchWidth(float top, float height, float left = 0, float right = 0)
    {
        AnchorMin = new Vector2(0, 0);
        AnchorMax = new Vector2(1, 0);
        Pivot = new Vector2(0.5f, 0);
        SizeDelta = new Vector2(-(left + right), height);
        AnchoredPosition = new Vector2((left - right) / 2, top);
        return this;
    }

    /// <summary>
    /// Anchors this rectangle to its parent's edges. Per axis give at most two of the near edge's
    /// distance, the far edge's distance and the size: both edges stretch with the parent, one
    /// edge and a size hold to that edge, a size alone is centred, nothing fills. Pin(left: 0,
    /// width: 480, top: 0, bottom: 0) is a full-height strip along the left edge.
    /// </summary>
    /// <exception cref="ArgumentException">An axis has both edges and a size.</exception>
    public RectTransform Pin(float? left = null, float? top = null, float? right = null, float? bottom = null,
        float? width = null, float? height = null)
    {
        var x = PinAxis(left, right, width, "left, right and width");
        var y = PinAxis(top, bottom, height, "top, bottom and height");
        AnchorMin = new Vector2(x.AnchorMin, y.AnchorMin);
        AnchorMax = new Vector2(x.AnchorMax, y.AnchorMax);
        Pivot = new Vector2(x.Pivot, y.Pivot);
        SizeDelta = new Vector2(x.Size, y.Size);
        AnchoredPosition = new Vector2(x.Position, y.Position);
        return this;
    }

    private static (float AnchorMin, float AnchorMax, float Pivot, float Size, float Position) PinAxis(float? near, float? far, float? size, string names)
    {
        return (near, far, size) switch
        {
            ({ }, { }, { }) => throw new ArgumentException("Pin takes at most two of " + names + "."),
            ({ } n, _, { } s) => (0, 0, 0, s, n),
            (_, { } f, { } s) => (1, 1, 1, s, -f),
            (_, _, { } s) => (0.5f, 0.5f, 0.5f, s, 0),
            _ => (0, 1, 0.5f, -((near ?? 0) + (far ?? 0)), ((near ?? 0) - (far ?? 0)) / 2),
        };
    }

    /// <summary>Sets the size, keeping anchors and position.</summary>
    public RectTransform SetSize(float width, float height)
    {
        SizeDelta = new Vector2(width, height);
        return this;
    }
}
