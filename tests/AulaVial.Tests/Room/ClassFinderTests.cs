/*
 * Checks how ClassFinder turns announcements and answers into an outcome, without a network or
 * real waiting. A test scripts FakeBrowser (who announces itself) and FakeAsker (what a server
 * says about the code), calls Look with the code, then moves the host's clock with RunTo, which
 * polls the finder on the way. The outcome, candidates, messages and refusals are then compared
 * with what was scripted. Both fakes accept their script before or after the finder uses them, so
 * a test can place an event at any moment of the browse.
 */
using System.Collections.Concurrent;
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Core;
using AulaVial.Network;

namespace AulaVial.Tests.Room;

/// <summary>The finder's decisions, with announcements and answers made up here, on the headless host's clock.</summary>
public class ClassFinderTests : IDisposable
{
    private const int Code = 47205839;
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so the clock, the fakes and
    /// the finder start afresh and times such as 4.9 s count from the start of that case.
    /// </summary>
    private readonly HeadlessHost host = new(new HostOptions { LogToConsole = false, PreferencesPath = Path.Combine(Path.GetTempPath(), "aulavial-finder-prefs.json") });
    private readonly FakeBrowser browser = new();
    private readonly FakeAsker asker = new();
    private readonly ClassFinder finder;

    public ClassFinderTests()
    {
        host.MakeCurrent();
        finder = new ClassFinder(browser, asker, Now);
    }

    public void Dispose()
    {
        finder.Dispose();
        host.Dispose();
    }

    private float Now => host.Clock.UnscaledTime;

    /// <summary>
    /// The fingerprint is one character repeated 64 times, the length of a SHA-256 in hex, so two
    /// servers can share a name and still differ by key. The default version is the one the finder
    /// accepts.
    /// </summary>
    private static ClassAnnouncement Server(string name, char fp = 'A', string version = ClassService.Version) =>
        new(name, ["10.213.7.2"], ClassService.DefaultLanPort, ClassService.BasePath, new string(fp, 64), version);

    /// <summary>Frames up to <paramref name="until"/> seconds, polling the finder in each; the outcome then.</summary>
    private FinderOutcome RunTo(float until)
    {
        var outcome = finder.Poll(Now);
        // The small tolerance absorbs float rounding from summing steps; without it a remainder
        // near zero could cost an extra frame. From 4.9 to 5.05 the steps are 0.1 and then about
        // 0.05. If the time has already passed, the single poll above gives the outcome.
        while (Now < until - 1e-4f)
        {
            host.RunFor(Math.Min(0.1f, until - Now));
            outcome = finder.Poll(Now);
        }
        return outcome;
    }

    [Fact]
    public void One_server_with_the_code_is_joined_once_the_browse_is_over()
    {
        browser.Announce(Server("Clase de Lucía"));
        asker.Answer("Clase de Lucía", ClassAnswer.Joinable("s3cr3t"));
        // The code comes one second into the browse, yet the search still ends near 5 s: the
        // browse is not restarted by Look.
        RunTo(1f);
        finder.Look(Code, Now);

        Assert.Equal(FinderOutcome.Searching, RunTo(4.9f));
        Assert.Equal(FinderOutcome.One, RunTo(5.05f));
        var joined = Assert.Single(finder.Candidates);
        Assert.Equal("Clase de Lucía", joined.Server.Name);
        Assert.Equal("s3cr3t", joined.Secret);
        // The finder was polled dozens of times by now; a single entry shows that polling does not
        // repeat the question.
        Assert.Equal([(Code, "Clase de Lucía")], asker.Asked);
    }

