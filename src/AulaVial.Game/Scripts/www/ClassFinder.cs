using System.Collections.Concurrent;
using AulaVial.Protocol;

namespace AulaVial.Network;

/// <summary>A class server as its announcement describes it.</summary>
/// <param name="Confirmed">For a server reached by the address the trainer read out: the fingerprint the trainee confirmed.</param>
public sealed record ClassAnnouncement(string Name, IReadOnlyList<string> Addresses, int Port, string Path, string Fingerprint, string Version,
    string? Confirmed = null)
{
    /// <summary>The base URL at the first address (IPv4 first, as the browse source orders them).</summary>
    public string BaseUrl => ClassService.BaseUrl(Addresses[0], Port, Path);

    /// <summary>The address the echo probe should try: the server's.</summary>
    public string Address => Addresses[0];
}

/// <summary>
/// Where announcements come from: multicast DNS in the game, a list in tests. Found announcements
/// are handed over from any thread; the finder takes them on its own.
/// </summary>
public interface IClassBrowser : IDisposable
{
    /// <summary>Starts listening and asks the network once.</summary>
    void Start(Action<ClassAnnouncement> found);

    /// <summary>Asks the network again (servers that started late answer this one).</summary>
    void Query();
}

/// <summary>What a server answered for the typed code.</summary>
/// <param name="NoAnswer">Nothing came back (no connection, time-out): <see cref="Message"/> says why, not what the server said.</param>
public sealed record ClassAnswer(bool HasCode, string? Secret, string? Message, string? Refusal, string? PresentedFingerprint, bool NoAnswer = false)
{
    public static ClassAnswer Joinable(string secret) => new(true, secret, null, null, null);
    public static ClassAnswer NoCode(string? message) => new(false, null, message, null, null);
    public static ClassAnswer Refused(string refusal, string? presented) => new(false, null, null, refusal, presented);
    public static ClassAnswer Unreachable(string? message) => new(false, null, message, null, null, NoAnswer: true);
}

/// <summary>Asks one server whether the code is playable there and, when it is, for the room secret.</summary>
public interface IClassAsker
{
    Task<ClassAnswer> AskAsync(ClassAnnouncement server, int codigo, CancellationToken cancellationToken);
}

/// <summary>A server that has the typed code, with what a device needs to join it.</summary>
public sealed record ClassCandidate(ClassAnnouncement Server, string Secret);

public enum FinderOutcome { Searching, One, Several, None }

/// <summary>
/// Finds the class a typed code belongs to on the room's network. Browsing starts at once (while
/// the trainee types the code); the code is then asked of every server found, and the finder
/// decides once the browse has run <see cref="BrowseSeconds"/> and every asked server has
/// answered or timed out: one server with the code is joined, several are offered by name, none
/// leaves the trainee the address field. Polled per frame with the engine's clock; the network
/// work runs on tasks, whose results it reads when they are done.
/// </summary>
public sealed class ClassFinder : IDisposable
{
    public const float BrowseSeconds = 5f;

    /// <summary>After the code is given, how long a server found only by the query it causes may take to be found.</summary>
    public const float LateSeconds = 1f;

    /// <summary>How long one server may take to answer before it counts as not answering.</summary>
    public const float AskSeconds = MyHttpServices.TIMEOUT;

    public const string SearchingText = "Buscando tu clase en la red…";
    public const string NoneText = "No se encontró tu clase en la red. Escribe la dirección que te lea tu formador.";
    public const string NoCodeText = "Ninguna clase de la red tiene ese código. Comprueba el código o escribe la dirección que te lea tu formador.";
    public const string SeveralText = "Hay varias clases con ese código. Elige la tuya por su nombre:";

