namespace AulaVial.Engine;

/// <summary>Runs widget layout now instead of waiting for the frame's layout pass.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the scene of <paramref name="rect"/> at once (rectangles, layout groups, best-fit text).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? rect)
    {
        if (rect == null || rect.IsDestroyed) return;
        rect.Host.Ui.Layout(rect.Scene);
    }
}
