using AulaVial.Server.Protocol;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Faults;

/// <summary>
/// Someone who holds the game (its seal) and a place in one course counts through ids around their
/// own, as a device would send them, to read or write another course's players. They learn nothing.
/// </summary>
public abstract class IdWalkTests(ServerFixture fixture) : ServerTests(fixture)
{
    [SkippableFact]
    public async Task Walking_ids_from_another_course_learns_nothing_of_its_players()
    {
        var theirs = await F.NewCourseAsync();
        var nicknames = new List<string>();
        for (var i = 0; i < 20; i++)
        {
            var id = await F.NewPlayerAsync(theirs, "Ajena" + i);
            (await F.Player.PostAsync("api/user/update/", id.ToString(), ("id", id.ToString()), ("codigo", theirs.ToString()),
                ("ronda", "0"), ("estadoRonda", "2"), ("puntos", "14000"), ("datos", "{\"secreto\":" + i + "}"))).AssertOk();
            nicknames.Add("Ajena" + i);
        }
        var mine = await F.NewCourseAsync(ServerFixture.Luis);
        var own = await F.NewPlayerAsync(mine, "Curiosa");

        // Ids around one's own, the first ones and the last ones, each asked three ways; a new client
        // address every 30 questions, so no throttle holds the walk back: only the ids themselves do.
        var walk = Enumerable.Range(1, 150).SelectMany(d => new[] { own - d, own + d })
            .Concat(Enumerable.Range(1, 150)).Concat(Enumerable.Range(0, 150).Select(d => int.MaxValue - d))
            .Where(id => id > 0 && id != own).Distinct().ToList();
        var answers = new List<Answer>();
        ProtocolClient? client = null;
        try
        {
            foreach (var id in walk)
            {
                if (answers.Count % 30 == 0)
                {
                    client?.Dispose();
                    client = F.ClientOfItsOwnAddress();
                }
                var text = id.ToString();
                answers.Add(await client!.PostAsync("api/user/getUser/", text, ("id", text)));
                answers.Add(await client.PostAsync("api/user/update/", text, ("id", text), ("codigo", mine.ToString()),
                    ("ronda", "3"), ("estadoRonda", "3"), ("puntos", "1000000"), ("datos", "{}")));
                answers.Add(await client.PostAsync("api/user/isRoundOpen/", mine.ToString(), ("codigo", mine.ToString()), ("idRonda", "0"), ("id", text)));
            }
        }
        finally { client?.Dispose(); }

        // Every answer is the same "nobody by that id", never a player, a course or a hint of one.
        Assert.All(answers, a => a.AssertRefused(Mensajes.ParticipanteNoExiste));
        Assert.DoesNotContain(answers, a => a.Text.Contains(theirs.ToString()) || a.Text.Contains("secreto") || nicknames.Any(a.Text.Contains));
        Assert.All(await F.Store.ListParticipantsAsync(theirs, withDatos: true), p => Assert.Equal((0, 2, 14000, 1), (p.Ronda, p.EstadoRonda, p.Puntos, p.Actualizado)));
        FaultFigures.Add("ids walked (" + F.Kind + ")", walk.Count);
    }
}

public sealed class SqliteIdWalkTests(SqliteServer f) : IdWalkTests(f), IClassFixture<SqliteServer>;

public sealed class PostgresIdWalkTests(PostgresServer f) : IdWalkTests(f), IClassFixture<PostgresServer>;
