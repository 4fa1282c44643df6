using AulaVial.Server.Storage;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Scale;

/// <summary>
/// The short player list a class polls: the head of the ranking (at most 100) with the course's
/// count, read once a second per course and shared; sign-in answers carry the same list with the
/// player in it as they are now.
/// </summary>
public abstract class ShortListTests(ServerFixture fixture) : ServerTests(fixture)
{
    /// <summary>A course of n players stored directly, each with distinct points (player i has 20000 - i).</summary>
    async Task<(int Codigo, int[] Ids)> ClassAsync(int n)
    {
        var codigo = await F.NewCourseAsync();
        var ids = new int[n];
        for (var i = 0; i < n; i++)
        {
            var p = await F.Store.AddParticipantAsync(new NewParticipant(codigo, "Jugador " + i, "avatar_01", 0, 2, 20000 - i, "{\"x\":1}", "2026-03-02 09:00:00"));
            ids[i] = p!.Id;
        }
        return (codigo, ids);
    }

    Task<Answer> GetUsersAsync(int codigo) =>
        F.Player.PostAsync("api/user/getUsers/", codigo.ToString(), ("codigo", codigo.ToString()));

    static int[] Ids(Answer a) => a.Data.GetProperty("participantes").EnumerateArray().Select(p => p.GetProperty("id").GetInt32()).ToArray();

    static int Total(Answer a) => a.Data.GetProperty("totalParticipantes").GetInt32();

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(101)]
    [InlineData(140)]
    public async Task GetUsers_answers_the_head_of_the_ranking_and_the_courses_count(int players)
    {
        var (codigo, ids) = await ClassAsync(players);

        var answer = await GetUsersAsync(codigo);

        answer.AssertOk();
        Assert.Equal(ids.Take(100), Ids(answer));
        Assert.Equal(players, Total(answer));
    }

    [SkippableFact]
    public async Task The_list_is_read_once_a_second_and_shared()
    {
        var (codigo, ids) = await ClassAsync(3);
        var first = await GetUsersAsync(codigo);
        // The last player overtakes everyone, within the same second.
        Assert.True(await F.Store.UpdateProgressAsync(ids[2], codigo, new ProgressUpdate(0, 3, 30000, "{}")));

        var concurrent = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => GetUsersAsync(codigo)));
        Assert.All(concurrent, a => Assert.Equal(Ids(first), Ids(a)));

        F.Clock.Advance(CourseRankingsLifetime);
        Assert.Equal([ids[2], ids[0], ids[1]], Ids(await GetUsersAsync(codigo)));
    }

    [SkippableFact]
    public async Task Sign_in_answers_the_shared_list_with_the_player_as_they_are_now()
    {
        var (codigo, ids) = await ClassAsync(120);
        (await GetUsersAsync(codigo)).AssertOk();

        // New since the shared read: a newcomer (15000 points) placed by points, and counted.
        var created = await F.Player.PostAsync("api/user/create/", codigo.ToString(),
            ("codigo", codigo.ToString()), ("apodo", "Nueva"), ("avatar", "avatar_02"), ("datos", "{}"));
        created.AssertOk();
        var newId = created.Data.GetProperty("participante").GetProperty("id").GetInt32();
        Assert.Equal([.. ids.Take(100)], Ids(created));
        Assert.Equal(121, Total(created));

        // A player back after climbing to the top sees themself first, the rest shifted, still 100.
        Assert.True(await F.Store.UpdateProgressAsync(ids[110], codigo, new ProgressUpdate(1, 2, 25000, "{}")));
        var back = await F.Player.PostAsync("api/user/getUser/", ids[110].ToString(), ("id", ids[110].ToString()));
        back.AssertOk();
        Assert.Equal([ids[110], .. ids.Take(99)], Ids(back));
        Assert.DoesNotContain(newId, Ids(back));
    }

    [SkippableFact]
    public async Task The_short_list_and_a_players_place_in_it_follow_the_ranking_order_finished_rounds_first()
    {
        var (codigo, ids) = await ClassAsync(3);
        const string OneFinished = "{\"rondas\":[{\"id\":0,\"isFinished\":true},{\"id\":1,\"isFinished\":false}]}";
        const string TwoFinished = "{\"rondas\":[{\"id\":0, \"isFinished\": true},{\"id\":1,\"isFinished\":true}]}";
        Assert.True(await F.Store.UpdateProgressAsync(ids[2], codigo, new ProgressUpdate(1, 1, 14000, OneFinished)));
        F.Clock.Advance(CourseRankingsLifetime);
        Assert.Equal([ids[2], ids[0], ids[1]], Ids(await GetUsersAsync(codigo)));

        // Within the same second: the player who finished two rounds sees themself first.
        Assert.True(await F.Store.UpdateProgressAsync(ids[1], codigo, new ProgressUpdate(2, 0, 13000, TwoFinished)));
        var back = await F.Player.PostAsync("api/user/getUser/", ids[1].ToString(), ("id", ids[1].ToString()));
        Assert.Equal([ids[1], ids[2], ids[0]], Ids(back));
    }

    static readonly TimeSpan CourseRankingsLifetime = AulaVial.Server.Features.CourseRankings.DefaultLifetime;
}

public sealed class SqliteShortListTests(SqliteServer f) : ShortListTests(f), IClassFixture<SqliteServer>;

public sealed class PostgresShortListTests(PostgresServer f) : ShortListTests(f), IClassFixture<PostgresServer>;
