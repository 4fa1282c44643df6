/*
 * Plays the sign-in screen from typing a code to joining a class. Device builds a game whose
 * browser reports the announced list, while the loopback server answers the secret, course and
 * nickname requests and records their targets. The tests press buttons, wait with Until, and then
 * compare the recorded targets with AppServices.Settings, which switches to the class's address
 * and secret on joining. The list has to be filled before the code is entered, and AppServices is
 * static, so one device is disposed before the next is made.
 */
using System.Security.Cryptography.X509Certificates;
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Core;
using AulaVial.Network;
using AulaVial.Screens;
using AulaVial.PlayerHub;
using AulaVial.Data;

namespace AulaVial.Tests.Room;

/// <summary>
/// The sign-in screen finding its class on the network: announcements made up here, everything
/// else real — the pinned HTTPS to a server on loopback with a certificate made here, the room
/// secret and the sealed course request.
/// </summary>
public sealed class SignInSearchTests : IAsyncLifetime
{
    private const string Code = "61830274";
    /// <summary>
    /// The loopback server denies this code and accepts others, so a test can tell its refusal from
    /// a successful look-up.
    /// </summary>
    private const string OtherCode = "12345678";
    private const string Secret = "Hq3HbN0xBf8UbW8fOu8CwOl";
    private const string Name = "Clase de Lucía";

    private readonly X509Certificate2 certificate = LoopbackTlsServer.MakeCertificate();
    private LoopbackTlsServer server = null!;
    /// <summary>
    /// Shared by reference with the browser that Device sets up; left empty, it stands for a
    /// network without a class.
    /// </summary>
    private readonly List<ClassAnnouncement> announced = [];

    private string Fingerprint => ClassFingerprint.Of(certificate);

    public Task InitializeAsync()
    {
        // The order of the cases matters: the denied code is matched before the general course
        // route, which would also contain it and answer true. Whatever matches none, such as
        // creating a player, gets the nickname conflict, a message that shows the request reached
        // this server.
        server = new LoopbackTlsServer(certificate, answer: target =>
            target.Contains(Routes.RoomSecret, StringComparison.Ordinal) ? "{\"status\":true,\"data\":{\"secreto\":\"" + Secret + "\"}}"
            : target.Contains(Routes.CodeExistsAndPlayable + OtherCode + "/", StringComparison.Ordinal) ? "{\"status\":false,\"error\":\"not_found\",\"message\":\"El curso no existe.\",\"data\":{}}"
            : target.Contains(Routes.CodeExistsAndPlayable, StringComparison.Ordinal) ? "{\"status\":true,\"data\":{}}"
            : "{\"status\":false,\"error\":\"conflict\",\"message\":\"El apodo ya está en uso en este curso.\",\"data\":{}}");
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The server goes first, as it presents the certificate until it has stopped.
        await server.DisposeAsync();
        certificate.Dispose();
    }

    private ClassAnnouncement Announcement() => new(Name, ["127.0.0.1"], server.Port, ClassService.BasePath, Fingerprint, ClassService.Version);

    /// <summary>A device whose own server does not know the code (nothing listens there), searching a made-up network.</summary>
    private GameTestHost Device(Action<PreferenceStore>? before = null, ClientSettings? own = null)
    {
        // No first scene yet: the preferences and the class network must be in place before the
        // sign-in scene loads and uses them.
        var t = new GameTestHost(firstScene: null, settings: own, realNetwork: true);
        t.Ping.AutoReplyMs = 1;
        before?.Invoke(t.Host.Preferences);
        // A factory rather than one browser, so a new search gets a fresh one over the same list.
        AppServices.ClassNetwork = new ClassNetwork { Browser = () => new ListBrowser(announced) };
        t.Host.LoadFirstScene(GameScenes.PlayerLogIn);
        return t;
    }

    /// <summary>
    /// Evaluated when read, so every use filters the targets recorded up to that moment.
    /// </summary>
    private IEnumerable<string> Sent(string route) => server.Targets.Where(s => s.Contains(route, StringComparison.Ordinal));

