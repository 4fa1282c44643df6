using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// Arranges the active children of its object (those not marked IgnoreLayout), in order, each
/// at its own size. With <see cref="FitContent"/> the object's own size along the main axis
/// follows the content (for scroll list contents).
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    public Padding Padding { get; set; }
    public float Spacing { get; set; }

    /// <summary>Where children sit across the main axis (and along it when they do not fill it).</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Children take the full inner width (vertical groups) or height (horizontal groups).</summary>
    public bool ChildForceExpand { get; set; }

    /// <summary>Resize this object along the main axis to the content's size.</summary>
    public bool FitContent { get; set; }

    /// <summary>Size the children need with the given inner box size (canvas units).</summary>
    internal abstract Vector2 ContentSize(Vector2 box);

    /// <summary>Positions the children inside a box of the given size.</summary>
    internal abstract void Arrange(Vector2 box);

    internal void ForEachChild(List<RectTransform> into)
    {
        into.Clear();
        foreach (var child in GameObject.ChildList)
        {
            if (!child.ActiveSelf || child.IsPendingDestroy) continue;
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

/// <summary>Children one below the other, <see cref="LayoutGroup.Spacing"/> apart.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    internal override Vector2 ContentSize(Vector2 box)
    {
        ForEachChild(Items);
        float h = Padding.Vertical, w = 0;
        for (int i = 0; i < Items.Count; i++)
        {
            var s = ChildSize(Items[i]);
            h += s.Y + (i > 0 ? Spacing : 0);
            w = Math.Max(w, s.X);
        }
        return new Vector2(ChildForceExpand ? box.X : w + Padding.Horizontal, h);
    }

    internal override void Arrange(Vector2 box)
    {
        ForEachChild(Items);
        var align = AnchorMath.Point(ChildAlignment);
        float inner = box.X - Padding.Horizontal;
        float total = ContentSize(box).Y;
        ForEachChild(Items);
        float y = Padding.Top + Math.Max(0, box.Y - total) * align.Y;
        foreach (var rt in Items)
        {
            var s = ChildSize(rt);
            if (ChildForceExpand) s.X = inner;
            PlaceChild(rt, Padding.Left + (inner - s.X) * align.X, y, s);
            y += s.Y + Spacing;
        }
    }
}

/// <summary>Children side by side, <see cref="LayoutGroup.Spacing"/> apart.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    internal override Vector2 ContentSize(Vector2 box)
    {
        ForEachChild(Items);
        float w = Padding.Horizontal, h = 0;
        for (int i = 0; i < Items.Count; i++)
        {
            var s = ChildSize(Items[i]);
            w += s.X + (i > 0 ? Spacing : 0);
            h = Math.Max(h, s.Y);
        }
        return new Vector2(w, ChildForceExpand ? box.Y : h + Padding.Vertical);
    }

    internal override void Arrange(Vector2 box)
    {
        var align = AnchorMath.Point(ChildAlignment);
        float inner = box.Y - Padding.Vertical;
        float total = ContentSize(box).X;
        ForEachChild(Items);
        float x = Padding.Left + Math.Max(0, box.X - total) * align.X;
        foreach (var rt in Items)
        {
            var s = ChildSize(rt);
            if (ChildForceExpand) s.Y = inner;
            PlaceChild(rt, x, Padding.Top + (inner - s.Y) * align.Y, s);
            x += s.X + Spacing;
        }
    }
}

/// <summary>
/// Children in equal cells, row by row (left to right, then down). <see cref="Columns"/> fixes
/// the column count; 0 fits as many as the width allows. With <see cref="FillColumnsFirst"/> the
/// cells go top to bottom, then right (<see cref="Rows"/> per column), for horizontal scrolling.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 CellSpacing { get; set; }
    public int Columns { get; set; }
    public bool FillColumnsFirst { get; set; }
    public int Rows { get; set; } = 1;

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
