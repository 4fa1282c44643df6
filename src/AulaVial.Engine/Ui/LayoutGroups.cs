using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// Arranges the active children of its object (those not marked IgnoreLayout), in order, each
/// at its own size. With <see cref="FitContent"/> the object's own size along the main axis
/// follows the content (for scroll list contents).
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    private Padding _padding;
    public Padding Padding { get => _padding; set => LayoutChanges.Set(this, ref _padding, value); }
    private float _spacing;
    public float Spacing { get => _spacing; set => LayoutChanges.Set(this, ref _spacing, value); }

    /// <summary>Where children sit across the main axis (and along it when they do not fill it).</summary>
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    public TextAnchor ChildAlignment { get => _childAlignment; set => LayoutChanges.Set(this, ref _childAlignment, value); }

    /// <summary>Children take the full inner width (vertical groups) or height (horizontal groups).</summary>
    private bool _childForceExpand;
    public bool ChildForceExpand { get => _childForceExpand; set => LayoutChanges.Set(this, ref _childForceExpand, value); }

    /// <summary>Resize this object along the main axis to the content's size.</summary>
    public bool FitContent
    {
        get => _fitContent;
        set
        {
            LayoutChanges.Set(this, ref _fitContent, value);
            // Rows and columns holding this one measure it by its content; the mark spares them a search.
            if (this is FlowLayoutGroup flow && GameObject is { RectTransform: { } rt })
            {
                rt.FittedFlow = value ? flow : null;
            }
        }
    }

    private bool _fitContent;

    /// <summary>
    /// Hidden children keep their place, so parts of a screen that show and hide in turn do not
    /// move the others. Off (the default), a hidden child takes no room.
    /// </summary>
    private bool _keepHiddenSlots;
    public bool KeepHiddenSlots { get => _keepHiddenSlots; set => LayoutChanges.Set(this, ref _keepHiddenSlots, value); }

    /// <summary>Size the children need with the given inner box size (canvas units).</summary>
    internal abstract Vector2 ContentSize(Vector2 box);

    /// <summary>Positions the children inside a box of the given size.</summary>
    internal abstract void Arrange(Vector2 box);

    internal void ForEachChild(List<RectTransform> into)
    {
        into.Clear();
        foreach (var child in GameObject.ChildList)
        {
            if ((!child.ActiveSelf && !KeepHiddenSlots) || child.IsPendingDestroy) continue;
            var rt = child.RectTransform;
            if (rt != null && !rt.IgnoreLayout) into.Add(rt);
        }
    }

    private protected readonly List<RectTransform> Items = new();

    /// <summary>Puts a child's top-left corner at (x, y) of this box, keeping its size.</summary>
    private protected static void PlaceChild(RectTransform rt, float x, float y, Vector2 size)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(x + rt.Pivot.X * size.X, y + rt.Pivot.Y * size.Y);
    }

    private protected static Vector2 ChildSize(RectTransform rt) => rt.AnchorMin == rt.AnchorMax ? rt.SizeDelta : rt.LocalRect.Size;
}

/// <summary>
/// Children in a line, <see cref="LayoutGroup.Spacing"/> apart: one below the other (a column)
/// or side by side (a row). Growing children share what the fixed ones leave of the length. A
/// child that is itself a row or column fitting its content is measured by its content.
/// </summary>
public abstract class FlowLayoutGroup : LayoutGroup
{
    private protected abstract bool Vertical { get; }

    private float Main(Vector2 v) => Vertical ? v.Y : v.X;
    private float Cross(Vector2 v) => Vertical ? v.X : v.Y;
    private Vector2 Join(float main, float cross) => Vertical ? new Vector2(cross, main) : new Vector2(main, cross);

    internal override Vector2 ContentSize(Vector2 box)
    {
        ForEachChild(Items);
        float main = Main(Padding.Size), cross = 0;
        for (int i = 0; i < Items.Count; i++)
        {
            var rt = Items[i];
            var s = Measure(rt, box);
            if (rt.Grow <= 0) main += Main(s);
            if (i > 0) main += Spacing;
            if (!rt.FillAcross) cross = Math.Max(cross, Cross(s));
        }
        return Join(main, ChildForceExpand ? Cross(box) : cross + Cross(Padding.Size));
    }

