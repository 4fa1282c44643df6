namespace AulaVial.Engine;

/// <summary>
/// Base of widgets the user operates (button, toggle, field, bar/slider). A press reaches it
/// when it is the first such widget above the topmost hit picture; it acts only while
/// <see cref="IsInteractable"/>. Its <see cref="TargetGraphic"/> is tinted by state at draw time
/// (the graphic's own colour is left alone).
/// </summary>
public abstract class Selectable : UiBehaviour
{
    private Graphic? _target;

    public bool Interactable { get; set; } = true;

    /// <summary>The picture that shows the state; defaults to the Graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _target ??= GameObject.GetComponent<Graphic>();
        set => _target = value;
    }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while the pointer holds it down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, enabled, shown, and no canvas group above forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var p = GameObject; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>Multiplier the renderer applies to the target graphic.</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    /// <summary>A completed press (down and up on this widget).</summary>
    internal virtual void OnClickInternal() { }

    /// <summary>The pointer went down on it (canvas position).</summary>
    internal virtual void OnPressInternal(System.Numerics.Vector2 canvasPoint) { }

    /// <summary>The pointer moved while holding it (canvas position).</summary>
    internal virtual void OnDragInternal(System.Numerics.Vector2 canvasPoint) { }
}

/// <summary>A push button: <see cref="OnClick"/> fires when a press starts and ends on it.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>The background picture's colour (the target graphic's colour).</summary>
    public Color BackgroundColor
    {
        get => TargetGraphic?.Color ?? Color.White;
        set
        {
            if (TargetGraphic != null) TargetGraphic.Color = value;
        }
    }

    /// <summary>The first text below the button, usually its label.</summary>
    public Text? Label => GameObject.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>Fires <see cref="OnClick"/> as a user press would, if the button is interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }

    internal override void OnClickInternal() => OnClick.Invoke();
}
