namespace AulaVial.Engine;

/// <summary>The widgets of one canvas in drawing order, as the last layout pass found them.</summary>
public sealed class CanvasBatch
{
    internal CanvasBatch() { }

    public Canvas Canvas { get; internal set; } = null!;

    /// <summary>Rectangles in drawing order (parents before children, earlier siblings first).</summary>
    public List<RectTransform> Items { get; } = new();

    /// <summary>Position of the canvas in the scene's traversal (ties of sort order keep it).</summary>
    internal int Sequence { get; set; }
}
