using System.Numerics;

namespace AulaVial.Engine;

/// <summary>What the layout pass hands an object from above: its parent's placement, fade, clip and canvas.</summary>
internal struct LayoutFrame
{
    public Vector2 Origin;
    public Vector2 Scale;
    public Vector2 Size;
    public float Alpha;
    public bool Interactable;
    public bool Blocks;
    public Rect Clip;
    public Canvas? Canvas;
    public CanvasBatch? Batch;
    public bool Hidden;

    /// <summary>The same placement, fade, clip and canvas (the batch is the pass's own, made anew each pass).</summary>
    public readonly bool SameAs(in LayoutFrame o) =>
        Origin == o.Origin && Scale == o.Scale && Size == o.Size && Alpha == o.Alpha && Interactable == o.Interactable
        && Blocks == o.Blocks && Clip == o.Clip && Canvas == o.Canvas && Hidden == o.Hidden;
}

/// <summary>
/// Widgets of one host: the layout pass (rectangles, layout groups, scroll offsets, canvas-group
/// state, best-fit text), pointer hit testing, and delivery of presses, drags, wheel and typing.
/// The topmost widget under the pointer takes the press; a non-interactable one swallows it.
/// </summary>
public sealed class UiSystem
{
    private const float DragThreshold = 8f;

    private readonly GameHost _host;
    private readonly List<CanvasBatch> _batches = new();
    private readonly List<CanvasBatch> _pool = new();
    private readonly List<Component> _scratch = new();
    private bool _cull;
    private long _laidAt = -1;
    private bool _moved;
    private Scene? _laidScene;
    private IFontMetrics? _laidMetrics;
    private System.Numerics.Vector2 _laidSize;

    private Selectable? _pressed;
    private ScrollList? _dragList;
    private Vector2 _pressPoint, _lastPoint;
    private bool _dragging;
    private InputField? _focused;
    private bool _pointerHeld;

    internal UiSystem(GameHost host) => _host = host;

    /// <summary>Canvases in drawing order (last layout).</summary>
    public IReadOnlyList<CanvasBatch> DrawOrder => _batches;

    /// <summary>What <see cref="Widgets"/> builds with on this host.</summary>
    public UiStyle Style { get; set; } = UiStyle.Default;

    /// <summary>The field that receives typing, or null.</summary>
    public InputField? FocusedField => _focused;

    public CanvasMapping Mapping => CanvasMapping.For(_host.ScreenWidth, _host.ScreenHeight);

    // ===================================================================== layout

    /// <summary>
    /// Lays out every canvas of the scene. Runs once per frame before drawing. The frame's pass
    /// (<paramref name="cull"/>) leaves a widget lying wholly outside a scroll list's viewport, with
    /// everything below it, out of drawing and hits, and lays out its text only once scrolled into view;
    /// with <see cref="SkipUnchangedPasses"/> it is skipped when nothing it reads has changed since a pass that
    /// moved nothing (<see cref="LayoutChanges"/>).
    /// </summary>
    public void Layout(Scene scene, bool cull = false)
    {
        long before = _host.LayoutChanges.Count;
        // Nothing the pass reads has changed since a pass that itself moved nothing: it would lay out the same.
        if (SkipUnchangedPasses && cull && scene == _laidScene && before == _laidAt && _host.FontMetrics == _laidMetrics
            && Mapping.Size == _laidSize)
        {
            SkippedPasses++;
            return;
        }
        _moved = false;
        LayOut(scene, cull);
        // A pass that moved something (the first after a change) runs once more: what it placed may move what it read.
        long after = _host.LayoutChanges.Count;
        _laidAt = cull && after == before && !_moved ? after : -1;
        _laidScene = scene;
        _laidMetrics = _host.FontMetrics;
        _laidSize = Mapping.Size;
        Passes++;
    }

    /// <summary>
    /// Skip the frame's pass while nothing it reads has changed. Off by default: with it on, an idle
    /// 1,000-row board costs nothing to lay out, but the frames of its reload that change the rows took
    /// about twice as long (measured, cause not yet found; the tree no longer warm in the processor's
    /// caches is the suspect), and those frames have a budget of their own.
    /// </summary>
    public bool SkipUnchangedPasses { get; set; }

    /// <summary>
    /// Leave subtrees hidden outside a list's viewport as the last pass laid them while nothing in them or
    /// above them changed (on by default): a long list's idle rows then cost the pass nothing.
    /// </summary>
    public bool SkipHiddenUnchanged { get; set; } = true;