    [Fact]
    public void The_class_found_is_joined_over_its_pinned_key_and_its_secret_stays_in_memory()
    {
        announced.Add(Announcement());
        using var t = Device();
        t.EnterCode(Code);
        // A second quick press: one search, one question to the server.
        t.Host.Input.TryClick(PlayerLogInScene.CodeButton);
        // The limit is 12 s because the browse alone takes about 5 s of the game's clock before a
        // single class is joined.
        t.Until(() => t.Shown(PlayerLogInScene.NicknameLayout), "the nickname layout appears", 12f);

        Assert.Equal(ClassService.BaseUrl("127.0.0.1", server.Port, ClassService.BasePath), AppServices.Settings.BaseUrl);
        Assert.Equal(Secret, AppServices.Settings.SealSecret);
        Assert.Equal("127.0.0.1", AppServices.Settings.ProbeTarget);
        // Cuts off what precedes the route and compares the rest, so this checks both that the
        // secret was asked for once and that the typed code went with it.
        Assert.Equal([Routes.RoomSecret + " codigo=" + Code], Sent(Routes.RoomSecret).Select(s => s[(s.IndexOf(Routes.RoomSecret, StringComparison.Ordinal))..]));
        // The target is cut at the first space and split at slashes; its last two parts are the
        // number and the seal that Seal.Verify checks together with the code.
        var check = Assert.Single(Sent(Routes.CodeExistsAndPlayable)).Split(' ')[0].Split('/');
        Assert.True(Seal.Verify(Code, int.Parse(check[^2]), check[^1], Secret), "the course request is sealed with the room secret");

        // The rest of the game talks to the same server over the same pin.
        t.Choose("Ana", 2);
        t.Host.Input.Click(PlayerLogInScene.SendButton);
        t.Until(t.ErrorShown, "the server's refusal of the nickname is shown");
        Assert.Equal("El apodo ya está en uso en este curso.", t.ErrorText());
        // The create request arrived here once, so the settings and the pin hold beyond the
        // sign-in itself.
        Assert.Single(Sent(Routes.Create));

        // Writes the preferences out, so that the new store below reads the file and not this
        // device's memory.
        t.Host.Preferences.Save();
        Assert.Equal(Fingerprint, ClassTrust.Remembered(new PreferenceStore(t.Host.Preferences.FilePath), Name));
        // Reads every file in the data folder, not just the preferences, so the secret is caught
        // wherever it might be written.
        var written = Directory.EnumerateFiles(t.DataDir, "*", SearchOption.AllDirectories).Select(File.ReadAllText);
        Assert.DoesNotContain(written, text => text.Contains(Secret, StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(t.DataDir, ClientSettings.FileName)));
        Assert.DoesNotContain(t.Lines(), line => line.Contains(Secret, StringComparison.Ordinal));

        // Joined, another code goes to that server alone: its answer, no second search.
        t.CloseError();
        t.Host.Input.Click(PlayerLogInScene.ChangeCodeButton);
        t.Until(() => t.Shown(PlayerLogInScene.LoginBar) && !t.Find<Animator>().IsPlaying(), "the code bar is back");
        // Emptied first, so that the field holds the new code alone.
        t.Object(PlayerLogInScene.CodeField).GetComponent<InputField>()!.Text = "";
        t.EnterCode(OtherCode);
        t.Until(t.ErrorShown, "the joined server's answer is shown");
        Assert.Equal("El curso no existe.", t.ErrorText());
        // Still the single request from the first join: the second code went to the joined server
        // without asking for the secret again.
        Assert.Single(Sent(Routes.RoomSecret));
    }

