/*
 * Runs the real sign-in search against an invented network, chosen by an environment variable.
 * AddIfAsked puts the component on the canvas and replaces AppServices.ClassNetwork with one whose
 * browser and asker return prepared answers. Once the scene starts, Show enters a code and sends
 * it through the real controller, and in one mode goes on to type an address. The mode thus
 * decides both which servers are announced and how they answer.
 */
using System.Collections;
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Core;
using AulaVial.Network;
using AulaVial.PlayerHub;

namespace AulaVial.Screens;

/// <summary>
/// The network search's states for looking at them with no network (AULAVIAL_DEMO=red-buscando,
/// red-elegir, red-ninguna, red-huella or red-cambiado): made-up class servers behind the real
/// screen, a code typed and sent as a trainee would. Only added when the variable asks for it.
/// </summary>
public sealed class PlayerLogInSearchDemo : Component
{
    public static readonly IReadOnlyList<string> Modes = ["red-buscando", "red-elegir", "red-ninguna", "red-huella", "red-cambiado"];

    private const string Code = "61830274";
    private const string Fingerprint = "3F2A91C077D40B1E5C88A0D2E4F61B3979C0AA15E2D34F6B8C9D0E1F2A3B4C5D";
    private string mode = "";

    /// <summary>Called while the scene is built: the made-up network must be there when the search starts.</summary>
    public static void AddIfAsked(GameObject canvas)
    {
        // The variable is shared with PlayerLogInSceneDemo. The two sets of modes have no value in
        // common, so at most one of the demos is added.
        var mode = Environment.GetEnvironmentVariable(PlayerLogInSceneDemo.Variable);
        if (mode is null || !Modes.Contains(mode))
        {
            return;
        }
        canvas.AddComponent<PlayerLogInSearchDemo>().mode = mode;
        AppServices.ClassNetwork = Network(mode);
    }

    private static ClassNetwork Network(string mode)
    {
        // last must be a letter from A to F, so the result is still hexadecimal: it replaces the
        // 64th character of the fingerprint and also sets the host number, 'A' giving 10 and 'C'
        // giving 12.
        ClassAnnouncement Server(string name, char last) =>
            new(name, ["192.168.1." + (last - 'A' + 10)], ClassService.DefaultLanPort, ClassService.BasePath, Fingerprint[..63] + last, ClassService.Version);
        // Modes not listed, red-ninguna and red-huella, announce no server, which leads to the
        // address panel.
        IReadOnlyList<ClassAnnouncement> servers = mode switch
        {
            "red-elegir" => [Server("Aula 2 · Lucía", 'A'), Server("Aula 5 · Marcos", 'B'), Server("Taller de tarde", 'C')],
            "red-buscando" or "red-cambiado" => [Server("Aula 2 · Lucía", 'D')],
            _ => [],
        };
        return new ClassNetwork
        {
            Browser = () => new DemoBrowser(servers),
            Asker = () => new DemoAsker(mode),
            PresentedFingerprint = _ => Task.FromResult<string?>(Fingerprint),
        };
    }

    protected override void Start() => StartCoroutine(Show());

    private IEnumerator Show()
    {
        var controller = GetComponent<PlayerLogInSceneController>()!;
        var search = GetComponent<ClassSearch>()!;
        yield return new WaitForSeconds(0.9f);
        controller.uiController.inputCode.Text = Code;
        controller.SendCodeToServer();
        // In the other modes sending the code is enough for the search to reach the state to be
        // looked at.
        if (mode != "red-huella")
        {
            yield break;
        }
        // Checked once a frame, because the panel appears only when the search gives up, after a
        // time not known here.
        while (!search.PanelShown)
        {
            yield return null;
        }
        yield return new WaitForSeconds(0.5f);
        search.addressField.Text = "192.168.1.10:5443";
        search.Connect();
    }

    private sealed class DemoBrowser(IReadOnlyList<ClassAnnouncement> servers) : IClassBrowser
    {
        public void Start(Action<ClassAnnouncement> found)
        {
            // All servers are reported before Start returns, so Query has nothing left to do.
            foreach (var server in servers)
            {
                found(server);
            }
        }

        public void Query() { }

        public void Dispose() { }
    }

    private sealed class DemoAsker(string mode) : IClassAsker
    {
        /// <summary>
        /// In red-elegir the third class answers that it lacks the code, so two of the three remain
        /// joinable and a choice is still needed.
        /// </summary>
        public Task<ClassAnswer> AskAsync(ClassAnnouncement server, int codigo, CancellationToken cancellationToken) => mode switch
        {
            // Still waiting for the answer: the search line stays.
            "red-buscando" => new TaskCompletionSource<ClassAnswer>().Task,
            "red-cambiado" => Task.FromResult(ClassAnswer.Refused(ClassTrust.Message(TrustVerdict.Changed, server.Name), server.Fingerprint)),
            _ => Task.FromResult(server.Name == "Taller de tarde" ? ClassAnswer.NoCode("El curso no existe.") : ClassAnswer.Joinable("demo")),
        };
    }
}