    /// <summary>Subtrees the frame's passes left as they were (<see cref="SkipHiddenUnchanged"/>).</summary>
    public long SkippedSubtrees { get; private set; }

    /// <summary>Objects the passes have laid out, since the host started: a frame's layout work, counted (tests and benchmarks read its growth).</summary>
    public long LaidOutObjects { get; private set; }

    /// <summary>
    /// Objects in hidden subtrees one frame's pass lays out (with <see cref="SkipHiddenUnchanged"/>);
    /// the rest of a hidden subtree is laid out by the next passes. What is shown is always laid out
    /// whole in its frame, and a full pass (<see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>)
    /// lays out everything at once.
    /// </summary>
    public int HiddenNodesPerPass { get; set; } = 3000;

    /// <summary>Hidden subtrees whose lower objects a pass left for a later one (<see cref="HiddenNodesPerPass"/>).</summary>
    public long DeferredSubtrees { get; private set; }

    private int _hiddenShare;

    /// <summary>Layout passes run, and frames whose pass was skipped because nothing it reads had changed.</summary>
    public int Passes { get; private set; }

    public int SkippedPasses { get; private set; }

    private void LayOut(Scene scene, bool cull)
    {
        _cull = cull;
        _hiddenShare = HiddenNodesPerPass;
        foreach (var b in _batches)
        {
            b.Items.Clear();
            _pool.Add(b);
        }
        _batches.Clear();
        var frame = new LayoutFrame { Scale = Vector2.One, Alpha = 1, Interactable = true, Blocks = true, Clip = Rect.Infinite };
        var roots = scene.RootList;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], frame);
        _batches.Sort(static (a, b) =>
        {
            int c = a.Canvas.Overlay.CompareTo(b.Canvas.Overlay);
            if (c == 0) c = a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        });
    }

    /// <summary>
    /// Lays out <paramref name="go"/> and what is below it; returns whether a canvas lies in it.
    /// A subtree that came out hidden last pass (outside a list's viewport), in the same frame from
    /// above, with nothing in it changed since, is left as that pass laid it: it would come out the same,
    /// and hidden it adds nothing to drawing or hits (<see cref="SkipHiddenUnchanged"/>).
    /// </summary>
    private bool Visit(GameObject go, LayoutFrame frame)
    {
        if (!go.ActiveInHierarchy || go.IsPendingDestroy) return false;
        long start = _host.LayoutChanges.Count;
        if (_cull && SkipHiddenUnchanged && go.LaidHidden && !go.LaidCanvasBelow && go.LayoutChangedAt <= go.LaidAt
            && frame.SameAs(go.LaidIn))
        {
            SkippedSubtrees++;
            return false;
        }
        var laidIn = frame;
        LaidOutObjects++;

        Canvas? canvas = null;
        CanvasGroup? group = null;
        LayoutGroup? layout = null;
        ScrollList? scroll = null;
        Text? text = null;
        Graphic? graphic = null;
        Selectable? selectable = null;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Canvas cv: canvas ??= cv.Enabled ? cv : null; break;
                case CanvasGroup g: group ??= g.Enabled ? g : null; break;
                case LayoutGroup lg: layout ??= lg.Enabled ? lg : null; break;
                case ScrollList sl: scroll ??= sl.Enabled ? sl : null; break;
                case Text t: text ??= t; graphic ??= t; break;
                case Graphic gr: graphic ??= gr; break;
                case Selectable s: selectable ??= s; break;
            }
        }

        if (canvas != null)
        {
            var batch = _pool.Count > 0 ? _pool[^1] : new CanvasBatch();
            if (_pool.Count > 0) _pool.RemoveAt(_pool.Count - 1);
            batch.Canvas = canvas;
            batch.Sequence = _batches.Count;
            _batches.Add(batch);
            if (frame.Canvas == null)
            {
                // A root canvas covers the whole window (the reference canvas grown to its shape).
                var crt = go.RectTransform!;
                crt.AnchorMin = Vector2.Zero;
                crt.AnchorMax = Vector2.One;
                crt.SizeDelta = Vector2.Zero;
                crt.AnchoredPosition = Vector2.Zero;
                crt.Scale = Vector2.One;
                frame.Origin = Vector2.Zero;
                frame.Scale = Vector2.One;
                frame.Size = Mapping.Size;
            }
            frame.Canvas = canvas;
            frame.Batch = batch;
        }

        if (group != null)
        {
            frame.Alpha *= group.Alpha;
            frame.Interactable &= group.Interactable;
            frame.Blocks &= group.BlocksRaycasts;
        }

        var rt = go.RectTransform;
        if (rt != null && !rt.IsDestroyed && frame.Canvas != null)
        {
            Vector2 size = Resolve(rt, frame);
            if (layout != null && layout.FitContent)
            {
                var content = layout.ContentSize(size);
                bool alongX = layout is HorizontalLayoutGroup || layout is GridLayoutGroup { FillColumnsFirst: true };
                float span = alongX
                    ? (rt.AnchorMax.X - rt.AnchorMin.X) * frame.Size.X
                    : (rt.AnchorMax.Y - rt.AnchorMin.Y) * frame.Size.Y;
                rt.SizeDelta = alongX ? new Vector2(content.X - span, rt.SizeDelta.Y) : new Vector2(rt.SizeDelta.X, content.Y - span);
                size = Resolve(rt, frame);
            }
            rt.GroupAlpha = frame.Alpha;
            rt.GroupInteractable = frame.Interactable;
            rt.GroupBlocksRaycasts = frame.Blocks;
            rt.ClipRect = frame.Clip;
            rt.Canvas = frame.Canvas;
            rt.DrawGraphic = graphic != null && graphic.Enabled ? graphic : null;
            rt.DrawSelectable = selectable;
            rt.DrawScroll = scroll;
            // A long list holds far more rows than it shows: what its viewport cannot show keeps exact
            // rectangles (code asks where rows are) but is neither drawn, hit, nor has its text laid out.
            if (_cull && !frame.Hidden && OutsideClip(rt.WorldRect, frame.Clip)) frame.Hidden = true;
            if (!frame.Hidden) frame.Batch?.Items.Add(rt);

            layout?.Arrange(size);
            if (!frame.Hidden) text?.UpdateLayout(size.X, size.Y, _host.FontMetrics);
            if (scroll != null)
            {
                PlaceScrollContent(scroll, size);
                frame.Clip = frame.Clip.Intersect(rt.WorldRect);
            }
            // A field's text stays inside its box however long it grows.
            else if (selectable is InputField field)
            {
                var r = rt.WorldRect;
                float inset = Math.Min(field.ClipInset * rt.WorldScale.X, r.Width / 2);
                frame.Clip = frame.Clip.Intersect(new Rect(r.X + inset, r.Y, r.Width - 2 * inset, r.Height));
            }

            frame.Origin = rt.WorldRect.Position;
            frame.Scale = rt.WorldScale;
            frame.Size = size;
        }

        if (_cull && SkipHiddenUnchanged && frame.Hidden)
        {
            // A large list moved at once (every row down a place) leaves more hidden rows to lay out than
            // a frame should take on: past the pass's share, a hidden subtree's own rectangle is laid out
            // and what is below it waits for a later pass.
            if (_hiddenShare <= 0 && go.ChildList.Count > 0)
            {
                go.LaidAt = start;
                go.LaidIn = laidIn;
                go.LaidHidden = true;
                // Stamped, with everything above it, so the next passes come back to it.
                LayoutChanges.Mark(go);
                DeferredSubtrees++;
                return go.LaidCanvasBelow;
            }
            _hiddenShare--;
        }
        bool canvasBelow = canvas != null;
        var children = go.ChildList;
        for (int i = 0; i < children.Count; i++) canvasBelow |= Visit(children[i], frame);
        // Stamped with the count at the start: a change made while this subtree was laid out lays it out again next pass.
        go.LaidAt = start;
        go.LaidIn = laidIn;
        go.LaidHidden = frame.Hidden;
        go.LaidCanvasBelow = canvasBelow;
        return canvasBelow;
    }

    /// <summary>
    /// Whether <paramref name="r"/> lies wholly outside <paramref name="clip"/>, with a margin of its own
    /// size (at least 64 units) for what is drawn around it: shadows and outlines.
    /// </summary>
    public static bool OutsideClip(Rect r, Rect clip)
    {
        if (clip == Rect.Infinite) return false;
        float mx = MathF.Max(r.Width, 64), my = MathF.Max(r.Height, 64);
        return r.Right + mx < clip.X || r.X - mx > clip.Right || r.Bottom + my < clip.Y || r.Y - my > clip.Bottom;
    }

    private Vector2 Resolve(RectTransform rt, in LayoutFrame frame)
    {
        var was = (rt.LocalRect, rt.WorldRect, rt.WorldScale);
        Vector2 aMin = rt.AnchorMin * frame.Size, aMax = rt.AnchorMax * frame.Size;
        Vector2 size = aMax - aMin + rt.SizeDelta;
        size = Vector2.Max(size, Vector2.Zero);
        Vector2 pivotPoint = Vector2.Lerp(aMin, aMax, rt.Pivot) + rt.AnchoredPosition;
        Vector2 localTopLeft = pivotPoint - rt.Pivot * size;
        rt.LocalRect = new Rect(localTopLeft.X, localTopLeft.Y, size.X, size.Y);
        Vector2 worldScale = frame.Scale * rt.Scale;
        Vector2 worldPivot = frame.Origin + frame.Scale * pivotPoint;
        Vector2 worldTopLeft = worldPivot - worldScale * (rt.Pivot * size);
        rt.WorldScale = worldScale;
        rt.WorldRect = new Rect(worldTopLeft.X, worldTopLeft.Y, worldScale.X * size.X, worldScale.Y * size.Y);
        // Rectangles are the pass's own output, not counted as changes; but groups read their children's.
        if (was != (rt.LocalRect, rt.WorldRect, rt.WorldScale)) _moved = true;
        return size;
    }

    private static void PlaceScrollContent(ScrollList scroll, Vector2 viewport)
    {
        var content = scroll.Content;
        if (content == null || content.IsDestroyed) return;
        Vector2 size = content.AnchorMin == content.AnchorMax ? content.SizeDelta : content.LocalRect.Size;
        var lg = content.GameObject.GetComponent<LayoutGroup>();
        if (lg != null && lg.Enabled)
        {
            var need = lg.ContentSize(viewport);
            if (scroll.Vertical) size.Y = need.Y;
            if (scroll.Horizontal) size.X = need.X;
        }
        if (!scroll.Horizontal) size.X = viewport.X;
        if (!scroll.Vertical) size.Y = viewport.Y;
        scroll.ContentSize = size;
        var offset = scroll.NormalizedPosition * Vector2.Max(Vector2.Zero, size - viewport);
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = Vector2.Zero;
        content.Pivot = Vector2.Zero;
        content.SizeDelta = size;
        content.AnchoredPosition = -offset;
    }

    // ===================================================================== hit testing

    /// <summary>The topmost widget object whose picture takes pointer hits at a canvas point, or null.</summary>
    public GameObject? Raycast(Vector2 canvasPoint)
    {
        for (int b = _batches.Count - 1; b >= 0; b--)
        {
            var items = _batches[b].Items;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var rt = items[i];
                var go = rt.GameObject;
                if (!go.ActiveInHierarchy || go.IsPendingDestroy || !rt.GroupBlocksRaycasts) continue;
                bool target = (rt.DrawGraphic is { RaycastTarget: true } g && g.Enabled) || rt.DrawSelectable is Bar;
                if (!target) continue;
                if (!rt.WorldRect.Contains(canvasPoint) || !rt.ClipRect.Contains(canvasPoint)) continue;
                return go;
            }
        }
        return null;
    }

    /// <summary>The first enabled selectable at or above <paramref name="hit"/>.</summary>
    public static Selectable? SelectableAt(GameObject? hit)
    {
        for (var p = hit; p != null; p = p.Parent)
        {
            foreach (var c in p.ComponentList)
                if (c is Selectable s && s.Enabled && !s.IsDestroyed) return s;
        }
        return null;
    }

    private static ScrollList? ScrollAt(GameObject? hit)
    {
        for (var p = hit; p != null; p = p.Parent)
        {
            var s = p.GetComponent<ScrollList>();
            if (s != null && s.Enabled) return s;
        }
        return null;
    }

    // ===================================================================== input

    internal void SetFocus(InputField? field)
    {
        if (_focused == field) return;
        var old = _focused;
        _focused = field;
        old?.SetFocusedState(false);
        field?.SetFocusedState(true);
    }

    /// <summary>Start of frame: delivers the pointer, wheel and keyboard to widgets.</summary>
    internal void ProcessInput(Scene scene)
    {
        var input = _host.InputState;
        if (_focused != null && (_focused.IsDestroyed || _focused.Scene != scene || !_focused.IsInteractable()))
            SetFocus(null);

        var events = input.Events;
        bool touch = input.TouchCount > 0;
        if (touch)
        {
            var t = input.GetTouch(0);
            var p = Mapping.ToCanvas(t.Position);
            bool up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (t.Phase == TouchPhase.Began) PointerDown(p);
            if (_pointerHeld && p != _lastPoint) PointerMove(p);
            if (up && _pointerHeld) PointerUp(p);
        }

        // Every edge and character since the last frame, in order: a press and release between two
        // frames is a click, and typing after Enter no longer goes to the field Enter closed.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.ButtonDown when e.Button == 0 && !touch:
                {
                    var p = Mapping.ToCanvas(e.Position);
                    PointerDown(p);
                    break;
                }
                case InputEventKind.ButtonUp when e.Button == 0 && !touch:
                {
                    var p = Mapping.ToCanvas(e.Position);
                    if (!_pointerHeld) break;
                    if (p != _lastPoint) PointerMove(p);
                    PointerUp(p);
                    break;
                }
                case InputEventKind.Char:
                    _focused?.TypeChar(e.Char);
                    break;
                case InputEventKind.KeyDown when _focused != null:
                    if (e.Key == Key.Backspace) _focused.Backspace();
                    else if (e.Key is Key.Enter or Key.KeypadEnter or Key.Escape) SetFocus(null);
                    break;
            }
        }
        if (!touch && _pointerHeld)
        {
            var p = Mapping.ToCanvas(input.MousePosition);
            if (p != _lastPoint) PointerMove(p);
        }

        if (input.ScrollDelta != Vector2.Zero)
        {
            var list = ScrollAt(Raycast(Mapping.ToCanvas(input.MousePosition)));
            if (list != null)
            {
                var d = input.ScrollDelta;
                // Wheel up (positive y) moves towards the start; sideways wheels move horizontally.
                list.ScrollBy(new Vector2(list.Horizontal && !list.Vertical ? -d.Y - d.X : -d.X, -d.Y) * list.ScrollSensitivity);
            }
        }
    }

    private void PointerDown(Vector2 p)
    {
        _pointerHeld = true;
        _pressPoint = _lastPoint = p;
        _dragging = false;
        var hit = Raycast(p);
        var sel = SelectableAt(hit);
        if (_focused != null && sel != _focused) SetFocus(null);
        _pressed = sel != null && sel.IsInteractable() ? sel : null;
        if (_pressed != null)
        {
            _pressed.IsPressed = true;
            _pressed.OnPressInternal(p);
        }
        _dragList = _pressed is Bar ? null : ScrollAt(hit);
        if (hit != null) DeliverPointerDown(hit, p);
    }

    private void PointerMove(Vector2 p)
    {
        var delta = p - _lastPoint;
        _lastPoint = p;
        if (_pressed is Bar bar)
        {
            bar.OnDragInternal(p);
            return;
        }
        if (_dragList != null)
        {
            if (!_dragging && Vector2.Distance(p, _pressPoint) >= DragThreshold)
            {
                _dragging = true;
                delta = p - _pressPoint;
                if (_pressed != null) _pressed.IsPressed = false;
                _pressed = null; // a drag is not a click
            }
            if (_dragging) _dragList.ScrollBy(-delta);
        }
    }

    private void PointerUp(Vector2 p)
    {
        _pointerHeld = false;
        var pressed = _pressed;
        _pressed = null;
        _dragList = null;
        if (pressed == null) return;
        pressed.IsPressed = false;
        if (_dragging) return;
        var sel = SelectableAt(Raycast(p));
        if (sel == pressed && pressed.IsInteractable() && pressed is not Bar) pressed.OnClickInternal();
    }

    private void DeliverPointerDown(GameObject hit, Vector2 p)
    {
        // The first object up the hierarchy that handles the press gets it.
        for (var o = hit; o != null; o = o.Parent)
        {
            _scratch.Clear();
            foreach (var c in o.ComponentList)
                if ((c.Hooks & HookMask.PointerDown) != 0 && c.IsActiveAndEnabled) _scratch.Add(c);
            if (_scratch.Count == 0) continue;
            var e = new PointerEvent(p, 0, hit);
            foreach (var c in _scratch.ToArray())
            {
                try
                {
                    c.RunPointerDown(e);
                }
                catch (Exception ex)
                {
                    _host.Log.Error($"{c.GetType().Name}.OnPointerDown on '{c.GameObject.Name}' failed: {ex}");
                }
            }
            return;
        }
    }
}
