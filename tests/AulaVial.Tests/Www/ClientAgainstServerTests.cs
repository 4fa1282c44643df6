/*
 * Starts a real server in a temporary directory for each test and drives it through the HTTP
 * client of a game host that uses the real network. InitializeAsync adds one trainer and one
 * course, and keeps the course's number for the tests. Call is the usual way through: it prepares
 * a request, posts it and runs the host until the callback has an answer. The polling tests attach
 * controllers to the scene instead and wait for their state to change. DisposeAsync stops the
 * server and deletes its directory.
 */
using AulaVial.Server;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using AulaVial.Trainer;

namespace AulaVial.Tests.Www;

/// <summary>The game's own client against the real server on loopback: every endpoint it speaks.</summary>
public sealed class ClientAgainstServerTests : IAsyncLifetime
{
    private const string Password = "contraseña-segura-1";
    private AulaVialServer server = null!;
    private string dataDir = null!;
    /// <summary>
    /// The server picks this number when the course is added. Trainer calls send it as an int, most
    /// player calls as text.
    /// </summary>
    private int codigo;

    /// <summary>
    /// xUnit builds a new instance and awaits this before each test, so no test sees another's
    /// players or rounds. The course is filed under "marta", which is why the trainer is added
    /// first.
    /// </summary>
    public async Task InitializeAsync()
    {
        dataDir = Directory.CreateTempSubdirectory("aulavial-client-").FullName;
        // Devices here act within the same second: each player list is read afresh, not shared for a second.
        server = await AulaVialServer.StartAsync(new ServerOptions { DataDir = dataDir, Log = _ => { }, ShortListLifetime = TimeSpan.Zero });
        await server.Trainers.AddAsync("marta", Password);
        codigo = (await server.Courses.AddAsync("marta", "23/12/2026", "Grupo de mañana")).Codigo;
    }

