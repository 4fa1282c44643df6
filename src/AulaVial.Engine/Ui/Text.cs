namespace AulaVial.Engine;

/// <summary>
/// A text widget. <see cref="Value"/> holds the text (with rich-text tags when
/// <see cref="RichText"/> is on). With <see cref="BestFit"/> the layout picks the largest size
/// between <see cref="MinSize"/> and <see cref="MaxSize"/> at which the text fits its box and
/// reports it in <see cref="ChosenFontSize"/>; otherwise the size is <see cref="FontSize"/>.
/// Sizes are canvas units. Layout runs in the frame's layout pass (before drawing) or on
/// <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private int _fontSize = 28;
    private bool _bold;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private bool _richText = true;
    private float _lineSpacing = 1f;
    private bool _keepEndInView;
    private bool _dirty = true;
    private float _laidWidth = -1, _laidHeight = -1;
    private IFontMetrics? _laidMetrics;
    private string _visible = "";
    private string _parsed = "";
    private bool _ellipsis;

    public Text() => RaycastTarget = false;

    /// <summary>The text shown (may contain &lt;b&gt; and &lt;color=#RRGGBB&gt; tags).</summary>
    public string Value
    {
        get => _value;
        set => Set(ref _value, value ?? "");
    }

    public int FontSize { get => _fontSize; set => Set(ref _fontSize, Math.Max(1, value)); }
    public bool Bold { get => _bold; set => Set(ref _bold, value); }
    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }

    /// <summary>Break lines at spaces to fit the width; off: one line per '\n'.</summary>
    public bool Wrap { get => _wrap; set => Set(ref _wrap, value); }

    public bool BestFit { get => _bestFit; set => Set(ref _bestFit, value); }
    public int MinSize { get => _minSize; set => Set(ref _minSize, Math.Max(1, value)); }
    public int MaxSize { get => _maxSize; set => Set(ref _maxSize, Math.Max(1, value)); }
    public bool RichText { get => _richText; set => Set(ref _richText, value); }

    /// <summary>
    /// A line wider than the box is shifted so its end stays in view (an input field's text,
    /// where typing happens); what runs past the start is cut by the field's clip.
    /// </summary>
    public bool KeepEndInView { get => _keepEndInView; set => Set(ref _keepEndInView, value); }

    /// <summary>
    /// One line (no wrap) that does not fit its box even at its smallest size is cut and ends in
    /// "…" (a nickname in a narrow row), rather than running past its box.
    /// </summary>
    public bool Ellipsis { get => _ellipsis; set => Set(ref _ellipsis, value); }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    /// <summary>Outline drawn around the glyphs when <see cref="OutlineWidth"/> is above 0.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The size the last layout used (the best-fit choice when best fit is on).</summary>
    public int ChosenFontSize { get; private set; }

    /// <summary>The text without tags, as drawn.</summary>
    public string VisibleText
    {
        get
        {
            EnsureParsed();
            return _visible;
        }
    }

    /// <summary>Styled stretches of <see cref="VisibleText"/>.</summary>
    public List<TextRun> Runs { get; } = new();

    /// <summary>The last layout: lines cut into styled segments.</summary>
    public TextLayout Layout { get; } = new();

    private bool _parsedDirty = true;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
        _parsedDirty = true;
        // Counted for the pass, but no subtree stamp: a text's layout is its own and runs only while it is
        // shown, so a text changed in a row outside the viewport costs the pass nothing.
        LayoutChanges.MarkUnstamped(this);
    }

    private void EnsureParsed()
    {
        if (!_parsedDirty) return;
        _parsedDirty = false;
        // What the font cannot draw is left out rather than drawn as "?".
        var source = FontCoverage.Drawable(_value);
        if (_richText) _visible = Engine.RichText.Parse(source, Runs, _bold);
        else
        {
            _visible = source;
            Runs.Clear();
            if (source.Length > 0) Runs.Add(new TextRun(0, source.Length, null, _bold));
        }
        _parsed = _visible;
    }

    /// <summary>Lays the text out in a box of the given size (canvas units); skipped when nothing changed.</summary>
    internal void UpdateLayout(float width, float height, IFontMetrics metrics)
    {
        if (!_dirty && width == _laidWidth && height == _laidHeight && metrics == _laidMetrics) return;
        _dirty = false;
        _laidWidth = width;
        _laidHeight = height;
        _laidMetrics = metrics;
        EnsureParsed();
        RestoreParsed();
        int size = _fontSize;
        if (_bestFit)
        {
            int lo = Math.Min(_minSize, _maxSize), hi = Math.Max(_minSize, _maxSize);
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                Layout.Compute(_visible, Runs, width, height, mid, _wrap, _lineSpacing, _alignment, metrics);
                if (Layout.Fits)
                {
                    size = mid;
                    lo = mid + 1;
                }
                else hi = mid - 1;
            }
        }
        Layout.Compute(_visible, Runs, width, height, size, _wrap, _lineSpacing, _alignment, metrics);
        if (_ellipsis && !_wrap && !Layout.Fits && Runs.Count == 1 && _parsed.IndexOf('\n') < 0)
        {
            Ellipsize(width, height, size, metrics);
        }
        if (_keepEndInView) Layout.KeepEndWithin(width);
        ChosenFontSize = size;
    }

    // The longest start of the text that fits with "…" after it.
    private void Ellipsize(float width, float height, int size, IFontMetrics metrics)
    {
        var run = Runs[0];
        int lo = 0, hi = _parsed.Length - 1;
        string best = "…";
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var candidate = _parsed[..mid].TrimEnd() + "…";
            Runs[0] = run with { Start = 0, Length = candidate.Length };
            Layout.Compute(candidate, Runs, width, height, size, false, _lineSpacing, _alignment, metrics);
            if (Layout.Fits)
            {
                best = candidate;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        _visible = best;
        Runs[0] = run with { Start = 0, Length = best.Length };
        Layout.Compute(_visible, Runs, width, height, size, false, _lineSpacing, _alignment, metrics);
    }

    private void RestoreParsed()
    {
        if (ReferenceEquals(_visible, _parsed)) return;
        _visible = _parsed;
        if (Runs.Count == 1) Runs[0] = Runs[0] with { Start = 0, Length = _parsed.Length };
    }
}
