namespace AulaVial.Engine;

/// <summary>
/// Counts changes to what the layout pass reads: rectangles, texts, layout groups, scroll positions,
/// canvases and groups, and the hierarchy (objects made, moved, shown, hidden, enabled, destroyed,
/// components added). With <see cref="UiSystem.SkipUnchangedPasses"/> the frame's pass is skipped
/// while the count stands still since a pass that itself moved nothing. One count for every host: a change on one only costs the others a pass,
/// never a missed one.
/// </summary>
internal static class LayoutChanges
{
    private static long _count;

    public static long Count => Volatile.Read(ref _count);

    public static void Mark() => Interlocked.Increment(ref _count);

    /// <summary>Counts a change made on <paramref name="on"/> (null: no object, a change of the whole screen).</summary>
    public static void Mark(GameObject? on)
    {
        var stamp = Interlocked.Increment(ref _count);
        // Always to the root: a subtree laid out in the middle of a change may be stamped older than one below it.
        for (var o = on; o != null; o = o.Parent) o.LayoutChangedAt = stamp;
    }

    /// <summary>Sets <paramref name="field"/> of <paramref name="owner"/> and counts a change when the value differs.</summary>
    public static void Set<T>(Component owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Mark(owner.GameObjectOrNull);
    }
}