    [Fact]
    public async Task This_machines_own_server_answers_first_and_only_a_code_it_does_not_know_is_looked_for()
    {
        announced.Add(Announcement());
        await using var own = await PlayerTestServer.StartAsync();
        var settings = ClientSettings.Create(own.Server.BaseUrl, own.Server.SealSecret, "127.0.0.1");
        // The block disposes the first device before the second one sets the static services
        // again.
        using (var t = Device(own: settings))
        {
            t.ReachNickname(own.Code);
            Assert.Equal(own.Server.BaseUrl, AppServices.Settings.BaseUrl);
            // The announced class was there to be found, but a code the own server knows must not
            // cause even one request to it.
            Assert.Empty(server.Targets);
        }
        using (var t = Device(own: settings))
        {
            // The own server does not know this code, so the search runs and the settings move
            // from the own server to the class.
            t.EnterCode(Code);
            t.Until(() => t.Shown(PlayerLogInScene.NicknameLayout), "the nickname layout appears", 12f);
            Assert.Equal(ClassService.BaseUrl("127.0.0.1", server.Port, ClassService.BasePath), AppServices.Settings.BaseUrl);
            Assert.Single(Sent(Routes.RoomSecret));
        }
    }

    /// <summary>
    /// The own server knows the demo code in both cases, so a yes from it cannot settle the matter:
    /// an announced class wins, and the own server is the fallback.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_demo_code_every_own_server_knows_joins_the_class_on_the_network_when_there_is_one(bool announcedClass)
    {
        // The trainer shows the demo course to the room: it is on this device's own server too.
        if (announcedClass)
        {
            announced.Add(Announcement());
        }
        var dir = Directory.CreateTempSubdirectory("aulavial-own-demo-").FullName;
        try
        {
            // Disposed at the end of the try block, before the finally deletes the folder the
            // server keeps its data in.
            await using var own = await AulaVial.Server.AulaVialServer.StartAsync(new AulaVial.Server.ServerOptions { DataDir = dir, SeedDemo = true, DemoPassword = "demo-de-pruebas", Log = _ => { } });
            using var t = Device(own: ClientSettings.Create(own.BaseUrl, own.SealSecret, "127.0.0.1"));
            t.EnterCode(Serialized.CODIGO_CURSO_FAKE.ToString(System.Globalization.CultureInfo.InvariantCulture));
            t.Until(() => t.Shown(PlayerLogInScene.NicknameLayout), "the nickname layout appears", 12f);

            if (announcedClass)
            {
                Assert.Equal(ClassService.BaseUrl("127.0.0.1", server.Port, ClassService.BasePath), AppServices.Settings.BaseUrl);
                Assert.Equal(Secret, AppServices.Settings.SealSecret);
            }
            else
            {
                // No class in the room: the device's own demo, once the browse has ended.
                Assert.Equal(own.BaseUrl, AppServices.Settings.BaseUrl);
                // The own server could have answered at once; the clock shows that the whole
                // browse was waited out first, in case a class appeared.
                Assert.True(t.Host.Clock.UnscaledTime >= ClassFinder.BrowseSeconds);
                Assert.False(t.Shown(PlayerLogInSearch.AddressPanel));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_changed_key_under_a_name_joined_before_is_refused_with_the_message_and_nothing_is_sent()
    {
        announced.Add(Announcement());
        // Stored before the scene loads: a key of 64 times A under the class's name, which the
        // fresh certificate does not match. The announcement is truthful, so the remembered key
        // alone causes the refusal.
        using var t = Device(prefs => ClassTrust.Remember(prefs, Name, new string('A', 64)));
        t.EnterCode(Code);
        t.Until(t.ErrorShown, "the refusal is shown", 12f);

        Assert.Equal(ClassTrust.Message(TrustVerdict.Changed, Name), t.ErrorText());
        Assert.Empty(server.Targets);
        // Still the value the device started with: a refused class leaves the settings as they
        // were.
        Assert.Equal("secreto-de-pruebas-0001", AppServices.Settings.SealSecret);
        // The control comes back: the code can be sent again.
        t.CloseError();
        Assert.False(t.Find<PlayerLogInSceneController>().codeGuard.Busy);
        t.Until(() => t.Shown(PlayerLogInScene.LoginBar), "the code bar is back");
    }

    [Fact]
    public void With_none_found_the_address_read_out_shows_the_fingerprint_before_anything_is_sent()
    {
        using var t = Device();
        t.EnterCode(Code);
        t.Until(() => t.Shown(PlayerLogInSearch.AddressPanel), "the address panel appears", 12f);
        // The panel is the last resort, offered after the browse has run its course.
        Assert.True(t.Host.Clock.UnscaledTime >= ClassFinder.BrowseSeconds);
        Assert.False(t.Shown(PlayerLogInSearch.FingerprintRow));

        t.Host.Input.Type(PlayerLogInSearch.AddressField, "127.0.0.1:" + server.Port);
        t.Tick();
        t.Host.Input.Click(PlayerLogInSearch.ConnectButton);
        // A second press while the first look is under way, which must not disturb it or send
        // anything.
        t.Host.Input.TryClick(PlayerLogInSearch.ConnectButton);
        t.Until(() => t.Shown(PlayerLogInSearch.FingerprintRow), "the fingerprint to compare appears");
        Assert.Equal(ClassFingerprint.Short(Fingerprint), t.Object(PlayerLogInSearch.FingerprintText).GetComponent<Text>()!.Value);
        // The fingerprint came from the handshake; the server has seen no request, so the user
        // compares it before the code leaves the device.
        Assert.Empty(server.Targets);

        t.Host.Input.Click(PlayerLogInSearch.ConfirmButton);
        t.Until(() => t.Shown(PlayerLogInScene.NicknameLayout), "the nickname layout appears");
        Assert.Equal(Secret, AppServices.Settings.SealSecret);
        Assert.Single(Sent(Routes.RoomSecret));
        // A typed server has no announced name, so its key is remembered under host and port.
        Assert.Equal(Fingerprint, ClassTrust.Remembered(t.Host.Preferences, "127.0.0.1:" + server.Port));
    }

    [Fact]
    public void A_typed_address_with_nothing_there_says_so_and_gives_the_control_back()
    {
        using var t = Device();
        t.EnterCode(Code);
        t.Until(() => t.Shown(PlayerLogInSearch.AddressPanel), "the address panel appears", 12f);
        // The spaces make it no address, so the hint appears within a tick and no connection has
        // to be waited for.
        t.Host.Input.Type(PlayerLogInSearch.AddressField, "no es una dirección");
        t.Tick();
        t.Host.Input.Click(PlayerLogInSearch.ConnectButton);
        t.Tick();
        Assert.Equal(ClassSearch.NotAnAddress, t.Object(PlayerLogInSearch.AddressHint).GetComponent<Text>()!.Value);

        // Port 9 on loopback: nothing listens.
        t.Object(PlayerLogInSearch.AddressField).GetComponent<InputField>()!.Text = "";
        t.Host.Input.Type(PlayerLogInSearch.AddressField, "127.0.0.1:9");
        t.Tick();
        t.Host.Input.Click(PlayerLogInSearch.ConnectButton);
        t.Tick();
        var search = t.Find<ClassSearch>();
        // The connection attempt runs on the real network, so the test waits for the guard to be
        // released instead of for a fixed time. The hint is read after that.
        t.Until(() => !search.connectGuard.Busy, "the look ends");
        Assert.Equal(ClassSearch.NoServerThere, t.Object(PlayerLogInSearch.AddressHint).GetComponent<Text>()!.Value);
        Assert.False(t.Shown(PlayerLogInSearch.FingerprintRow));
    }

    /// <summary>
    /// Reports the whole list inside Start and ignores repeated queries, so a class is either known
    /// from the first moment or not found at all.
    /// </summary>
    private sealed class ListBrowser(IReadOnlyList<ClassAnnouncement> servers) : IClassBrowser
    {
        public void Start(Action<ClassAnnouncement> found)
        {
            foreach (var s in servers) found(s);
        }

        public void Query() { }

        public void Dispose() { }
    }
}
