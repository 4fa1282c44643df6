using AulaVial.Server;
using AulaVial.Core;
using AulaVial.Network;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests;

/// <summary>
/// A real server on loopback with two trainers: "marta" (two courses) and "pablo" (one), and
/// helpers to drive the trainer's screens and to make players through the players' API.
/// </summary>
internal sealed class TrainerClass : IAsyncDisposable
{
    public const string Trainer = "marta";
    public const string Password = "contraseña-segura-1";

    private readonly string dataDir;

    private TrainerClass(AulaVialServer server, string dataDir, int mornings, int evenings, int others)
    {
        Server = server;
        this.dataDir = dataDir;
        Morning = mornings;
        Evening = evenings;
        OtherTrainersCourse = others;
    }

    public AulaVialServer Server { get; }

    /// <summary>The server's data folder (its SQLite file), for the server's own commands.</summary>
    public string DataDir => dataDir;
    public int Morning { get; }
    public int Evening { get; }
    public int OtherTrainersCourse { get; }

    public static async Task<TrainerClass> StartAsync()
    {
        var dir = Directory.CreateTempSubdirectory("aulavial-trainer-").FullName;
        // Devices here act within the same second: each player list is read afresh, not shared for a second.
        var server = await AulaVialServer.StartAsync(new ServerOptions { DataDir = dir, Log = _ => { }, ShortListLifetime = TimeSpan.Zero });
        await server.Trainers.AddAsync(Trainer, Password);
        await server.Trainers.AddAsync("pablo", "otra-contraseña-9");
        var morning = (await server.Courses.AddAsync(Trainer, "23/12/2026", "Grupo de mañana")).Codigo;
        var evening = (await server.Courses.AddAsync(Trainer, "24/12/2026", "Grupo de tarde")).Codigo;
        var other = (await server.Courses.AddAsync("pablo", "25/12/2026", "Curso de Pablo")).Codigo;
        return new TrainerClass(server, dir, morning, evening, other);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.StopAsync();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public GameTestHost Host(string firstScene = GameScenes.AdminLogIn)
    {
        var t = new GameTestHost(firstScene: null, settings: ClientSettings.Create(Server.BaseUrl, Server.SealSecret, "127.0.0.1"), realNetwork: true);
        t.Ping.AutoReplyMs = 1;
        t.Host.LoadFirstScene(firstScene);
        return t;
    }

    /// <summary>Sends one request through the current scene's own client and waits for its answer.</summary>
    public static ResponseModel<TData> Call<TData>(GameTestHost t, Action<MyHttpServices, ServicesCallbacks<TData>> prepare) where TData : new()
    {
        var client = t.Scene.FindObjectOfType<SceneController>()!.HttpServices;
        ResponseModel<TData>? answer = null;
        prepare(client, r => answer = r);
        client.post();
        Assert.True(t.RunUntil(() => answer is not null, 10f), "no answer; warnings: " + string.Join(" | ", t.Warnings));
        return answer!;
    }

    /// <summary>A player joins the course and reports the given progress, as their device would.</summary>
    public static Participante Join(GameTestHost t, int codigo, string apodo, int ronda = -1, int estadoRonda = 0, int puntos = Participante.INIT_POINTS,
        Action<Participante>? play = null)
    {
        var code = codigo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var created = Call<ClassListAnswer>(t, (c, cb) => c.prepareCreate(code, apodo, "avatar_01", "{}", cb));
        Assert.True(created.status, created.message);
        var p = Participante.init(created.data.participante!);
        if (ronda == -1 && play is null)
        {
            return p;
        }
        p.ronda = ronda;
        play?.Invoke(p);
        p.estadoRonda = estadoRonda;
        if (play is null)
        {
            p.puntos = puntos;
        }
        var updated = Call<EmptyAnswer>(t, (c, cb) => c.prepareUpdate(p.id, p.codigo, p.ronda, p.estadoRonda, p.puntos, p.getJsonDatos(), cb));
        Assert.True(updated.status, updated.message);
        return p;
    }

    /// <summary>Signs the trainer in on the login screen and opens the course; ends on the main screen.</summary>
    public void SignInTo(GameTestHost t, int codigo)
    {
        Assert.True(t.RunUntil(() => t.Scene.Find(AdminLogInScene.LoginBarName)?.ActiveInHierarchy == true, 10f), "no login bar");
        t.RunFor(0.5f);
        t.Host.Input.Type(AdminLogInScene.UserField, Trainer);
        t.Tick();
        t.Host.Input.Type(AdminLogInScene.PasswordField, Password);
        t.Tick();
        t.Host.Input.Click(AdminLogInScene.LoginButton);
        var entry = "Curso_" + codigo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(t.RunUntil(() => t.Scene.Find(entry)?.ActiveInHierarchy == true, 10f), "no course entry " + entry);
        t.RunFor(0.7f);
        t.Host.Input.Click(entry);
        Assert.True(t.RunUntil(() => t.SceneName == GameScenes.AdminMain, 10f), "main screen not reached");
        t.RunFor(0.7f);
    }
}
