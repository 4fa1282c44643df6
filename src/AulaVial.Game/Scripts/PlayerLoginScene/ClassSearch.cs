using System.Collections;
using System.Net;
using System.Net.Sockets;
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Core;
using AulaVial.Network;

namespace AulaVial.PlayerHub;

/// <summary>
/// The sign-in screen's search for the class on the room's network, where the game may look for
/// it (<see cref="AppServices.ClassNetwork"/>; never in tests, screenshots or simulated players).
/// It browses from the screen's start, while the code is typed; a code this machine's own server
/// does not know is then looked for among the servers found. One with the code is joined: its
/// address, its secret (in memory only) and a transport pinned to its key serve the rest of the
/// game. Several are offered by name; none leaves the address field, whose server shows its
/// fingerprint to compare before anything is sent to it.
/// </summary>
public sealed class ClassSearch : Component
{
    public required Text searchLine;
    public required Button[] choiceButtons;
    public required InputField addressField;
    public required Text addressHint;
    public required Text addressText;
    public required GameObject fingerprintRow;
    public required Text fingerprintText;
    public required Button connectButton;
    public required Button confirmButton;
    public required Animator animator;

    public const string AppearChoice = "AppearClassChoice";
    public const string DisappearChoice = "DisappearClassChoice";
    public const string AppearAddress = "AppearClassAddress";
    public const string DisappearAddress = "DisappearClassAddress";

    public const string NotAnAddress = "Escribe la dirección tal como la lee tu formador, p. ej. 192.168.1.10:5443.";
    public const string NoServerThere = "No responde ningún servidor de clase en esa dirección.";
    public const string AddressHintText = "La dirección aparece en la pantalla de tu formador, con su huella.";

    /// <summary>The address panel's CONECTAR: one look at a time.</summary>
    public readonly PressGuard connectGuard = new();

    /// <summary>The fingerprint's confirmation and the choice of a class: one join at a time.</summary>
    public readonly PressGuard joinGuard = new();

    private PlayerLogInSceneController controller = null!;
    private ClassNetwork? network;
    private ClassFinder? finder;
    private bool looking;
    private int codigo;
    private float started;
    private IReadOnlyList<ClassCandidate> offered = [];
    private ClassAnnouncement? typed;
    private Action? orElse;
    private string? presented;

    /// <summary>Whether this screen looks for the class on the network: where it may, until it joined one.</summary>
    public bool Searches => network is not null && finder is not null;

    /// <summary>Set while the choice or the address panel is up.</summary>
    public bool PanelShown { get; private set; }

    protected override void Start()
    {
        controller = GetComponent<PlayerLogInSceneController>()!;
        EnterKey.Sends(addressField, () => addressField.GameObject.ActiveInHierarchy, Connect);
        network = AppServices.ClassNetwork;
        if (network is null)
        {
            return;
        }
        started = Time.UnscaledTime;
        finder = new ClassFinder(network.Browser(), new Watched(network.Asker()), started);
        searchLine.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (finder is null)
        {
            return;
        }
        var outcome = finder.Poll(Time.UnscaledTime);
        // The line says what is going on: the browse while the code is typed, the look once it is given.
        searchLine.GameObject.SetActive(looking || (!PanelShown && Time.UnscaledTime - started < ClassFinder.BrowseSeconds && !controller.correctCode));
        if (!looking || outcome == FinderOutcome.Searching)
        {
            return;
        }
        looking = false;
        switch (outcome)
        {
            case FinderOutcome.One:
                Join(finder.Candidates[0]);
                break;
            case FinderOutcome.Several:
                controller.SearchEnded();
                ShowChoice(finder.Candidates);
                break;
            default:
                if (orElse is { } own && finder.Refusals.Count == 0)
                {
                    orElse = null;
                    own();
                    break;
                }
                controller.SearchEnded();
                if (finder.Refusals.Count > 0)
                {
                    // A look-alike or a changed key: said plainly, nothing joined.
                    controller.ShowSearchRefusal(finder.Refusals[0]);
                }
                else
                {
                    ShowAddress();
                }
                break;
        }
    }

    /// <summary>
    /// Looks for the code among the servers found (the code bar's press stays taken until the outcome);
    /// <paramref name="noneFound"/>, when given, takes over where no server has it and none was refused.
    /// </summary>
    public void Look(int code, Action? noneFound = null)
    {
        codigo = code;
        orElse = noneFound;
        looking = true;
        searchLine.Value = ClassFinder.SearchingText;
        finder!.Look(code, Time.UnscaledTime);
    }

    private void ShowChoice(IReadOnlyList<ClassCandidate> candidates)
    {
        offered = candidates.Take(choiceButtons.Length).ToList();
        for (var i = 0; i < choiceButtons.Length; i++)
        {
            var shown = i < offered.Count;
            choiceButtons[i].GameObject.SetActive(shown);
            if (shown && choiceButtons[i].Label is { } label)
            {
                label.Value = offered[i].Server.Name;
            }
        }
        PanelShown = true;
        controller.uiController.DisappearLogInLayout();
        animator.Play(AppearChoice);
    }

    /// <summary>The trainee picked a class by its name.</summary>
    public void Choose(int index)
    {
        if (index >= offered.Count || !joinGuard.TryBegin())
        {
            return;
        }
        Join(offered[index]);
    }

