using System.Collections.Concurrent;
using AulaVial.Protocol;
using AulaVial.Server.Protocol;
using AulaVial.Server.Storage;

namespace AulaVial.Server.Features;

/// <summary>
/// The short player list of a course (what "getUsers", "create" and "getUser" answer): the head of the
/// ranking, at most <see cref="Limit"/> players, and the course's count. A class polls it hundreds of
/// times a second, so each course's list is read from the store at most once per <see cref="Lifetime"/>
/// and every request of that moment shares the same read, the one in flight included.
/// </summary>
public sealed class CourseRankings(IGameStore store, TimeProvider clock, TimeSpan? lifetime = null)
{
    /// <summary>A class of up to this many sees everyone; a larger one sees its head.</summary>
    public const int Limit = FieldLimits.RankingListLimit;

    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromSeconds(1);

    /// <summary>How long one read is shared.</summary>
    public TimeSpan Lifetime { get; } = lifetime ?? DefaultLifetime;

    sealed record Shared(ParticipantPage Page, CourseRanking Answer);

    sealed record Entry(DateTimeOffset Read, Lazy<Task<Shared>> List)
    {
        public bool Usable(DateTimeOffset now, TimeSpan lifetime) =>
            now - Read < lifetime && !(List.IsValueCreated && (List.Value.IsFaulted || List.Value.IsCanceled));
    }

    readonly ConcurrentDictionary<int, Entry> _entries = new();

    /// <summary>How many times a list was read from the store (for tests).</summary>
    public int Reads => Volatile.Read(ref _reads);

    int _reads;

    /// <summary>The course's current short list (the caller has checked that the course exists).</summary>
    public async Task<CourseRanking> GetAsync(int codigo) => (await SharedAsync(codigo)).Answer;

    /// <summary>
    /// The shared list as the player it is sent to must see it: their own record as it is now (just
    /// created, or after their latest update) in its place, whatever the shared read of this second held.
    /// </summary>
    public async Task<CourseRanking> GetWithAsync(ParticipantRecord own, bool isNew)
    {
        var shared = (await SharedAsync(own.Codigo)).Page;
        var rows = new List<(ParticipantRecord P, int Finished)>(shared.Top.Count + 1);
        var seen = false;
        for (var i = 0; i < shared.Top.Count; i++)
        {
            if (shared.Top[i].Id == own.Id) seen = true;
            else rows.Add((shared.Top[i], shared.FinishedRounds[i]));
        }
        var mine = (own, SqlGameStore.FinishedRoundsOf(own.Datos));
        var at = rows.BinarySearch(mine, SqlGameStore.RankingComparer);
        rows.Insert(at < 0 ? ~at : at, mine);
        if (rows.Count > Limit) rows.RemoveAt(rows.Count - 1);
        // A player new since the shared read is not in its count yet.
        var total = isNew && !seen ? shared.Total + 1 : shared.Total;
        return new CourseRanking(rows.Select(r => r.P.ToShortJson()).ToList(), Math.Max(total, rows.Count), shared.Class, rows.Select(r => r.Finished).ToList());
    }

    Task<Shared> SharedAsync(int codigo)
    {
        var now = clock.GetUtcNow();
        while (true)
        {
            var seen = _entries.TryGetValue(codigo, out var entry);
            if (seen && entry!.Usable(now, Lifetime)) return entry.List.Value;
            // Only the request that installs the new entry starts the read; a failed read is not kept.
            var fresh = new Entry(now, new Lazy<Task<Shared>>(() => ReadAsync(codigo)));
            if (seen ? _entries.TryUpdate(codigo, fresh, entry!) : _entries.TryAdd(codigo, fresh)) return fresh.List.Value;
        }
    }

    // Not tied to one request's cancellation: the read is shared by every request of the second.
    async Task<Shared> ReadAsync(int codigo)
    {
        Interlocked.Increment(ref _reads);
        var page = await store.ListTopParticipantsAsync(codigo, Limit);
        var state = await store.GetClassStateAsync(codigo);
        return new Shared(page with { Class = state }, new CourseRanking(page.Top.Select(p => p.ToShortJson()).ToList(), page.Total, state, page.FinishedRounds));
    }
}

/// <summary>The head of a course's ranking in its answer form, and how many players the course has.</summary>
public sealed record CourseRanking(List<ParticipantJson> Participantes, int Total, ClassState? Class = null, IReadOnlyList<int>? FinishedRounds = null);