    private readonly IClassBrowser browser;
    private readonly IClassAsker asker;
    private readonly ConcurrentQueue<ClassAnnouncement> arrived = new();
    private readonly Dictionary<string, ClassAnnouncement> servers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Task<ClassAnswer> Task, float Since)> asking = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ClassAnswer> answers = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource cancel = new();
    private readonly float started;
    private int? codigo;
    private float codeGiven;
    private float queryEvery = 1f;
    private float nextQuery;

    public ClassFinder(IClassBrowser browser, IClassAsker asker, float now)
    {
        this.browser = browser;
        this.asker = asker;
        started = now;
        nextQuery = now + queryEvery;
        browser.Start(arrived.Enqueue);
    }

    public FinderOutcome Outcome { get; private set; } = FinderOutcome.Searching;

    /// <summary>The servers with the code, by name, once decided.</summary>
    public IReadOnlyList<ClassCandidate> Candidates { get; private set; } = [];

    /// <summary>Servers refused for their certificate (the messages to show), once decided.</summary>
    public IReadOnlyList<string> Refusals { get; private set; } = [];

    /// <summary>The servers found so far, by name.</summary>
    public IReadOnlyCollection<ClassAnnouncement> Found => servers.Values;

    /// <summary>The code to look for; every server found is asked about it. A new code starts the decision anew.</summary>
    public void Look(int code, float now)
    {
        asking.Clear();
        answers.Clear();
        Outcome = FinderOutcome.Searching;
        Candidates = [];
        Refusals = [];
        codigo = code;
        codeGiven = now;
        browser.Query();
        foreach (var server in servers.Values)
        {
            Ask(server, now);
        }
    }

    /// <summary>Takes what arrived, notes what answered, decides when it can.</summary>
    public FinderOutcome Poll(float now)
    {
        // One query can go unanswered: a responder drops one just like a query it answered a moment
        // ago (devices starting together send the same bytes) and multicast loses packets. So the
        // browse asks again, at growing intervals, as multicast DNS queriers do.
        if (now - started < BrowseSeconds && now >= nextQuery)
        {
            browser.Query();
            queryEvery *= 2;
            nextQuery = now + queryEvery;
        }
        while (arrived.TryDequeue(out var found))
        {
            // Another version of the protocol would not understand this build's requests.
            if (found.Version != ClassService.Version || !ClassFingerprint.IsFull(found.Fingerprint) || found.Addresses.Count == 0)
            {
                continue;
            }
            var known = servers.ContainsKey(Key(found));
            servers[Key(found)] = found;
            if (!known && codigo is not null && Outcome == FinderOutcome.Searching)
            {
                Ask(found, now);
            }
        }
        if (codigo is null || Outcome != FinderOutcome.Searching)
        {
            return Outcome;
        }
        foreach (var (key, (task, since)) in asking.ToList())
        {
            if (task.IsCompleted)
            {
                answers[key] = task.Status == TaskStatus.RanToCompletion ? task.Result : ClassAnswer.Unreachable(task.Exception?.GetBaseException().Message);
                asking.Remove(key);
            }
            else if (now - since >= AskSeconds)
            {
                answers[key] = ClassAnswer.Unreachable(MyHttpServices.TimeoutDescription);
                asking.Remove(key);
            }
        }
        if (asking.Count > 0 || now - started < BrowseSeconds || now - codeGiven < LateSeconds)
        {
            return Outcome;
        }
        Candidates = answers
            .Where(a => a.Value.HasCode && a.Value.Secret is not null)
            .Select(a => new ClassCandidate(servers[a.Key], a.Value.Secret!))
            .OrderBy(c => c.Server.Name, StringComparer.CurrentCulture)
            .ToList();
        Refusals = answers.Values.Where(a => a.Refusal is not null).Select(a => a.Refusal!).Distinct().ToList();
        Outcome = Candidates.Count switch
        {
            0 => FinderOutcome.None,
            1 => FinderOutcome.One,
            _ => FinderOutcome.Several,
        };
        return Outcome;
    }

    /// <summary>What the servers that did not have the code said (e.g. the class is over), for the "none" screen.</summary>
    public IEnumerable<string> Messages => answers.Values.Where(a => !a.HasCode && !a.NoAnswer && a.Message is not null && a.Refusal is null).Select(a => a.Message!);

    private void Ask(ClassAnnouncement server, float now)
    {
        var key = Key(server);
        if (asking.ContainsKey(key) || answers.ContainsKey(key))
        {
            return;
        }
        asking[key] = (asker.AskAsync(server, codigo!.Value, cancel.Token), now);
    }

    // One entry per announced instance: a server seen again (another interface) is the same one.
    private static string Key(ClassAnnouncement a) => a.Name + "\n" + a.Fingerprint;

    public void Dispose()
    {
        cancel.Cancel();
        browser.Dispose();
        cancel.Dispose();
    }
}
