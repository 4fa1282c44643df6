using System.Collections.Concurrent;
using AulaVial.Protocol;
using AulaVial.Server.Protocol;
using AulaVial.Server.Storage;

namespace AulaVial.Server.Features;

/// <summary>
/// The short player list of a course (what "getUsers", "create" and "getUser" answer): the head of the
/// ranking, at most <see cref="Limit"/> players, and the course's count. A class polls it hundreds of
/// times a second, so each course's list is read from the store at most once per <see cref="Lifetime"/>
/// and every request of that moment shares the same answer, the read in flight included.
/// </summary>
public sealed class CourseRankings(IGameStore store, TimeProvider clock)
{
    /// <summary>A class of up to this many sees everyone; a larger one sees its head.</summary>
    public const int Limit = FieldLimits.RankingListLimit;

    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);

    sealed record Entry(DateTimeOffset Read, Lazy<Task<CourseRanking>> List)
    {
        public bool Usable(DateTimeOffset now) =>
            now - Read < Lifetime && !(List.IsValueCreated && (List.Value.IsFaulted || List.Value.IsCanceled));
    }

    readonly ConcurrentDictionary<int, Entry> _entries = new();

    /// <summary>The course's current short list (the caller has checked that the course exists).</summary>
    public Task<CourseRanking> GetAsync(int codigo)
    {
        var now = clock.GetUtcNow();
        while (true)
        {
            var seen = _entries.TryGetValue(codigo, out var entry);
            if (seen && entry!.Usable(now)) return entry.List.Value;
            // Only the request that installs the new entry starts the read; a failed read is not kept.
            var fresh = new Entry(now, new Lazy<Task<CourseRanking>>(() => ReadAsync(codigo)));
            if (seen ? _entries.TryUpdate(codigo, fresh, entry!) : _entries.TryAdd(codigo, fresh)) return fresh.List.Value;
        }
    }

    // Not tied to one request's cancellation: the read is shared by every request of the second.
    async Task<CourseRanking> ReadAsync(int codigo)
    {
        var page = await store.ListTopParticipantsAsync(codigo, Limit);
        return new CourseRanking(page.Top.Select(p => p.ToShortJson()).ToList(), page.Total);
    }
}

/// <summary>The head of a course's ranking in its answer form, and how many players the course has.</summary>
public sealed record CourseRanking(List<ParticipantJson> Participantes, int Total);
