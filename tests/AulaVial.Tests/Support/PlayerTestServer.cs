using System.Net;
using AulaVial.Engine;
using AulaVial.Server;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Screens;

namespace AulaVial.Tests;

/// <summary>
/// A real server on loopback with one trainer and one course, a trainer's console speaking its
/// HTTP API (to open rounds), and player hosts wired to it.
/// </summary>
internal sealed class PlayerTestServer : IAsyncDisposable
{
    private const string Trainer = "lucia";
    private const string Password = "contraseña-segura-2";

    private readonly string dataDir;
    private readonly HttpClient trainerHttp = new(new SocketsHttpHandler { CookieContainer = new CookieContainer(), UseCookies = true });
    private bool trainerSignedIn;

    private PlayerTestServer(AulaVialServer server, string dataDir, int codigo)
    {
        Server = server;
        this.dataDir = dataDir;
        Codigo = codigo;
    }

    public AulaVialServer Server { get; }
    public int Codigo { get; }
    public string Code => Codigo.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static async Task<PlayerTestServer> StartAsync()
    {
        var dir = Directory.CreateTempSubdirectory("aulavial-player-").FullName;
        // Devices here act within the same second: each player list is read afresh, not shared for a second.
        var server = await AulaVialServer.StartAsync(new ServerOptions { DataDir = dir, Log = _ => { }, ShortListLifetime = TimeSpan.Zero });
        await server.Trainers.AddAsync(Trainer, Password);
        var course = await server.Courses.AddAsync(Trainer, "23/12/2026", "Grupo de tarde");
        return new PlayerTestServer(server, dir, course.Codigo);
    }

    /// <summary>A player's device on the given first scene; the connection probe answers at once.</summary>
    public GameTestHost Device(string firstScene = GameScenes.PlayerLogIn, Serialized.Participante? signedIn = null, string? dataDir = null)
    {
        var t = new GameTestHost(firstScene: null, dataDir: dataDir, settings: ClientSettings.Create(Server.BaseUrl, Server.SealSecret, "127.0.0.1"), realNetwork: true);
        t.Ping.AutoReplyMs = 1;
        if (signedIn is not null)
        {
            GameDataParticipante.getInstance().Participante = Serialized.Participante.init(signedIn);
            GameDataParticipante.getInstance().ListaParticipantes = Answer<ClassListAnswer>("api/user/getUsers/", Code, ("codigo", Code)).data.participantes;
        }
        t.Host.LoadFirstScene(firstScene);
        return t;
    }

    /// <summary>A player created through the API, as another device would.</summary>
    public Serialized.Participante CreatePlayer(string apodo, string avatar = "avatar_02")
    {
        var answer = Answer<ClassListAnswer>("api/user/create/", Code, ("codigo", Code), ("apodo", apodo), ("avatar", avatar), ("datos", "{}"));
        Assert.True(answer.status, answer.message);
        return answer.data.participante!;
    }

    /// <summary>Stores a player's progress as the game sends it, and returns the record the server then answers with.</summary>
    public Serialized.Participante Save(Serialized.Participante p)
    {
        var id = p.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var saved = Answer<EmptyAnswer>("api/user/update/", id, ("id", id), ("codigo", Code), ("ronda", Dec(p.ronda)), ("estadoRonda", Dec(p.estadoRonda)),
            ("puntos", Dec(p.puntos)), ("datos", p.getJsonDatos()));
        Assert.True(saved.status, saved.message);
        return Answer<ClassListAnswer>("api/user/getUser/", id, ("id", id)).data.participante!;
    }

    public AulaVial.Server.Storage.ParticipantRecord Stored(int id) =>
        Task.Run(() => Server.Store.GetParticipantAsync(id)).GetAwaiter().GetResult()!;

    public ResponseModel<TData> Answer<TData>(string action, string param, params (string Name, string Value)[] form) where TData : new() =>
        GameJson.Read<ResponseModel<TData>>(Post(action, param, form))!;

