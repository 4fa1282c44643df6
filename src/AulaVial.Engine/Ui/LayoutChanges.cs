namespace AulaVial.Engine;

/// <summary>
/// Counts one host's changes to what the layout pass reads: rectangles, texts, layout groups, scroll
/// positions, canvases and groups, and the hierarchy (objects made, moved, shown, hidden, enabled,
/// destroyed, components added). With <see cref="UiSystem.SkipUnchangedPasses"/> the frame's pass is
/// skipped while the count stands still since a pass that itself moved nothing. Each host has its own
/// (<see cref="GameHost.LayoutChanges"/>): hosts side by side in one process never cost each other a pass.
/// </summary>
internal sealed class LayoutChanges
{
    private long _count;

    public long Count => Volatile.Read(ref _count);

    public void Mark() => Interlocked.Increment(ref _count);

    /// <summary>Counts a change made on <paramref name="on"/> and stamps it and every object above it.</summary>
    public void Stamp(GameObject on)
    {
        var stamp = Interlocked.Increment(ref _count);
        // Always to the root: a subtree laid out in the middle of a change may be stamped older than one below it.
        for (var o = on; o != null; o = o.Parent) o.LayoutChangedAt = stamp;
    }

    /// <summary>
    /// Counts a change made on <paramref name="on"/> in its host. Null (a component not yet attached)
    /// counts nothing: attaching it is itself a change.
    /// </summary>
    public static void Mark(GameObject? on) => on?.Scene.Host.LayoutChanges.Stamp(on);

    /// <summary>Counts a change of <paramref name="owner"/> in its host without stamping its objects (a text's own layout).</summary>
    public static void MarkUnstamped(Component owner) => owner.GameObjectOrNull?.Scene.Host.LayoutChanges.Mark();

    /// <summary>Sets <paramref name="field"/> of <paramref name="owner"/> and counts a change when the value differs.</summary>
    public static void Set<T>(Component owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Mark(owner.GameObjectOrNull);
    }
}
