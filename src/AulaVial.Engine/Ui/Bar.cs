using System.Numerics;

namespace AulaVial.Engine;

public enum BarDirection
{
    LeftToRight,
    RightToLeft,
    TopToBottom,
    BottomToTop,
}

/// <summary>
/// A bar filled in proportion to where <see cref="Value"/> lies between <see cref="MinValue"/> and
/// <see cref="MaxValue"/> (any float in between; whole numbers only if asked). Display only by
/// default; a <see cref="Slider"/> is a bar the user can drag.
/// </summary>
public class Bar : Selectable
{
    private float _min, _max = 1, _value;

    public Bar()
    {
        Interactable = false;
        DisabledTint = Color.White; // a display-only bar is not "disabled": it is drawn as is
    }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            SetValue(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            SetValue(_value, notify: true);
        }
    }

    /// <summary>Current value, clamped to the range (either order of min and max).</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public bool WholeNumbers { get; set; }

    /// <summary>Where the value lies between min (0) and max (1).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0, 1);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    public BarDirection Direction { get; set; } = BarDirection.LeftToRight;
    public Color BackgroundColor { get; set; } = new(0.227f, 0.247f, 0.278f, 1);
    public Color FillColor { get; set; } = new(1f, 0.761f, 0.055f, 1);
    public float CornerRadius { get; set; } = 8;

    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    private void SetValue(float v, bool notify)
    {
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>The filled part of a rectangle, for drawing.</summary>
    public Rect FillRect(Rect r)
    {
        float t = NormalizedValue;
        return Direction switch
        {
            BarDirection.RightToLeft => new Rect(r.Right - r.Width * t, r.Y, r.Width * t, r.Height),
            BarDirection.TopToBottom => new Rect(r.X, r.Y, r.Width, r.Height * t),
            BarDirection.BottomToTop => new Rect(r.X, r.Bottom - r.Height * t, r.Width, r.Height * t),
            _ => new Rect(r.X, r.Y, r.Width * t, r.Height),
        };
    }

    internal override void OnPressInternal(Vector2 p) => SetFromPointer(p);
    internal override void OnDragInternal(Vector2 p) => SetFromPointer(p);

    private void SetFromPointer(Vector2 p)
    {
        if (!IsInteractable()) return;
        var r = RectTransform.WorldRect;
        float t = Direction switch
        {
            BarDirection.RightToLeft => (r.Right - p.X) / r.Width,
            BarDirection.TopToBottom => (p.Y - r.Y) / r.Height,
            BarDirection.BottomToTop => (r.Bottom - p.Y) / r.Height,
            _ => (p.X - r.X) / r.Width,
        };
        NormalizedValue = t;
    }
}

/// <summary>A bar the user drags to set the value.</summary>
public sealed class Slider : Bar
{
    public Slider() => Interactable = true;
}
