using AulaVial.Server.Storage;

namespace AulaVial.Server.Tests.Support;

public static class IdDraws
{
    /// <summary>Makes the store draw these ids for new participants, in order (then fails if it wants more).</summary>
    public static void DrawIds(this IGameStore store, params int[] ids)
    {
        var queue = new Queue<int>(ids);
        ((SqlGameStore)store).NewId = () => queue.TryDequeue(out var id) ? id : throw new InvalidOperationException("No more ids scripted.");
    }
}