    private void ShowAddress()
    {
        typed = null;
        presented = null;
        fingerprintRow.SetActive(false);
        addressHint.Value = AddressHintText;
        // Servers answered, none with this code: the code may be mistyped (their words say which).
        var said = finder?.Messages.FirstOrDefault();
        addressText.Value = said is null ? ClassFinder.NoneText : ClassFinder.NoCodeText;
        if (said is not null)
        {
            addressHint.Value = said;
        }
        PanelShown = true;
        controller.uiController.DisappearLogInLayout();
        animator.Play(AppearAddress);
    }

    /// <summary>CONECTAR: reads the fingerprint of the server at the typed address, sending it nothing.</summary>
    public void Connect()
    {
        var server = ClassAsker.Typed(addressField.Text);
        if (server is null)
        {
            addressHint.Value = NotAnAddress;
            return;
        }
        if (!connectGuard.TryBegin())
        {
            return;
        }
        fingerprintRow.SetActive(false);
        addressHint.Value = "Conectando con " + server.Name + "…";
        StartCoroutine(ReadFingerprint(server));
    }

    private IEnumerator ReadFingerprint(ClassAnnouncement server)
    {
        var task = Background.Watch(network!.PresentedFingerprint(server.BaseUrl));
        for (var waited = 0f; !task.IsCompleted && waited < MyHttpServices.TIMEOUT; waited += Time.UnscaledDeltaTime)
        {
            yield return null;
        }
        connectGuard.Release();
        var fp = task.IsCompletedSuccessfully ? task.Result : null;
        if (fp is null || !ClassFingerprint.IsFull(fp))
        {
            addressHint.Value = task.IsCompleted ? NoServerThere : NoServerThere + " (" + MyHttpServices.TimeoutDescription + ")";
            yield break;
        }
        typed = server;
        presented = fp;
        fingerprintText.Value = ClassFingerprint.Short(fp);
        addressHint.Value = "Compara la huella con la que lee tu formador antes de entrar.";
        fingerprintRow.SetActive(true);
    }

    /// <summary>"ES LA MISMA": the trainee compared the fingerprint; the code is asked of that server, pinned to it.</summary>
    public void Confirm()
    {
        if (typed is null || presented is null || connectGuard.Busy || !joinGuard.TryBegin())
        {
            return;
        }
        addressHint.Value = ClassFinder.SearchingText;
        StartCoroutine(AskTyped(typed with { Confirmed = presented }));
    }

    private IEnumerator AskTyped(ClassAnnouncement server)
    {
        var task = Background.Watch(network!.Asker().AskAsync(server, codigo, CancellationToken.None));
        for (var waited = 0f; !task.IsCompleted && waited < MyHttpServices.TIMEOUT; waited += Time.UnscaledDeltaTime)
        {
            yield return null;
        }
        var answer = task.IsCompletedSuccessfully ? task.Result : ClassAnswer.Unreachable(MyHttpServices.TimeoutDescription);
        if (answer.HasCode && answer.Secret is { } secret)
        {
            Join(new ClassCandidate(server, secret));
            yield break;
        }
        joinGuard.Release();
        if (answer.Refusal is { } refusal)
        {
            HidePanels();
            controller.ShowSearchRefusal(refusal);
            yield break;
        }
        addressHint.Value = answer.Message ?? "No hay conexión con el servidor.";
    }

    private void Join(ClassCandidate candidate)
    {
        var server = candidate.Server;
        var fingerprint = server.Confirmed ?? server.Fingerprint;
        ClassTrust.Remember(PreferenceStore.Current, server.Name, fingerprint);
        // The echo probe goes to the class server from now on.
        var probe = IPAddress.TryParse(server.Address, out var ip) && ip.AddressFamily == AddressFamily.InterNetwork ? server.Address : null;
        AppServices.Settings = ClientSettings.Create(server.BaseUrl, candidate.Secret, probe ?? AppServices.Settings.ProbeTarget);
        GameHost.RequireCurrent().Http.Transport = network!.Transport(server, fingerprint);
        Log.Info("From ClassSearch.Join-> Clase «" + server.Name + "» en " + server.BaseUrl + " huella " + ClassFingerprint.Short(fingerprint));
        // Joined: the search stops asking the network.
        finder?.Dispose();
        finder = null;
        searchLine.GameObject.SetActive(false);
        HidePanels();
        joinGuard.Release();
        controller.JoinedClass();
    }

    private void HidePanels()
    {
        if (!PanelShown)
        {
            return;
        }
        PanelShown = false;
        if (offered.Count > 0)
        {
            animator.Play(DisappearChoice);
        }
        if (typed is not null || addressText.GameObject.ActiveInHierarchy)
        {
            animator.Play(DisappearAddress);
        }
        offered = [];
    }

    /// <summary>Back from the choice or the address panel to the code bar.</summary>
    public void BackToCode()
    {
        if (joinGuard.Busy || connectGuard.Busy)
        {
            return;
        }
        HidePanels();
        controller.uiController.AppearLogInLayout();
    }

    // The servers' answers count as the host's own network work.
    private sealed class Watched(IClassAsker asker) : IClassAsker
    {
        public Task<ClassAnswer> AskAsync(ClassAnnouncement server, int codigo, CancellationToken cancellationToken) =>
            Background.Watch(asker.AskAsync(server, codigo, cancellationToken));
    }

    protected override void OnDestroy()
    {
        finder?.Dispose();
        finder = null;
    }
}
