/*
 * Drives one long scenario whose stages depend on each other, so their order can't be changed. The
 * test method makes the room, hands it to PlayTheClass and afterwards checks that its namespaces
 * are gone. Players are groups whose printed lines are searched for Spanish phrases, while the
 * console is a headless host in this process that advances only when Until or RunFor runs it. The
 * fingerprint read from the first server's output ties the stages together: the console is pinned
 * to it, the players' lines must show it and the restarted server must differ from it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using AulaVial.App.Tests.Support;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Engine;
using AulaVial.Network;
using AulaVial.Protocol;
using AulaVial.Screens;
using AulaVial.Trainer;
using Xunit.Abstractions;

namespace AulaVial.App.Tests.Network;

/// <summary>
/// A class on a room's network made of namespaces: the class server on one machine, the trainer's
/// console and five players on a second, five more players on a third, joined by a switch. The
/// players find the server by multicast DNS alone and join it over its pinned key; the console's
/// board follows them through a lost connection and a quiz round. Then a look-alike server under
/// the same name on a fourth machine, and the same server started again with a new key, are
/// refused by the devices that joined it.
/// </summary>
public sealed partial class RoomClassTests(ITestOutputHelper output)
{
    /// <summary>
    /// Given as text to the players and parsed to an int for the console, which turns it back into
    /// digits to build the name of the course entry it clicks.
    /// </summary>
    private const string Code = "47205839";
    private const string RoomName = "Aula 7";
    private const string Trainer = "demo";
    private const string Password = "clave-de-la-sala-7";
    private const string NoConnection = "No hay conexión con el servidor.";
    /// <summary>
    /// Longest that one wait on a group's output, or on the refused player's exit, may take; it is
    /// not a limit for the whole scenario.
    /// </summary>
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(60);

    private readonly Stopwatch clock = Stopwatch.StartNew();

    private void Saw(string what) => output.WriteLine($"[{clock.Elapsed.TotalSeconds,6:0.0} s] {what}");

    /// <summary>
    /// Group 1 holds the fingerprint without the word before it: four blocks of four uppercase hex
    /// digits, so "huella 0A1B-2C3D-4E5F-6789" gives "0A1B-2C3D-4E5F-6789".
    /// </summary>
    [GeneratedRegex(@"huella ([0-9A-F]{4}(?:-[0-9A-F]{4}){3})")]
    private static partial Regex Fingerprint();

    [SkippableFact]
    public async Task Ten_players_find_the_class_play_through_a_lost_link_and_refuse_a_changed_key()
    {
        RoomNetwork.SkipUnlessAvailable();
        var swept = RoomNetwork.SweepStale();
        Saw("stale namespaces swept: " + (swept.Count == 0 ? "none" : string.Join(", ", swept)));
        // Declared outside the using block because the names are needed after the room has been
        // disposed, when the check for leftovers runs.
        IReadOnlyList<string> made;
        using (var room = RoomNetwork.Create(4))
        {
            made = room.Namespaces;
            await PlayTheClass(room);
        }
        // Only this room's own names are compared, so namespaces belonging to another run don't
        // fail the test.
        var left = RoomNetwork.Existing().Intersect(made).ToList();
        Assert.True(left.Count == 0, "namespaces left behind: " + string.Join(", ", left));
        Saw("the room's namespaces are gone");
    }

    private async Task PlayTheClass(RoomNetwork room)
    {
        var (serverSide, consoleSide, farSide, lookAlike) = (room.Members[0], room.Members[1], room.Members[2], room.Members[3]);
        Saw($"room: switch {room.Hub}; server {serverSide}; console and device A {consoleSide}; device B {farSide}; later a look-alike {lookAlike}");
        // One data folder serves both starts of the first machine's server, which is what makes
        // the second start the same server with only its key changed.
        var serverData = Directory.CreateTempSubdirectory("aulavial-room-").FullName;
        var env = new Dictionary<string, string> { ["AULAVIAL_DEMO_PASSWORD"] = Password };
        // The devices outlive every group started on them. Device A is used again for Eva and
        // device B for Leo, and both refusals depend on the device having joined the first server
        // before.
        using var deviceA = new RoomDevice(consoleSide, "device A");
        using var deviceB = new RoomDevice(farSide, "device B");
        try
        {
            var firstKey = "";
            // The end of this block disposes the server. That has to happen before its tls folder
            // is deleted and another server is started on the same member.
            await using (var server = await RoomServer.StartAsync(serverSide, ["--lan", "--name", RoomName, "--demo"], env, serverData))
            {
                // There is no wait here: the code relies on the fingerprint being in the output by
                // the time StartAsync returns.
                var shown = Fingerprint().Match(server.Output);
                Assert.True(shown.Success, "the server did not print its fingerprint:\n" + server.Output);
                firstKey = shown.Groups[1].Value;
                var baseUrl = ClassService.BaseUrl(serverSide.Address, ClassService.DefaultLanPort, ClassService.BasePath);
                Saw($"server ready at {baseUrl}, fingerprint {firstKey}");

                using var console = TrainerConsole.Open(consoleSide, baseUrl, serverSide.Address, firstKey, server.SealSecret, Saw);
                console.SignInAndOpen(Trainer, Password, int.Parse(Code, System.Globalization.CultureInfo.InvariantCulture));
                Saw("console: " + console.Summary);

                await using var groupA = deviceA.Start(Code, "Ana", 5);
                await using var groupB = deviceB.Start(Code, "Luis", 5);
                var players = new[] { groupA, groupB };
                // Each group numbers its players from its base nick, giving Ana1 to Ana5 and Luis1
                // to Luis5. The order of this list doesn't matter, as both sides are sorted before
                // they are compared.
                var nicks = Enumerable.Range(1, 5).SelectMany(i => new[] { "Ana" + i, "Luis" + i }).ToList();
                foreach (var group in players)
                {
                    AssertLines(group, l => Count(l, "dentro de la clase en " + baseUrl) == 5, "five players in the class");
                    var found = group.Lines.First(l => l.Contains("clase «", StringComparison.Ordinal));
                    Assert.Contains("huella " + firstKey, found);
                    Saw(found);
                }
                // The groups are passed along only so that a timeout message can include what the
                // players printed.
                console.Until(() => console.Players.Count == 10, "the board shows the ten", players);
                Saw("console: " + console.Summary);
                Assert.Equal(nicks.Order(), console.Players.Order());

                // The server's machine leaves the room: every player and the console notice.
                foreach (var group in players)
                {
                    // The link is cut only once all the players are waiting in the hub, so that
                    // what is tested is the loss of an established class and not a failed join.
                    AssertLines(group, l => Count(l, "espera a que se abra la ronda 1") == 5, "the players waiting for round 1");
                }
                room.SetConnected(serverSide, false);
                Saw("server's link down");
                foreach (var group in players)
                {
                    AssertLines(group, l => Count(l, NoConnection) == 5, "five players showing the no-connection message");
                }
                Saw("every player shows: " + NoConnection);
                // The console notices nothing by itself: its board can change only while Until
                // runs the host.
                console.Until(() => console.Offline, "the console's board says it lost the server", players);
                Saw("console: " + console.OfflineText);

                // It comes back; the trainer opens the quiz and the players play it.
                room.SetConnected(serverSide, true);
                Saw("server's link up");
                console.Until(() => !console.Offline, "the console's board back", players);
                // Rounds are counted from zero here and from one on screen, so 0 opens what the
                // board calls "Ronda 1".
                console.OpenRound(0, players);
                Saw("console: round 1 opened");
                console.Until(() => console.Summary.EndsWith("Ronda 1: 10 de 10 han terminado", StringComparison.Ordinal),
                    "the board shows the ten finished round 1", players);
                Saw("console: " + console.Summary);
                foreach (var group in players)
                {
                    AssertLines(group, l => Count(l, "espera a que se abra la ronda 2") == 5, "the players back in the hub");
                    // Picks the nicks that belong to this group. The space after the nick makes
                    // the match end at the whole name.
                    foreach (var nick in nicks.Where(n => group.Lines.Any(l => l.StartsWith("Bot " + n + " ", StringComparison.Ordinal))))
                    {
                        var mine = group.Lines.Where(l => l.StartsWith("Bot " + nick, StringComparison.Ordinal)).ToList();
                        var lost = mine.FindIndex(l => l.EndsWith(NoConnection, StringComparison.Ordinal));
                        var played = mine.FindIndex(l => l.StartsWith("Bot " + nick + " ronda 1 pregunta", StringComparison.Ordinal));
                        // FindIndex gives -1 when nothing matches, so these two comparisons cover
                        // the missing cases too. With the lost link at 4, a first answer at 9
                        // passes, while one at 2, or none at all (-1), fails.
                        Assert.True(lost >= 0 && played > lost, nick + " did not play after the link came back:\n" + group.Text);
                    }
                    await group.StopAsync();
                    Saw(group.Lines.Count(l => l.Contains("ronda 1 pregunta", StringComparison.Ordinal)) + " answers from " + string.Join(", ",
                        group.Lines.Where(l => l.Contains(" total: ", StringComparison.Ordinal))));
                }

                // A look-alike: another machine's key announced under the same name, beside the real one.
                await using var other = await RoomServer.StartAsync(lookAlike, ["--lan", "--name", RoomName, "--demo"], env);
                Saw($"second server «{RoomName}» in {lookAlike}, fingerprint " + Fingerprint().Match(other.Output).Groups[1].Value);
                await using (var late = deviceA.Start(Code, "Eva", 1))
                {
                    AssertLines(late, l => l.Any(x => x.Contains("dentro de la clase en " + baseUrl, StringComparison.Ordinal)), "the late player in the first class");
                    // Checked without a further wait, so the refusal must already be printed when
                    // the line about joining appears.
                    Assert.Contains(late.Lines, l => l.Contains(string.Format(ClassTrust.ChangedMessage, RoomName), StringComparison.Ordinal));
                    Saw(late.Lines.First(l => l.Contains("ha cambiado", StringComparison.Ordinal)));
                    Saw(late.Lines.First(l => l.Contains("dentro de la clase", StringComparison.Ordinal)));
                    await late.StopAsync();
                }
                // The group makes Eva1 from the nick Eva and a count of 1. This checks the refusal
                // from the look-alike's side as well.
                Assert.DoesNotContain("Eva1", other.Output);
                await other.StopAsync();
            }

            // The same server again with a new key (its certificate folder lost): a device that joined refuses it.
            Directory.Delete(Path.Combine(serverData, "tls"), recursive: true);
            await using (var renewed = await RoomServer.StartAsync(serverSide, ["--lan", "--name", RoomName, "--demo"], env, serverData))
            {
                var key = Fingerprint().Match(renewed.Output).Groups[1].Value;
                Assert.NotEqual(firstKey, key);
                Saw($"server started again with a new key {key}");
                // The renewed server is now the only one in the room, so the player has no other
                // class to fall back on and must end by itself. Hence the wait for its exit and
                // not for a line.
                await using var again = deviceB.Start(Code, "Leo", 1);
                var code = await again.EndAsync(Step);
                Assert.True(again.Lines.Any(l => l.Contains(string.Format(ClassTrust.ChangedMessage, RoomName), StringComparison.Ordinal)),
                    "no refusal:\n" + again.Text);
                Assert.DoesNotContain(again.Lines, l => l.Contains("dentro de la clase", StringComparison.Ordinal));
                Assert.Equal(1, code);
                Saw(again.Lines.First(l => l.Contains("ha cambiado", StringComparison.Ordinal)) + $" (exit {code})");
            }
        }
        finally
        {
            try { Directory.Delete(serverData, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Counts lines, not occurrences: a line holding the phrase twice counts once.
    /// </summary>
    private static int Count(IEnumerable<string> lines, string part) => lines.Count(l => l.Contains(part, StringComparison.Ordinal));

    /// <summary>
    /// Arguments are evaluated in order, so group.Text is read after the wait and a failure shows
    /// the output up to that moment.
    /// </summary>
    private static void AssertLines(RoomDevice.Players group, Func<IReadOnlyList<string>, bool> done, string what) =>
        Assert.True(group.WaitFor(done, Step), what + ":\n" + group.Text);

    /// <summary>
    /// The trainer's console, headless in this process: its sockets are made in a namespace of the
    /// room, and it trusts the server by the short fingerprint the server printed, as a trainer on
    /// another machine would compare it.
    /// </summary>
    private sealed class TrainerConsole : IDisposable
    {
        private readonly NamespaceSockets sockets;
        private readonly NamespaceTransport transport;
        private readonly HeadlessHost host;
        private readonly string folder;

        private TrainerConsole(NamespaceSockets sockets, NamespaceTransport transport, HeadlessHost host, string folder)
        {
            this.folder = folder;
            this.sockets = sockets;
            this.transport = transport;
            this.host = host;
        }

        public static TrainerConsole Open(RoomNetwork.Member member, string baseUrl, string address, string shortFingerprint, string secret, Action<string> saw)
        {
            var sockets = new NamespaceSockets(member.Namespace);
            // Only the confirmed value is given, so accepting the server rests on the short
            // fingerprint and not on an announcement or an earlier visit.
            var pin = new ClassPin(RoomName, announced: null, confirmed: shortFingerprint, remembered: null);
            var transport = new NamespaceTransport(sockets, pin.Accept);
            var folder = Directory.CreateTempSubdirectory("aulavial-console-").FullName;
            // HTTP goes through the namespace's sockets, while ping and name lookups are answered
            // by fakes. The cut link therefore reaches the console through its HTTP requests.
            var host = new HeadlessHost(new HostOptions
            {
                RandomSeed = 7,
                LogToConsole = false,
                IsDevelopmentBuild = false,
                PreferencesPath = Path.Combine(folder, "prefs.json"),
                HttpTransport = transport,
                PingTransport = new FakePingTransport { AutoReplyMs = 1 },
                NameResolver = new FakeNameResolver(),
            });
            // The calls that follow are static and take no host, so this one has to be current
            // first. The scenes must also be registered before the first is loaded.
            host.MakeCurrent();
            AppServices.Settings = ClientSettings.Create(baseUrl, secret, address);
            GameScenes.Register();
            host.LoadFirstScene(GameScenes.AdminLogIn);
            saw($"console in {member}: pinned to {shortFingerprint}");
            return new TrainerConsole(sockets, transport, host, folder);
        }

        private Scene Scene => host.Scenes.ActiveScene!;

        /// <summary>
        /// An object that doesn't exist counts as not shown, so waits may start before the scene
        /// has created it.
        /// </summary>
        private bool Shown(string name) => Scene.Find(name) is { ActiveInHierarchy: true };

        /// <summary>
        /// Looked up on each use because the active scene changes. It is usable only in the main
        /// screen's scene, as the result is taken to be non-null.
        /// </summary>
        private AdminMainUiController Ui => Scene.FindObjectOfType<AdminMainUiController>()!;

        public string Summary => Ui.boardSummary?.Value ?? "";

        /// <summary>
        /// A row without a nick becomes an empty string: it still counts towards the ten but fails
        /// the comparison of names.
        /// </summary>
        public List<string> Players => Ui.rankingList.BoardRows.Select(r => r.item.apodo ?? "").ToList();

        public bool Offline => Shown(AdminMainScene.BoardOfflineName);

        public string OfflineText => Scene.Find(AdminMainScene.BoardOfflineName)?.GetComponentInChildren<Text>()?.Value ?? "";

        /// <summary>Runs the console (real time, as a trainer's screen does) until <paramref name="done"/> holds.</summary>
        public void Until(Func<bool> done, string what, IEnumerable<RoomDevice.Players>? players = null, double seconds = 60)
        {
            host.MakeCurrent();
            var limit = Stopwatch.StartNew();
            while (!done())
            {
                // The message is built on every pass, not just on failure, so it must be readable
                // in any scene. That is why Summary is read only when the main screen is active.
                Assert.True(limit.Elapsed.TotalSeconds < seconds,
                    $"console: {what}; scene {host.Scenes.ActiveSceneName}, board «{(host.Scenes.ActiveSceneName == GameScenes.AdminMain ? Summary : "")}»; log: "
                    + string.Join(" | ", host.Log.Entries.TakeLast(6).Select(e => e.Text))
                    + "\n" + string.Join("\n", (players ?? []).Select(p => p.Text)));
                var before = Stopwatch.GetTimestamp();
                host.RunFor(0.1f);
                var spent = Stopwatch.GetElapsedTime(before);
                // Keeps the host's time in step with the servers and players, which run in real
                // time. A step that took 30 ms sleeps 70 ms; one that took 130 ms doesn't sleep.
                if (spent < TimeSpan.FromMilliseconds(100)) Thread.Sleep(TimeSpan.FromMilliseconds(100) - spent);
            }
        }

        public void SignInAndOpen(string user, string password, int code)
        {
            Until(() => Shown(AdminLogInScene.LoginBarName), "the login bar");
            host.RunFor(0.5f);
            host.Input.Type(AdminLogInScene.UserField, user);
            host.RunFor(0.05f);
            host.Input.Type(AdminLogInScene.PasswordField, password);
            host.RunFor(0.05f);
            host.Input.Click(AdminLogInScene.LoginButton);
            var entry = AdminLogInScene.CourseEntryPrefix + code.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // With no Animator in the scene the last test is null != true, which holds, so only an
            // animation that is playing delays the click.
            Until(() => Shown(AdminLogInScene.CourseListName) && Shown(entry) && Scene.FindObjectOfType<Animator>()?.IsPlaying() != true, "the course list");
            host.Input.Click(entry);
            Until(() => host.Scenes.ActiveSceneName == GameScenes.AdminMain, "the course's main screen");
            // The scene becomes active before its board has any text, so a second wait is needed
            // before callers read Summary.
            Until(() => Summary.Length > 0, "the board");
        }

        public void OpenRound(int ronda, IEnumerable<RoomDevice.Players> players)
        {
            var ui = Ui;
            // Non-null only once a course is open, so SignInAndOpen must have run before. The
            // final wait polls this same object.
            var curso = GameDataProfesor.GetInstance().Curso!;
            Until(() => !Shown(AdminMainScene.RoundPanelName) && !Shown(AdminMainScene.ConfirmPanelName), "the menu free", players);
            host.Input.Click(AdminMainScene.MenuButton);
            host.RunFor(0.4f);
            host.Input.Click(AdminMainScene.NextRoundButton);
            Until(() => Shown(AdminMainScene.RoundPanelName) && ui.tutorial.ActiveInHierarchy, "round " + (ronda + 1) + "'s tutorial", players);
            host.RunFor(0.5f);
            // Not every round need offer the video. When it is offered, the start button is
            // clicked only after it can be used again.
            if (ui.btnShowVideo.GameObject.ActiveInHierarchy)
            {
                host.Input.Click(AdminMainScene.VideoButton);
                Until(() => ui.btnNextRound.Interactable, "the explanation gives the start back", players);
            }
            host.Input.Click(AdminMainScene.StartRoundButton);
            Until(() => curso.rondaMax == ronda, "round " + (ronda + 1) + " opens", players);
        }

        public void Dispose()
        {
            // The order follows use: the host goes before the transport it sends through, the
            // transport before its sockets, and the folder with the preferences last.
            host.MakeCurrent();
            host.Dispose();
            transport.Dispose();
            sockets.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
