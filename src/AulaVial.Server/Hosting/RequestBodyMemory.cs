namespace AulaVial.Server.Hosting;

/// <summary>
/// Bounds the memory that request bodies being read may hold together. Each body's first
/// <see cref="SmallPart"/> bytes (all of a real game's update) come from one share, the rest of larger
/// bodies from another, so clients that hold many large bodies open (sending slowly, never finishing)
/// fill only the large share: ordinary requests keep being read beside them. A body that finds its
/// share full is refused as busy and gives back what it held.
/// </summary>
public sealed class RequestBodyMemory(long smallTotal = RequestBodyMemory.DefaultSmallTotal, long largeTotal = RequestBodyMemory.DefaultLargeTotal)
{
    public const int SmallPart = 64 * 1024;
    public const long DefaultSmallTotal = 64L << 20;
    public const long DefaultLargeTotal = 96L << 20;

    long _small, _large;

    public long SmallTotal { get; } = smallTotal;
    public long LargeTotal { get; } = largeTotal;

    /// <summary>Bytes held now by bodies being read (both shares).</summary>
    public long Held => Interlocked.Read(ref _small) + Interlocked.Read(ref _large);

    /// <summary>
    /// Takes room for a body's bytes from <paramref name="from"/> to <paramref name="from"/> +
    /// <paramref name="count"/>; false (nothing taken) when its share has no room.
    /// </summary>
    public bool TryTake(long from, int count)
    {
        var (small, large) = Split(from, count);
        if (small > 0 && !TryAdd(ref _small, small, SmallTotal)) return false;
        if (large > 0 && !TryAdd(ref _large, large, LargeTotal))
        {
            if (small > 0) Interlocked.Add(ref _small, -small);
            return false;
        }
        return true;
    }

    /// <summary>Gives back everything a body of <paramref name="length"/> bytes took.</summary>
    public void Release(long length)
    {
        var (small, large) = Split(0, length);
        if (small > 0) Interlocked.Add(ref _small, -small);
        if (large > 0) Interlocked.Add(ref _large, -large);
    }

    static (long Small, long Large) Split(long from, long count)
    {
        var small = Math.Clamp(SmallPart - from, 0, count);
        return (small, count - small);
    }

    static bool TryAdd(ref long held, long count, long total)
    {
        while (true)
        {
            var now = Interlocked.Read(ref held);
            if (now + count > total) return false;
            if (Interlocked.CompareExchange(ref held, now + count, now) == now) return true;
        }
    }
}

/// <summary>A body was refused because the bodies being read hold all the memory they may; answered as busy.</summary>
public sealed class BodyMemoryFullException() : Exception("The request bodies being read hold all the memory they may.");
