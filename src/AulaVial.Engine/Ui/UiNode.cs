using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// A widget still to be built, with its children: what it is, how it arranges its children (a
/// row, a column, or pinned to its edges) and how it sits in its parent. Made by the
/// <see cref="UiTree"/> factories, shaped by the chainable methods here, built by <see cref="Build"/>.
/// In a row or column a child is placed by the group (its size, <see cref="Grow"/>); anywhere
/// else by <see cref="Pin"/> or <see cref="At"/>, inside the parent's padding; with neither it
/// fills the padded box along an axis with no size and is centred along one with a size.
/// </summary>
public sealed class UiNode
{
    private enum Flow { None, Row, Column }

    private readonly Func<GameObject, string, GameObject> _make;
    private readonly List<UiNode> _children = new();
    private readonly List<Action<GameObject>> _then = new();
    private string _name;
    private Flow _flow;
    private float _gap;
    private Padding _padding;
    private TextAnchor _align = TextAnchor.UpperLeft;
    private bool _keepSlots;
    private bool _fit;
    private float? _width, _height;
    private float _grow;
    private (float? Left, float? Top, float? Right, float? Bottom)? _pin;
    private (Anchor Anchor, float X, float Y)? _at;
    private bool _hidden;

    internal UiNode(string name, Func<GameObject, string, GameObject> make)
    {
        _name = name;
        _make = make;
    }

    internal UiNode AsFlow(bool vertical, float gap)
    {
        _flow = vertical ? Flow.Column : Flow.Row;
        _gap = gap;
        return this;
    }

    public string Name => _name;

    public UiNode Named(string name)
    {
        _name = name;
        return this;
    }

    public UiNode Add(params UiNode[] children)
    {
        _children.AddRange(children);
        return this;
    }

    public UiNode Size(float width, float height) => Width(width).Height(height);

    public UiNode Width(float width)
    {
        _width = width;
        return this;
    }

    public UiNode Height(float height)
    {
        _height = height;
        return this;
    }

    /// <summary>In a row or column: takes this share of the length the fixed-size siblings leave.</summary>
    public UiNode Grow(float share = 1)
    {
        _grow = share;
        return this;
    }

    /// <summary>Room between this widget's edges and its children.</summary>
    public UiNode Pad(Padding padding)
    {
        _padding = padding;
        return this;
    }

    public UiNode Pad(float all) => Pad(Padding.All(all));

    public UiNode Pad(float horizontal, float vertical) => Pad(new Padding(horizontal, vertical, horizontal, vertical));

    /// <summary>Where a row's or column's children sit across it, and along it when they leave room.</summary>
    public UiNode Align(TextAnchor alignment)
    {
        _align = alignment;
        return this;
    }

    /// <summary>A row's or column's hidden children keep their place (screens whose parts show in turn).</summary>
    public UiNode KeepSlots()
    {
        _keepSlots = true;
        return this;
    }

    /// <summary>A row or column as long as its children need (measured each layout).</summary>
    public UiNode FitContent()
    {
        _fit = true;
        return this;
    }

    /// <summary>Anchors to the parent's edges (see <see cref="RectTransform.Pin"/>); the node's width and height are the sizes.</summary>
    public UiNode Pin(float? left = null, float? top = null, float? right = null, float? bottom = null)
    {
        _pin = (left, top, right, bottom);
        _at = null;
        return this;
    }

    /// <summary>Pinned on every side, <paramref name="all"/> in from the parent's padded box.</summary>
    public UiNode Inset(float all) => Pin(all, all, all, all);

    /// <summary>At one of nine points of the parent's padded box, moved by (x, y), at the node's size.</summary>
    public UiNode At(Anchor anchor, float x = 0, float y = 0)
    {
        _at = (anchor, x, y);
        _pin = null;
        return this;
    }

    /// <summary>Its picture lets presses through to what is under it.</summary>
    public UiNode ClickThrough() => Then(go =>
    {
        if (go.GetComponent<Graphic>() is { } graphic)
        {
            graphic.RaycastTarget = false;
        }
    });

