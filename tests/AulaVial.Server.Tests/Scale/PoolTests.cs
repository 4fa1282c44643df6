/*
 * Checks how the pool size is resolved and what a client sees when no connection is free. The
 * first two tests need no database, since they call ResolvePoolSize with a lookup that gives the
 * same answer for any key. The last starts a server with a pool of one on PostgreSQL, holds that
 * connection and sends the same request twice, before and after its release.
 */
using AulaVial.Server.Hosting;
using AulaVial.Server.Protocol;
using AulaVial.Server.Storage;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Scale;

/// <summary>The PostgreSQL pool: sized by a setting, and a full pool is a busy refusal the client may retry.</summary>
public sealed class PoolTests
{
    /// <summary>
    /// A blank variable counts as unset and gives the default.
    /// </summary>
    [Theory]
    [InlineData(null, null, PostgresGameStore.DefaultPoolSize)]
    [InlineData(null, "35", 35)]
    [InlineData(8, "35", 8)]          // the option wins over the environment
    [InlineData(null, " ", PostgresGameStore.DefaultPoolSize)]
    public void The_pool_size_comes_from_the_option_then_the_environment_then_the_default(int? option, string? env, int expected) =>
        Assert.Equal(expected, ServerSettings.ResolvePoolSize(new ServerOptions { DbPoolSize = option }, _ => env));

    /// <summary>
    /// A zero in the option is an error as well; it does not fall through to the environment or the
    /// default.
    /// </summary>
    [Theory]
    [InlineData(null, "0")]
    [InlineData(null, "-4")]
    [InlineData(null, "veinte")]
    [InlineData(null, "20.5")]
    [InlineData(0, null)]
    public void A_pool_size_that_is_not_a_positive_whole_number_stops_the_start(int? option, string? env) =>
        Assert.Throws<ArgumentException>(() => ServerSettings.ResolvePoolSize(new ServerOptions { DbPoolSize = option }, _ => env));

    [SkippableFact]
    public async Task A_full_pool_answers_a_busy_refusal_and_the_same_request_passes_once_a_connection_is_free()
    {
        TestDatabase.SkipUnlessAvailable(StoreKind.Postgres);
        await using var db = await TestDatabase.CreateAsync(StoreKind.Postgres);
        await using var server = await AulaVialServer.StartAsync(new ServerOptions
        {
            DataDir = db.DataDir, Database = db.Database, SealSecret = ServerFixture.Secret, DbPoolSize = 1, Log = _ => { },
        });
        var store = (PostgresGameStore)server.Store;
        Assert.Equal(1, store.PoolSize);
        // A short wait makes the refusal come quickly while the connection is held.
        store.PoolWaitLimit = TimeSpan.FromMilliseconds(100);
        // The trainer and course must be stored before the connection is taken, because these
        // calls need the pool too.
        await server.Trainers.AddAsync("ana", "ana-password-1");
        var codigo = (await server.Courses.AddAsync("ana", "hoy", "Curso")).Codigo.ToString();
        using var player = new ProtocolClient(server.BaseUrl, server.SealSecret);

        Answer busy;
        // The using covers only the one request: the connection goes back as soon as the refusal
        // has arrived.
        await using (await store.TakeConnectionAsync())
            busy = await player.PostAsync("api/user/getUsers/", codigo, ("codigo", codigo));

        // The refusal travels as HTTP 200 with a false status, so a client must look at the body
        // and not at the HTTP code.
        Assert.Equal((200, false, ErrorCodes.Unavailable, Mensajes.ServidorOcupado),
            (busy.HttpStatus, busy.Status, busy.Root.GetProperty("error").GetString(), busy.Message));
        Assert.Equal("1", player.LastResponse!.Headers.RetryAfter?.ToString());
        (await player.PostAsync("api/user/getUsers/", codigo, ("codigo", codigo))).AssertOk();
    }
}
