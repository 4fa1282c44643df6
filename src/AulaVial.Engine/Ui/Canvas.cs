namespace AulaVial.Engine;

/// <summary>
/// Root of a screen layer. Its rectangle covers the window: the 1280x720 reference canvas, scaled to
/// fit, grown along the window's longer side (<see cref="CanvasMapping"/>), so layouts anchored to its
/// edges use the whole window at any aspect ratio. Canvases draw in order of
/// (<see cref="Overlay"/>, <see cref="SortOrder"/>): an overlay canvas with sort order 100 is above everything.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    /// <summary>Higher draws later (on top) within the same overlay class.</summary>
    private int _sortOrder;
    public int SortOrder { get => _sortOrder; set => LayoutChanges.Set(this, ref _sortOrder, value); }

    /// <summary>Screen-space overlay: drawn after every non-overlay canvas and after the 3D pass.</summary>
    private bool _overlay = true;
    public bool Overlay { get => _overlay; set => LayoutChanges.Set(this, ref _overlay, value); }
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
        set => LayoutChanges.Set(this, ref _alpha, float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1));
    }

    private bool _interactable = true, _blocksRaycasts = true;
    public bool Interactable { get => _interactable; set => LayoutChanges.Set(this, ref _interactable, value); }
    public bool BlocksRaycasts { get => _blocksRaycasts; set => LayoutChanges.Set(this, ref _blocksRaycasts, value); }
}