    private static string Dec(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Opens the course's next round from the trainer's side, as the console does.</summary>
    public async Task OpenNextRoundAsync()
    {
        if (!trainerSignedIn)
        {
            Assert.Contains("\"status\":true", await PostAsync("api/admin/login/", Trainer, ("user", Trainer), ("pass", Password)));
            trainerSignedIn = true;
        }
        var course = await Server.Store.GetCourseAsync(Codigo);
        var answer = await PostAsync("api/admin/updateRound/", Code, ("codigo", Code), ("newRound", (course!.RondaMax + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Contains("\"filas\":1", answer);
    }

    /// <summary>The same, from a test's frame loop thread (which keeps its host current).</summary>
    public void OpenNextRound() => Task.Run(OpenNextRoundAsync).GetAwaiter().GetResult();

    /// <summary>Opens rounds until the last one is open.</summary>
    public void OpenAllRounds()
    {
        while (Task.Run(() => Server.Store.GetCourseAsync(Codigo)).GetAwaiter().GetResult()!.RondaMax < 3)
        {
            OpenNextRound();
        }
    }

    /// <summary>The trainer takes a player out of the course, as the console's ✘ does.</summary>
    public void RemovePlayer(int id)
    {
        OpenNextRoundSession();
        Assert.Contains("\"filas\":1", Post("api/admin/removeUser/", Code, ("codigo", Code), ("id", Dec(id))));
    }

    private void OpenNextRoundSession()
    {
        if (!trainerSignedIn)
        {
            Assert.Contains("\"status\":true", Post("api/admin/login/", Trainer, ("user", Trainer), ("pass", Password)));
            trainerSignedIn = true;
        }
    }

    /// <summary>The trainer ends the class, as the console's FIN DE LA CLASE does.</summary>
    public void EndClass()
    {
        OpenNextRoundSession();
        Assert.Contains("\"filas\":1", Post("api/admin/endClass/", Code, ("codigo", Code)));
    }

    public string Post(string action, string param, params (string Name, string Value)[] form) =>
        Task.Run(() => PostAsync(action, param, form)).GetAwaiter().GetResult();

    public IReadOnlyList<AulaVial.Server.Storage.ParticipantRecord> Players(bool withDatos = false) =>
        Task.Run(() => Server.Store.ListParticipantsAsync(Codigo, withDatos)).GetAwaiter().GetResult();

    public async Task<string> PostAsync(string action, string param, params (string Name, string Value)[] form)
    {
        var n = System.Random.Shared.Next(10000, 99999);
        var url = Server.BaseUrl + action + Uri.EscapeDataString(param) + "/" + n + "/" + MyHttpServices.createSeal(param, n, Server.SealSecret);
        using var content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var response = await trainerHttp.PostAsync(url, content);
        return await response.Content.ReadAsStringAsync();
    }

    public async ValueTask DisposeAsync()
    {
        trainerHttp.Dispose();
        await Server.StopAsync();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Scripted steps of a player on the sign-in and hub screens.</summary>
internal static class PlayerSteps
{
    public static GameObject Object(this GameTestHost t, string name) =>
        t.Scene.Find(name) ?? throw new InvalidOperationException(name + " not in " + t.SceneName);

    public static bool Shown(this GameTestHost t, string name) => t.Scene.Find(name) is { ActiveInHierarchy: true };

    public static void Until(this GameTestHost t, Func<bool> condition, string what, float seconds = 10f) =>
        Assert.True(t.RunUntil(condition, seconds), what + "; log: " + string.Join(" | ", t.Host.Log.Entries.TakeLast(12).Select(e => e.Text)));

    /// <summary>Runs frames for a while, giving the loopback server time to answer what was sent.</summary>
    public static void Settle(this GameTestHost t, float seconds = 1f) => t.RunUntil(() => false, seconds);

    public static IEnumerable<string> Lines(this GameTestHost t) => t.Host.Log.Entries.Select(e => e.Text);

    /// <summary>Presses a widget by its place on screen (for entries made from templates, which share names).</summary>
    public static void Press(this GameTestHost t, Button button)
    {
        Assert.True(button.IsInteractable(), button.Name + " is not interactable");
        var centre = button.RectTransform.WorldRect.Center;
        t.Host.Input.ClickAt(centre.X, centre.Y);
        t.Tick();
    }

    public static void EnterCode(this GameTestHost t, string code)
    {
        t.Until(() => t.Shown(PlayerLogInScene.LoginBar) && !t.Find<Animator>().IsPlaying(), "the code bar appears");
        t.Host.Input.Type(PlayerLogInScene.CodeField, code);
        t.Tick();
        t.Host.Input.Click(PlayerLogInScene.CodeButton);
    }

    public static void ReachNickname(this GameTestHost t, string code)
    {
        t.EnterCode(code);
        t.Until(() => t.Shown(PlayerLogInScene.NicknameLayout) && !t.Find<Animator>().IsPlaying(1), "the nickname layout appears");
        t.Tick();
    }

    public static void Choose(this GameTestHost t, string apodo, int avatarId)
    {
        t.Host.Input.Type(PlayerLogInScene.NicknameField, apodo);
        t.Tick();
        if (avatarId > AvatarCatalog.PerPage)
        {
            t.Host.Input.Click(PlayerLogInScene.ForwardButton);
            t.RunFor(0.7f);
        }
        if (t.Find<AvatarSelector>().selectedAvatar?.id != avatarId)
        {
            t.Host.Input.Click(PlayerLogInScene.AvatarName(avatarId));
            t.Tick();
        }
    }

    /// <summary>Signs in from the first frame of the sign-in screen to the first frame of the hub.</summary>
    public static void SignIn(this GameTestHost t, string code, string apodo, int avatarId)
    {
        t.ReachNickname(code);
        t.Choose(apodo, avatarId);
        t.Host.Input.Click(PlayerLogInScene.SendButton);
        t.Until(() => t.SceneName == GameScenes.PlayerMain, "the hub opens");
    }
}