    /// <summary>Built inactive (shown later by a controller or an animator state).</summary>
    public UiNode Hidden()
    {
        _hidden = true;
        return this;
    }

    /// <summary>Runs once the widget and its children exist (before it is hidden).</summary>
    public UiNode Then(Action<GameObject> action)
    {
        _then.Add(action);
        return this;
    }

    /// <summary>Hands the built widget's component of type <typeparamref name="T"/> to <paramref name="use"/>.</summary>
    public UiNode Bind<T>(Action<T> use) where T : Component =>
        Then(go => use(go.GetComponent<T>() ?? throw new InvalidOperationException($"'{go.Path}' has no {typeof(T).Name}.")));

    /// <summary>Builds the widget and its children under <paramref name="parent"/>; returns the widget's object.</summary>
    public GameObject Build(GameObject parent) => Build(parent, Flow.None, default);

    private GameObject Build(GameObject parent, Flow parentFlow, Padding parentPadding)
    {
        var go = _make(parent, _name);
        var rt = go.RectTransform ?? go.AddComponent<RectTransform>();
        if (parentFlow == Flow.None)
        {
            Place(rt, parentPadding);
        }
        else
        {
            if (_pin is not null || _at is not null)
            {
                throw new InvalidOperationException($"'{go.Path}' is in a {parentFlow.ToString().ToLowerInvariant()}, which places it: give it a size or a share, not a pin.");
            }
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.SizeDelta = new Vector2(_width ?? 0, _height ?? 0);
            rt.Grow = _grow;
            rt.FillAcross = parentFlow == Flow.Row ? _height is null : _width is null;
        }
        if (_flow != Flow.None)
        {
            LayoutGroup group = _flow == Flow.Column ? go.AddComponent<VerticalLayoutGroup>() : go.AddComponent<HorizontalLayoutGroup>();
            group.Spacing = _gap;
            group.Padding = _padding;
            group.ChildAlignment = _align;
            group.KeepHiddenSlots = _keepSlots;
            group.FitContent = _fit;
        }
        foreach (var child in _children)
        {
            child.Build(go, _flow, _padding);
        }
        foreach (var action in _then)
        {
            action(go);
        }
        if (_hidden)
        {
            go.SetActive(false);
        }
        return go;
    }

    private void Place(RectTransform rt, Padding p)
    {
        // A fitted row or column is as long as its content, so it holds to one edge along its length.
        var width = _width ?? (_fit && _flow == Flow.Row ? 0 : null);
        var height = _height ?? (_fit && _flow == Flow.Column ? 0 : null);
        if (_at is var (anchor, x, y))
        {
            var point = AnchorMath.Point(anchor);
            // Move by the padding of the edge the point is on (half of each for a middle point).
            float dx = p.Left * (1 - point.X) - p.Right * point.X;
            float dy = p.Top * (1 - point.Y) - p.Bottom * point.Y;
            rt.Place(anchor, x + dx, y + dy, width ?? 0, height ?? 0);
            return;
        }
        var (left, top, right, bottom) = _pin ?? (null, null, null, null);
        rt.Pin(Edge(left, width, p.Left), Edge(top, height, p.Top), Edge(right, width, p.Right), Edge(bottom, height, p.Bottom), width, height);
        // A centred axis is centred in the padded box.
        bool centredX = left is null && right is null && width is not null, centredY = top is null && bottom is null && height is not null;
        if (centredX || centredY)
        {
            rt.AnchoredPosition += new Vector2(centredX ? (p.Left - p.Right) / 2 : 0, centredY ? (p.Top - p.Bottom) / 2 : 0);
        }
    }

    // The distance of one edge from the parent's, padding included; none when a size (and maybe the other edge) places it.
    private static float? Edge(float? edge, float? size, float padding) =>
        edge is { } e ? e + padding
        : size is null ? padding
        : null;
}
