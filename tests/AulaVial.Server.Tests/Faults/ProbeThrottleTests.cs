using AulaVial.Server.Protocol;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Faults;

/// <summary>
/// One client address probing course codes or player ids is slowed gradually once its questions keep
/// naming nothing; a room of devices behind one address, asking for its own course and its own
/// players, is never slowed. Each test speaks from addresses of its own; time moves on the fixture's
/// manual clock.
/// </summary>
public abstract class ProbeThrottleTests(ServerFixture fixture) : ServerTests(fixture)
{
    static string Wait(int seconds) => Mensajes.EsperaParaReintentar(TimeSpan.FromSeconds(seconds));

    /// <summary>Course codes no course has.</summary>
    async Task<List<string>> FreeCodesAsync(int count)
    {
        var codes = new List<string>();
        for (var code = 10_000_000 + Random.Shared.Next(80_000_000); codes.Count < count; code++)
            if (await F.Store.GetCourseAsync(code) is null) codes.Add(code.ToString());
        return codes;
    }

    /// <summary>Participant ids nobody has.</summary>
    async Task<List<string>> FreeIdsAsync(int count)
    {
        var ids = new List<string>();
        while (ids.Count < count)
        {
            var id = Random.Shared.Next(1, int.MaxValue);
            if (await F.Store.GetParticipantAsync(id) is null && !await F.Store.WasParticipantRemovedAsync(id)) ids.Add(id.ToString());
        }
        return ids;
    }

    static Task<Answer> CodeCheck(ProtocolClient client, string code) =>
        client.PostAsync("api/user/codeExistsAndPlayable/", code, ("codigo", code));