    [Fact]
    public void Several_with_the_code_are_offered_by_name_and_one_without_it_is_skipped()
    {
        browser.Announce(Server("Aula 3", 'C'));
        browser.Announce(Server("Aula 1", 'B'));
        finder.Look(Code, Now);
        RunTo(2f);
        // Found after the code was given: asked too.
        browser.Announce(Server("Aula 2", 'D'));
        // Aula 3 and Aula 1 have been waiting since before the 2 s mark, so these calls complete
        // pending tasks rather than prepare later answers.
        asker.Answer("Aula 3", ClassAnswer.Joinable("c"));
        asker.Answer("Aula 1", ClassAnswer.Joinable("b"));
        asker.Answer("Aula 2", ClassAnswer.NoCode("El curso no existe."));

        Assert.Equal(FinderOutcome.Several, RunTo(5.05f));
        // Aula 3 was announced first, so this order can only come from sorting by name.
        Assert.Equal(["Aula 1", "Aula 3"], finder.Candidates.Select(c => c.Server.Name));
        Assert.Contains("El curso no existe.", finder.Messages);
    }

    public static TheoryData<string> NoneCases => ["nothing found", "no code", "wrong version", "no answer"];

    [Theory]
    [MemberData(nameof(NoneCases))]
    public void None_is_told_when_no_server_has_the_code(string kind)
    {
        // "nothing found" has no case of its own: with nothing announced, the browse simply runs
        // out.
        switch (kind)
        {
            case "no code":
                browser.Announce(Server("Aula 1"));
                asker.Answer("Aula 1", ClassAnswer.NoCode("El curso no existe."));
                break;
            case "wrong version":
                browser.Announce(Server("Aula 9", version: "2"));
                // The answer is joinable on purpose. If the finder did not filter by version, Aula
                // 9 would become a candidate and the outcome would be One.
                asker.Answer("Aula 9", ClassAnswer.Joinable("x"));
                break;
            case "no answer":
                browser.Announce(Server("Aula 1"));
                break;
        }
        finder.Look(Code, Now);
        Assert.Equal(FinderOutcome.Searching, RunTo(4.9f));
        // A silent server holds the search open until the question times out, past the end of the
        // browse; in the other cases nothing is pending and the browse alone sets the end.
        var at = kind == "no answer" ? ClassFinder.AskSeconds + 0.05f : ClassFinder.BrowseSeconds + 0.05f;
        if (kind == "no answer")
        {
            // Still waiting for the server that was found, up to its own time-out.
            Assert.Equal(FinderOutcome.Searching, RunTo(ClassFinder.AskSeconds - 0.1f));
        }
        Assert.Equal(FinderOutcome.None, RunTo(at));
        Assert.Empty(finder.Candidates);
        // Only what a server said counts as its word on the code; silence is no word.
        Assert.Equal(kind == "no code" ? ["El curso no existe."] : [], finder.Messages);
        Assert.DoesNotContain(asker.Asked, a => a.Name == "Aula 9");
    }

    [Fact]
    public void A_look_alike_with_a_changed_certificate_is_refused_and_the_real_class_joined()
    {
        browser.Announce(Server("Clase de Lucía", 'A'));
        browser.Announce(Server("Clase de Lucía", 'E'));
        // The two servers share a name, so their answers are keyed by fingerprint, which FakeAsker
        // looks up before the name.
        asker.Answer(new string('A', 64), ClassAnswer.Joinable("s"));
        asker.Answer(new string('E', 64), ClassAnswer.Refused(ClassTrust.Message(TrustVerdict.Changed, "Clase de Lucía"), new string('E', 64)));
        finder.Look(Code, Now);

        // The refused server does not count towards the outcome: one joinable and one refused give
        // One, not Several.
        Assert.Equal(FinderOutcome.One, RunTo(5.05f));
        Assert.Equal(new string('A', 64), Assert.Single(finder.Candidates).Server.Fingerprint);
        Assert.Contains("ha cambiado", Assert.Single(finder.Refusals));
    }

    [Fact]
    public void A_code_given_after_the_browse_waits_only_for_its_answers_and_a_late_query()
    {
        browser.Announce(Server("Aula 1"));
        asker.Answer("Aula 1", ClassAnswer.Joinable("s"));
        RunTo(8f);
        var queries = browser.Queries;
        finder.Look(Code, Now);

        // The browse is over at 8 s, so Look itself has to send a fresh query, for servers that
        // appeared since.
        Assert.Equal(queries + 1, browser.Queries);
        // The answer is there at once, but the finder still gives the late query LateSeconds to
        // bring in others before it settles on One.
        Assert.Equal(FinderOutcome.Searching, RunTo(8f + ClassFinder.LateSeconds - 0.1f));
        Assert.Equal(FinderOutcome.One, RunTo(8f + ClassFinder.LateSeconds + 0.05f));
    }