    internal override void Arrange(Vector2 box)
    {
        var align = AnchorMath.Point(ChildAlignment);
        float inner = Cross(box) - Cross(Padding.Size);
        float free = Math.Max(0, Main(box) - Main(ContentSize(box)));
        float grow = 0;
        foreach (var rt in Items) grow += Math.Max(0, rt.Grow);
        float at = Main(Padding.Start) + (grow > 0 ? 0 : free * Main(align));
        foreach (var rt in Items)
        {
            var s = Measure(rt, box);
            float length = rt.Grow > 0 ? free * rt.Grow / grow : Main(s);
            float across = ChildForceExpand || rt.FillAcross ? inner : Cross(s);
            var place = Join(at, Cross(Padding.Start) + (inner - across) * Cross(align));
            PlaceChild(rt, place.X, place.Y, Join(length, across));
            at += length + Spacing;
        }
    }

    // The child's size, with its content's length along the axis its own group fits (so a fitted
    // column in a column is measured this frame, not by what it fitted to in the last one).
    private static Vector2 Measure(RectTransform rt, Vector2 box)
    {
        var s = ChildSize(rt);
        if (rt.FittedFlow is { Enabled: true, FitContent: true, IsDestroyed: false } inner)
        {
            var content = inner.ContentSize(box);
            if (inner.Vertical) s.Y = content.Y;
            else s.X = content.X;
        }
        return s;
    }
}

/// <summary>Children one below the other, <see cref="LayoutGroup.Spacing"/> apart (a column).</summary>
public sealed class VerticalLayoutGroup : FlowLayoutGroup
{
    private protected override bool Vertical => true;
}

/// <summary>Children side by side, <see cref="LayoutGroup.Spacing"/> apart (a row).</summary>
public sealed class HorizontalLayoutGroup : FlowLayoutGroup
{
    private protected override bool Vertical => false;
}

/// <summary>
/// Children in equal cells, row by row (left to right, then down). <see cref="Columns"/> fixes
/// the column count; 0 fits as many as the width allows. With <see cref="FillColumnsFirst"/> the
/// cells go top to bottom, then right (<see cref="Rows"/> per column), for horizontal scrolling.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    public Vector2 CellSize { get => _cellSize; set => LayoutChanges.Set(this, ref _cellSize, value); }
    private Vector2 _cellSpacing;
    public Vector2 CellSpacing { get => _cellSpacing; set => LayoutChanges.Set(this, ref _cellSpacing, value); }
    private int _columns;
    public int Columns { get => _columns; set => LayoutChanges.Set(this, ref _columns, value); }
    private bool _fillColumnsFirst;
    public bool FillColumnsFirst { get => _fillColumnsFirst; set => LayoutChanges.Set(this, ref _fillColumnsFirst, value); }
    private int _rows = 1;
    public int Rows { get => _rows; set => LayoutChanges.Set(this, ref _rows, value); }

    private (int Cols, int Rows) Grid(Vector2 box, int count)
    {
        if (FillColumnsFirst)
        {
            int rows = Math.Max(1, Rows);
            return ((count + rows - 1) / rows, rows);
        }
        int cols = Columns > 0 ? Columns
            : Math.Max(1, (int)((box.X - Padding.Horizontal + CellSpacing.X) / (CellSize.X + CellSpacing.X)));
        return (cols, (count + cols - 1) / cols);
    }

    internal override Vector2 ContentSize(Vector2 box)
    {
        ForEachChild(Items);
        var (cols, rows) = Grid(box, Items.Count);
        if (Items.Count == 0) return new Vector2(Padding.Horizontal, Padding.Vertical);
        if (!FillColumnsFirst) cols = Math.Min(cols, Items.Count);
        return new Vector2(
            Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * CellSpacing.X,
            Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y);
    }

    internal override void Arrange(Vector2 box)
    {
        ForEachChild(Items);
        var (cols, rows) = Grid(box, Items.Count);
        for (int i = 0; i < Items.Count; i++)
        {
            int col = FillColumnsFirst ? i / rows : i % cols;
            int row = FillColumnsFirst ? i % rows : i / cols;
            PlaceChild(Items[i],
                Padding.Left + col * (CellSize.X + CellSpacing.X),
                Padding.Top + row * (CellSize.Y + CellSpacing.Y), CellSize);
        }
    }
}
