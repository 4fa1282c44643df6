/*
 * Checks that what the server keeps in its database outlives a restart. The single test creates a
 * trainer, a course with round 0 open and a player with progress, restarts the server, and then
 * reads the same records back over HTTP. The abstract class takes the store kind, and the two
 * sealed classes below run the inherited test once on SQLite and once on PostgreSQL.
 */
using AulaVial.Server.Hosting;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Endpoints;

public abstract class RestartTests(StoreKind kind)
{
    [SkippableFact]
    public async Task Courses_players_progress_sessions_and_the_generated_secret_survive_a_restart()
    {
        await using var s = await RunningServer.StartAsync(kind);
        await s.Server.Trainers.AddAsync("ana", "ana-password-1");
        var codigo = (await s.Server.Courses.AddAsync("ana", "2026-03-02", "Antes del reinicio")).Codigo.ToString();
        // Taken before the restart: the server that comes up afterwards must load this stored
        // secret, since a newly generated one would break the seals made with it.
        var secret = s.Server.SealSecret;
        using var trainer = s.NewClient();
        (await trainer.LoginAsync("ana", "ana-password-1")).AssertOk();
        (await trainer.PostAsync("api/admin/updateRound/", codigo, ("codigo", codigo), ("newRound", "0"))).AssertOk();
        using var player = s.NewClient();
        var created = await player.PostAsync("api/user/create/", codigo, ("codigo", codigo), ("apodo", "Tenaz"), ("avatar", "a"), ("datos", "{}"));
        var id = created.Data.GetProperty("participante").GetProperty("id").GetInt32().ToString();
        (await player.PostAsync("api/user/update/", id, ("id", id), ("codigo", codigo), ("ronda", "0"), ("estadoRonda", "2"),
            ("puntos", "14500"), ("datos", "{\"k\":1}"))).AssertOk();

        await s.RestartAsync();

        Assert.Equal(secret, s.Server.SealSecret);
        Assert.Equal(ServerSettings.GeneratedSecretLength, secret.Length);
        // Address and secret are read from s.Server after the restart, so the request goes to the
        // server now running.
        using var again = new ProtocolClient(s.Server.BaseUrl, secret);
        var user = await again.PostAsync("api/user/getUser/", id, ("id", id));
        user.AssertOk();
        var p = user.Data.GetProperty("participante");
        Assert.Equal((0, 2, 14500, "{\"k\":1}"), (p.GetProperty("ronda").GetInt32(), p.GetProperty("estadoRonda").GetInt32(),
            p.GetProperty("puntos").GetInt32(), p.GetProperty("datosStringJson").GetString()));
        // The trainer's cookie from before the restart still opens the course (cookies ignore the port).
        using var sameTrainer = new ProtocolClient(s.Server.BaseUrl, secret);
        // sameTrainer only builds the sealed URL for the new address; trainer sends the request,
        // because its cookies hold the session.
        var course = await trainer.PostToAsync(sameTrainer.Url("api/admin/toCourse/", codigo), ("codigo", codigo));
        course.AssertOk();
        // A new course starts at -1, so 0 shows that the opened round was stored too.
        Assert.Equal(0, course.Data.GetProperty("curso").GetProperty("rondaMax").GetInt32());
    }
}

public sealed class SqliteRestartTests() : RestartTests(StoreKind.Sqlite);

public sealed class PostgresRestartTests() : RestartTests(StoreKind.Postgres);