    [Fact]
    public void A_server_that_missed_the_first_queries_is_found_by_a_later_one_within_the_browse()
    {
        // A responder drops a query just like one it answered a moment ago (devices starting together
        // send the same bytes), and multicast loses packets: only the fourth query here is answered.
        browser.OnQuery = n =>
        {
            // Start counts as query 1, so number 4 is the third repeat. The equality makes the
            // server announce itself once.
            if (n == 4) browser.Announce(Server("Aula 2"));
        };
        asker.Answer("Aula 2", ClassAnswer.Joinable("s"));
        finder.Look(Code, Now);

        Assert.Equal(FinderOutcome.One, RunTo(5.05f));
        Assert.Equal("Aula 2", Assert.Single(finder.Candidates).Server.Name);
        var queries = browser.Queries;
        RunTo(20f);
        // Fifteen more seconds of polling send no query: repeats stop with the browse.
        Assert.Equal(queries, browser.Queries);
    }

    private sealed class FakeBrowser : IClassBrowser
    {
        private Action<ClassAnnouncement>? found;
        private readonly List<ClassAnnouncement> early = [];

        /// <summary>
        /// Counts Start as well as later calls to Query, which is why tests compare differences or
        /// know that the first repeat is number 2.
        /// </summary>
        public int Queries { get; private set; }

        public void Start(Action<ClassAnnouncement> found)
        {
            this.found = found;
            // Replays what was announced before anyone listened. The callback is stored first, so
            // anything announced from here on goes straight to it.
            early.ForEach(found);
            Queries++;
        }

        /// <summary>Called at each query after the first: a server that missed the first one answers a later one.</summary>
        public Action<int>? OnQuery { get; set; }

        public void Query()
        {
            Queries++;
            OnQuery?.Invoke(Queries);
        }

        public void Announce(ClassAnnouncement a)
        {
            if (found is null) early.Add(a);
            else found(a);
        }

        public void Dispose() { }
    }

    private sealed class FakeAsker : IClassAsker
    {
        private readonly Dictionary<string, ClassAnswer> answers = new();
        /// <summary>
        /// Questions without an answer yet, keyed by name, a line break and the fingerprint, so
        /// that Answer can match on either part.
        /// </summary>
        private readonly Dictionary<string, TaskCompletionSource<ClassAnswer>> waiting = new();
        public readonly List<(int Code, string Name)> Asked = [];

        /// <summary>What the server of that name (or of that fingerprint) answers, now or when asked.</summary>
        public void Answer(string nameOrFingerprint, ClassAnswer answer)
        {
            answers[nameOrFingerprint] = answer;
            // The matches are copied to a list first because the loop removes entries from the
            // dictionary it is reading.
            foreach (var (key, tcs) in waiting.Where(w => w.Key.Split('\n').Contains(nameOrFingerprint)).ToList())
            {
                tcs.TrySetResult(answer);
                waiting.Remove(key);
            }
        }

        /// <summary>
        /// The cancellation token is not observed, so an unanswered question stays pending and a
        /// search that ends without it has ended by the finder's own time-out.
        /// </summary>
        public Task<ClassAnswer> AskAsync(ClassAnnouncement server, int codigo, CancellationToken cancellationToken)
        {
            Asked.Add((codigo, server.Name));
            // Fingerprint before name: this lets look-alikes with one name give different answers.
            if (answers.TryGetValue(server.Fingerprint, out var byFp)) return Task.FromResult(byFp);
            if (answers.TryGetValue(server.Name, out var answer)) return Task.FromResult(answer);
            // Silent until the test answers for it.
            var tcs = new TaskCompletionSource<ClassAnswer>();
            waiting[server.Name + "\n" + server.Fingerprint] = tcs;
            return tcs.Task;
        }
    }
}
