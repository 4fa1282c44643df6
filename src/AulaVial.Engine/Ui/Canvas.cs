namespace AulaVial.Engine;

/// <summary>
/// Root of a screen layer. Its rectangle is the reference canvas (1280x720), scaled to the window
/// with letterboxing so every part shows at any aspect ratio. Canvases draw in order of
/// (<see cref="Overlay"/>, <see cref="SortOrder"/>): an overlay canvas with sort order 100 is above everything.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    /// <summary>Higher draws later (on top) within the same overlay class.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen-space overlay: drawn after every non-overlay canvas and after the 3D pass.</summary>
    public bool Overlay { get; set; } = true;
}

/// <summary>
/// Fades and gates a whole subtree: alpha multiplies the subtree's colours; when not interactable
/// its widgets take no clicks; when not blocking raycasts, pointer hits pass through it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
