using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// A clipped viewport over a larger <see cref="Content"/> (usually laid out by a layout group
/// with FitContent). Scrolls vertically and/or horizontally by wheel, drag or code. Positions
/// are normalized: 0 shows the start (top or left), 1 the end (bottom or right).
/// </summary>
public sealed class ScrollList : UiBehaviour
{
    private Vector2 _normalized;

    private bool _vertical = true;
    public bool Vertical { get => _vertical; set => LayoutChanges.Set(this, ref _vertical, value); }
    private bool _horizontal;
    public bool Horizontal { get => _horizontal; set => LayoutChanges.Set(this, ref _horizontal, value); }

    /// <summary>The scrolled child (its rectangle is placed by the list).</summary>
    private RectTransform? _content;
    public RectTransform? Content { get => _content; set => LayoutChanges.Set(this, ref _content, value); }

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 48;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 NormalizedPosition
    {
        get => _normalized;
        set
        {
            var v = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            if (v == _normalized) return;
            _normalized = v;
            LayoutChanges.Mark(GameObjectOrNull);
            OnValueChanged.Invoke(v);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => _normalized.X;
        set => NormalizedPosition = new Vector2(value, _normalized.Y);
    }

    public float VerticalNormalizedPosition
    {
        get => _normalized.Y;
        set => NormalizedPosition = new Vector2(_normalized.X, value);
    }

    /// <summary>Content size at the last layout (canvas units).</summary>
    public Vector2 ContentSize { get; internal set; }

    /// <summary>Viewport size at the last layout (canvas units).</summary>
    public Vector2 ViewportSize => RectTransform.LocalRect.Size;

    /// <summary>How far the content can move on each axis.</summary>
    public Vector2 ScrollRange => Vector2.Max(Vector2.Zero, ContentSize - ViewportSize);

    /// <summary>Current offset of the content in canvas units.</summary>
    public Vector2 Offset => _normalized * ScrollRange;

    /// <summary>Scrolls by a distance in canvas units (positive: towards the end).</summary>
    public void ScrollBy(Vector2 delta)
    {
        var range = ScrollRange;
        var off = Offset + new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
        NormalizedPosition = new Vector2(range.X > 0 ? off.X / range.X : 0, range.Y > 0 ? off.Y / range.Y : 0);
    }

    /// <summary>Scrolls so that <paramref name="item"/> (a widget inside the content) is in view.</summary>
    public void ScrollTo(RectTransform item)
    {
        if (Content == null) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform);
        var content = Content.WorldRect;
        var target = item.WorldRect;
        var s = Content.WorldScale;
        float x = (target.X - content.X) / Math.Max(s.X, 1e-6f), y = (target.Y - content.Y) / Math.Max(s.Y, 1e-6f);
        float w = target.Width / Math.Max(s.X, 1e-6f), h = target.Height / Math.Max(s.Y, 1e-6f);
        var view = ViewportSize;
        var off = Offset;
        if (Horizontal)
        {
            if (x < off.X) off.X = x;
            else if (x + w > off.X + view.X) off.X = x + w - view.X;
        }
        if (Vertical)
        {
            if (y < off.Y) off.Y = y;
            else if (y + h > off.Y + view.Y) off.Y = y + h - view.Y;
        }
        var range = ScrollRange;
        NormalizedPosition = new Vector2(range.X > 0 ? off.X / range.X : 0, range.Y > 0 ? off.Y / range.Y : 0);
    }
}
