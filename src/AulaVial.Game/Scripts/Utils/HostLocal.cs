using System.Runtime.CompilerServices;
using AulaVial.Engine;

namespace AulaVial.Core;

/// <summary>
/// A value that is process-wide for the game but separate per host: several hosts can run in one
/// process (parallel tests, simulated players), each on its own thread.
/// </summary>
public sealed class HostLocal<T> where T : class
{
    private readonly ConditionalWeakTable<GameHost, Box> values = new();
    private readonly Func<T?> create;

    public HostLocal(Func<T?> create) => this.create = create;

    public T? Value
    {
        get => BoxOf().Value;
        set => BoxOf().Value = value;
    }

    private Box BoxOf()
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("No host is running on this thread.");
        return values.GetValue(host, _ => new Box { Value = create() });
    }

    private sealed class Box
    {
        public T? Value;
    }
}