    public async Task DisposeAsync()
    {
        // The server keeps its data in this directory, so it has to stop before the directory is
        // deleted.
        await server.StopAsync();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Reads the address and secret from the running server, so it works only after
    /// InitializeAsync. The caller disposes the host.
    /// </summary>
    private GameTestHost Host() =>
        new(settings: ClientSettings.Create(server.BaseUrl, server.SealSecret, "127.0.0.1"), realNetwork: true);

    /// <summary>
    /// Sends one request and waits for its answer. The callback only runs while the host is being
    /// run, hence RunUntil. A refusal with status false is still an answer and is returned; a
    /// request that never reaches its callback fails here, with the client's warnings in the
    /// message.
    /// </summary>
    private static ResponseModel<TData> Call<TData>(GameTestHost t, Action<MyHttpServices, ServicesCallbacks<TData>> prepare) where TData : new()
    {
        var client = t.Find<TitleSceneController>().HttpServices;
        ResponseModel<TData>? answer = null;
        prepare(client, r => answer = r);
        client.post();
        Assert.True(t.Host.RunUntil(() => answer is not null, 10f), "no answer; log: " + string.Join(" | ", t.Warnings));
        return answer!;
    }

    /// <summary>
    /// The steps build on each other and share one host: the same prepareToCourse call is refused
    /// before the login and answered after it.
    /// </summary>
    [Fact]
    public void ATrainerAndAPlayerDriveEveryEndpoint()
    {
        using var t = Host();
        var code = codigo.ToString();

        var refused = Call<CoursesAnswer>(t, (c, cb) => c.prepareLogin("marta", "otra", cb));
        Assert.False(refused.status);
        Assert.Equal("Usuario o contraseña incorrectos.", refused.message);
        var beforeLogin = Call<CourseAnswer>(t, (c, cb) => c.prepareToCourse(codigo, cb));
        Assert.False(beforeLogin.status);

        var login = Call<CoursesAnswer>(t, (c, cb) => c.prepareLogin("marta", Password, cb));
        Assert.True(login.status);
        var course = Assert.Single(login.data.cursos);
        // A rondaMax of -1 means that no round has been opened yet; the first one is round 0.
        Assert.Equal((codigo, "23/12/2026", "Grupo de mañana", -1), (course.codigo, course.fecha, course.descripcion, course.rondaMax));
        Assert.Equal(codigo, Call<CourseAnswer>(t, (c, cb) => c.prepareToCourse(codigo, cb)).data.curso.codigo);

        Assert.True(Call<EmptyAnswer>(t, (c, cb) => c.prepareCodeExistsAndPlayable(code, cb)).status);
        var badCode = Call<EmptyAnswer>(t, (c, cb) => c.prepareCodeExistsAndPlayable("abc", cb));
        Assert.False(badCode.status);
        Assert.False(string.IsNullOrEmpty(badCode.message));

        // The nickname holds a double quote, an apostrophe and SQL text, and must come back
        // character for character.
        var created = Call<ClassListAnswer>(t, (c, cb) => c.prepareCreate(code, "Ana \"la' OR 1=1 --", "avatar_03", "{}", cb));
        Assert.True(created.status);
        var ana = created.data.participante!;
        Assert.Equal(("Ana \"la' OR 1=1 --", "avatar_03", -1, 0, 15000), (ana.apodo, ana.avatar, ana.ronda, ana.estadoRonda, ana.puntos));
        Assert.Contains(created.data.participantes, p => p.id == ana.id);
        // Only the avatar differs from the first request, so the refusal rests on the nickname.
        var taken = Call<ClassListAnswer>(t, (c, cb) => c.prepareCreate(code, "Ana \"la' OR 1=1 --", "avatar_04", "{}", cb));
        Assert.Equal((false, "El apodo ya está en uso en este curso."), (taken.status, taken.message));
        Assert.Equal(ana.apodo, Call<ClassListAnswer>(t, (c, cb) => c.prepareGetUser(ana.id, cb)).data.participante!.apodo);

        // The round is asked for before and after the trainer opens it. From -1 the course can
        // only go to 0: asking for round 1 changes 0 rows, asking for round 0 changes 1.
        var closed = Call<EmptyAnswer>(t, (c, cb) => c.prepareIsRondaOpen(code, 0, ana.id, cb));
        Assert.False(closed.status);
        Assert.False(string.IsNullOrEmpty(closed.message));
        Assert.Equal(0, Call<RowsAnswer>(t, (c, cb) => c.prepareNextRound(codigo, 1, cb)).data.filas);
        Assert.Equal(1, Call<RowsAnswer>(t, (c, cb) => c.prepareNextRound(codigo, 0, cb)).data.filas);
        Assert.True(Call<EmptyAnswer>(t, (c, cb) => c.prepareIsRondaOpen(code, 0, ana.id, cb)).status);

        // Plays on the client's own model, started from the server's record. The answer is worth
        // -120, so 15000 becomes 14880, and the player ends in round 0 with state 2. The board
        // below must show these same values.
        var jugadora = Serialized.Participante.init(ana);
        jugadora.iniciarRonda(0);
        jugadora.addQuizAnswer(3, 1, true, -120);
        var datos = jugadora.getJsonDatos();
        Assert.True(Call<EmptyAnswer>(t, (c, cb) => c.prepareUpdate(jugadora.id, jugadora.codigo, jugadora.ronda, jugadora.estadoRonda, jugadora.puntos, datos, cb)).status);

        var board = Call<PlayersAnswer>(t, (c, cb) => c.prepareLoadGamers(codigo, cb)).data.participantes.Single();
        Assert.Equal((0, 2, 14880, datos), (board.ronda, board.estadoRonda, board.puntos, board.datosStringJson));
        // Reading the stored game data into a new model and writing it out again must give the
        // same text, or a reload would alter a player's progress.
        Assert.Equal(datos, Serialized.Participante.init(board).getJsonDatos());
        Assert.Equal(14880, Call<PlayersAnswer>(t, (c, cb) => c.prepareTopRanking(codigo, cb)).data.participantes.Single().puntos);

        Assert.Equal(0, Call<CourseAnswer>(t, (c, cb) => c.prepareIsGPSActivate(codigo, cb)).data.curso.gpsactivo);
        Assert.Equal(1, Call<CourseAnswer>(t, (c, cb) => c.prepareActivateGPS(codigo, cb)).data.curso.gpsactivo);
        Assert.Equal(1, Call<CourseAnswer>(t, (c, cb) => c.prepareIsGPSActivate(codigo, cb)).data.curso.gpsactivo);

        // The controllers register callbacks of their own, so Call can't be used: each wait
        // watches what the poll fills in, LastBoard for the trainer and the shared
        // GameDataParticipante list for the player.
        var canvas = t.Scene.Find(SceneKit.CanvasName)!;
        var admin = canvas.AddComponent(new AdminMainSceneController { contenidos = null });
        admin.PollBoard(t.Find<TitleSceneController>().HttpServices, codigo);
        Assert.True(t.Host.RunUntil(() => admin.LastBoard.Count == 1, 10f));
        var hub = canvas.AddComponent<PlayerMainSceneController>();
        hub.PollList(t.Find<TitleSceneController>().HttpServices, codigo);
        Assert.True(t.Host.RunUntil(() => GameDataParticipante.getInstance().ListaParticipantes.Count == 1, 10f));
        Assert.Equal(14880, GameDataParticipante.getInstance().ListaParticipantes[0].puntos);

        // The trainer takes the player out; what the player's device asks next says so.
        Assert.Equal(1, Call<RowsAnswer>(t, (c, cb) => c.prepareRemoveUser(codigo, ana.id, cb)).data.filas);
        // The same question was answered with true earlier. The Removed code is what tells a
        // player taken out from a round that is merely closed.
        var removed = Call<EmptyAnswer>(t, (c, cb) => c.prepareIsRondaOpen(code, 0, ana.id, cb));
        Assert.Equal((false, AulaVial.Protocol.ErrorCodes.Removed), (removed.status, removed.error));
        Assert.Equal(removed.message, PlayerRemoval.MessageFor(ana.id));
        Assert.Empty(Call<PlayersAnswer>(t, (c, cb) => c.prepareLoadGamers(codigo, cb)).data.participantes);
    }

    [Fact]
    public void TheConsolesBoardReloadsByMarkAndStaysTheServersWholeBoard()
    {
        using var t = Host();
        Assert.True(Call<CoursesAnswer>(t, (c, cb) => c.prepareLogin("marta", Password, cb)).status);
        const string OneFinished = "{\"rondas\":[{\"id\":0,\"isFinished\":true}]}";
        var ids = new List<int>();
        // J0 to J4 get 15000 down to 14996 points, all in round 0 with state 2. Only J3 has a
        // finished round in its data.
        for (var i = 0; i < 5; i++)
        {
            var p = Stored(server.Store.AddParticipantAsync(new(codigo, "J" + i, "avatar_01", 0, 2, 15000 - i, i == 3 ? OneFinished : "{}", "t")));
            ids.Add(p!.Id);
        }
        var canvas = t.Scene.Find(SceneKit.CanvasName)!;
        var admin = canvas.AddComponent(new AdminMainSceneController { contenidos = null });
        var client = t.Find<TitleSceneController>().HttpServices;
        List<int> Board() => admin.LastBoard.Select(p => p.id).ToList();
        // Asks for the full list without a mark, as the reference for the board that the console
        // pieces together from changes.
        List<int> ServersWholeBoard() => Call<PlayersAnswer>(t, (c, cb) => c.prepareLoadGamers(codigo, cb)).data.participantes.Select(p => p.id).ToList();

        admin.PollBoard(client, codigo);
        Assert.True(t.Host.RunUntil(() => admin.LastBoard.Count == 5, 10f));
        Assert.Equal(ServersWholeBoard(), Board());
        var firstMark = admin.BoardChanges.Mark;
        Assert.True(firstMark > 0);
        // Keeps the record objects themselves, so that Assert.Same can later tell a kept record
        // from one read again.
        var before = admin.LastBoard.ToDictionary(p => p.id);

        // One scores past everyone, one leaves, one joins; the rest are as they were.
        Assert.True(Stored(server.Store.UpdateProgressAsync(ids[4], codigo, new(1, 3, 16000, OneFinished))));
        Assert.True(Stored(server.Store.RemoveParticipantAsync(ids[1], codigo)));
        var joined = Stored(server.Store.AddParticipantAsync(new(codigo, "Nuevo", "avatar_02", -1, 0, 15000, "{}", "t")))!.Id;
        // Waits for the mark and not for the count: one player left and one joined, so there are
        // five before and after.
        admin.PollBoard(client, codigo);
        Assert.True(t.Host.RunUntil(() => admin.BoardChanges.Mark != firstMark, 10f));

        Assert.Equal(ServersWholeBoard(), Board());
        // Finished rounds count before points: J4 (16000) and J3 (14997) have one each and lead.
        // Then come J0 and the newcomer with 15000 each, J0 first, and J2 with 14998.
        Assert.Equal([ids[4], ids[3], ids[0], joined, ids[2]], Board());
        // The players nobody changed are the records the board already had: they did not travel again.
        Assert.All(new[] { ids[0], ids[2], ids[3] }, id => Assert.Same(before[id], admin.LastBoard.Single(p => p.id == id)));
        var moved = admin.LastBoard[0];
        Assert.Equal((16000, 3, 1), (moved.puntos, moved.estadoRonda, moved.rondasTerminadasSabidas));
        // Short records carry no game data; the podium still knows who has finished a round.
        Assert.True(Podium.HasEarnedAPlace(moved));
        Assert.False(Podium.HasEarnedAPlace(admin.LastBoard.Single(p => p.id == joined)));
    }

    // The host runs on the test's thread: the store is waited for on it.
    private static T Stored<T>(Task<T> call) => call.GetAwaiter().GetResult();

    /// <summary>
    /// The name travels as one path segment and is sealed as typed, so it must reach the server
    /// unchanged: "/" may not split the path, "%41" may not turn into "A", and "+" may not turn
    /// into a space.
    /// </summary>
    [Theory]
    [InlineData("marta@aula")]
    [InlineData("José Mª/2 %41+b")]
    public async Task AUserNameWithReservedCharactersSignsIn(string user)
    {
        await server.Trainers.AddAsync(user, Password);
        using var t = Host();

        Assert.True(Call<CoursesAnswer>(t, (c, cb) => c.prepareLogin(user, Password, cb)).status, string.Join(" | ", t.Warnings));
    }

    [Fact]
    public void AWrongSecretIsRefusedAndNobodyIsCalled()
    {
        // Only the secret differs from the server's, so the refusal comes from the seal.
        using var t = new GameTestHost(settings: ClientSettings.Create(server.BaseUrl, "otro-secreto-de-23-char", "127.0.0.1"), realNetwork: true);
        var client = t.Find<TitleSceneController>().HttpServices;
        var called = false;
        client.prepareCodeExistsAndPlayable(codigo.ToString(), _ => called = true);
        client.post();
        // Call would fail here, since an HTTP error brings no callback. The test waits for the
        // first warning, then runs a little longer so that a late callback would still be noticed.
        t.Host.RunUntil(() => t.Warnings.Any(), 10f);
        t.Host.RunFor(0.2f);

        Assert.False(called);
        Assert.Contains(t.Warnings, w => w.Contains(": HTTP Error: ") && w.Contains("403"));
    }
}