    [SkippableFact]
    public async Task Probing_codes_is_slowed_gradually_while_a_room_typing_its_code_is_not()
    {
        var codigo = (await F.NewCourseAsync()).ToString();
        using var prober = F.ClientOfItsOwnAddress();
        using var room = F.ClientOfItsOwnAddress();
        var wrong = await FreeCodesAsync(ServerContext.FreeCodeMisses + 10);

        for (var i = 0; i < ServerContext.FreeCodeMisses; i++) (await CodeCheck(prober, wrong[i])).AssertRefused(Mensajes.CursoNoExiste);

        var refused = await CodeCheck(prober, wrong[^1]);
        refused.AssertRefused(Wait(1));
        Assert.Equal(ErrorCodes.TooManyAttempts, refused.Root.GetProperty("error").GetString());
        // Unchecked while it waits: the right code would tell itself apart.
        (await CodeCheck(prober, codigo)).AssertRefused(Wait(1));
        // The other requests that name a course wait too.
        (await prober.PostAsync("api/user/getUsers/", wrong[^2], ("codigo", wrong[^2]))).AssertRefused(Wait(1));
        (await prober.PostAsync("api/user/create/", wrong[^2], ("codigo", wrong[^2]), ("apodo", "X"), ("avatar", "a"), ("datos", "{}")))
            .AssertRefused(Wait(1));
        F.Clock.Advance(TimeSpan.FromSeconds(1));
        (await CodeCheck(prober, wrong[^3])).AssertRefused(Mensajes.CursoNoExiste);
        (await CodeCheck(prober, wrong[^4])).AssertRefused(Wait(2));
        F.Clock.Advance(TimeSpan.FromSeconds(2));
        (await CodeCheck(prober, wrong[^5])).AssertRefused(Mensajes.CursoNoExiste);
        (await CodeCheck(prober, wrong[^6])).AssertRefused(Wait(4));

        // Forty devices behind one address type the same right code at once, three times over, with
        // a few typing it wrong first; then they join and poll the course. None is ever held back.
        var typos = await FreeCodesAsync(8);
        for (var turn = 0; turn < 3; turn++)
        {
            foreach (var typo in typos.Skip(turn * 2).Take(2)) (await CodeCheck(room, typo)).AssertRefused(Mensajes.CursoNoExiste);
            var all = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => CodeCheck(room, codigo)));
            Assert.All(all, a => a.AssertOk());
        }
        var joined = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            room.PostAsync("api/user/create/", codigo, ("codigo", codigo), ("apodo", "Sala" + i), ("avatar", "a"), ("datos", "{}"))));
        Assert.All(joined, a => a.AssertOk());
        var polls = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => room.PostAsync("api/user/getUsers/", codigo, ("codigo", codigo))));
        Assert.All(polls, a => a.AssertOk());
        // And the prober still waits.
        (await CodeCheck(prober, codigo)).AssertRefused(Wait(4));
    }

    [SkippableFact]
    public async Task Asking_for_ids_that_name_nobody_is_slowed_while_a_room_playing_is_not()
    {
        var codigo = await F.NewCourseAsync();
        var code = codigo.ToString();
        await F.Store.OpenNextRoundAsync(codigo, 0, 3);
        using var prober = F.ClientOfItsOwnAddress();
        using var room = F.ClientOfItsOwnAddress();
        var players = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            var answer = await room.PostAsync("api/user/create/", code, ("codigo", code), ("apodo", "Sala" + i), ("avatar", "a"), ("datos", "{}"));
            answer.AssertOk();
            players.Add(answer.Data.GetProperty("participante").GetProperty("id").GetInt32().ToString());
        }
        var nobody = await FreeIdsAsync(ServerContext.FreeIdMisses + 10);

        for (var i = 0; i < ServerContext.FreeIdMisses; i++)
            (await prober.PostAsync("api/user/getUser/", nobody[i], ("id", nobody[i]))).AssertRefused(Mensajes.ParticipanteNoExiste);

        (await prober.PostAsync("api/user/getUser/", nobody[^1], ("id", nobody[^1]))).AssertRefused(Wait(1));
        // A real id waits as well, and so do the other requests that name a player.
        (await prober.PostAsync("api/user/getUser/", players[0], ("id", players[0]))).AssertRefused(Wait(1));
        (await prober.PostAsync("api/user/update/", players[0], ("id", players[0]), ("codigo", code), ("ronda", "0"), ("estadoRonda", "2"),
            ("puntos", "1"), ("datos", "{}"))).AssertRefused(Wait(1));
        (await prober.PostAsync("api/user/isRoundOpen/", code, ("codigo", code), ("idRonda", "0"), ("id", nobody[^2]))).AssertRefused(Wait(1));
        // Without a player the round's question names nobody, so it is answered.
        (await prober.PostAsync("api/user/isRoundOpen/", code, ("codigo", code), ("idRonda", "0"))).AssertOk();
        F.Clock.Advance(TimeSpan.FromSeconds(1));
        (await prober.PostAsync("api/user/getUser/", nobody[^3], ("id", nobody[^3]))).AssertRefused(Mensajes.ParticipanteNoExiste);
        (await prober.PostAsync("api/user/getUser/", nobody[^4], ("id", nobody[^4]))).AssertRefused(Wait(2));

        // The room plays on: every device signs in again, asks for the round and sends its progress, all at once, five times.
        for (var turn = 0; turn < 5; turn++)
        {
            var answers = await Task.WhenAll(players.SelectMany(id => new[]
            {
                room.PostAsync("api/user/getUser/", id, ("id", id)),
                room.PostAsync("api/user/isRoundOpen/", code, ("codigo", code), ("idRonda", "0"), ("id", id)),
                room.PostAsync("api/user/update/", id, ("id", id), ("codigo", code), ("ronda", "0"), ("estadoRonda", "2"),
                    ("puntos", (14900 - turn).ToString()), ("datos", "{}")),
            }));
            Assert.All(answers, a => a.AssertOk());
        }
        Assert.All(await F.Store.ListParticipantsAsync(codigo, withDatos: false), p => Assert.Equal(14896, p.Puntos));
        (await prober.PostAsync("api/user/getUser/", players[1], ("id", players[1]))).AssertRefused(Wait(2));
    }
}

public sealed class SqliteProbeThrottleTests(SqliteServer f) : ProbeThrottleTests(f), IClassFixture<SqliteServer>;

public sealed class PostgresProbeThrottleTests(PostgresServer f) : ProbeThrottleTests(f), IClassFixture<PostgresServer>;
