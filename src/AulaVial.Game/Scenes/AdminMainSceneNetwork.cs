/*
 * Opens the class to the room's network from the trainer's console, shows its addresses and
 * fingerprint, and closes it again. Show picks one of three paths from AppServices.ClassOpening:
 * none means an external server, an open class is shown at once, and otherwise opening starts.
 * Opening, closing and reading an external fingerprint all take the one guard first and then run
 * through Wait, which polls the task frame by frame, releases the guard and updates the panel.
 * Whoever takes the guard must therefore start Wait, or the panel stays busy. ClassNetworkDemo
 * swaps in a made-up opening and presses Show.
 */
using System.Collections;
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Core;
using AulaVial.Network;
using static AulaVial.Engine.UiTree;

namespace AulaVial.Screens;

/// <summary>
/// The console's "Abrir la clase en la red": opens the game's own server to the room's network and
/// shows where the class is, with the short fingerprint large enough to read out to the room;
/// "Cerrar la clase a la red" closes it. With an external backend it says where that class is.
/// </summary>
public sealed class ClassNetworkPanel : Component
{
    public const string PanelName = "ClassNetworkPanel";
    public const string MenuButton = "BtnClaseEnRed";
    public const string AddressesText = "ClassNetworkAddresses";
    public const string FingerprintText = "ClassNetworkFingerprint";
    public const string StatusText = "ClassNetworkStatus";
    public const string CloseNetworkButton = "BtnCerrarClaseRed";
    public const string BackButton = "BtnVolverClaseRed";

    public const string OpenLabel = "Abrir la clase en la red";
    public const string ShowLabel = "La clase en la red";
    public const string CloseLabel = "Cerrar la clase a la red";
    public const string Opening = "Abriendo la clase en la red…";
    public const string Closing = "Cerrando la clase a la red…";
    public const string OpenHint = "Los participantes la encuentran solos al escribir el código. Si no, que escriban esta dirección y comparen la huella:";

    /// <summary>Opening binds a port and makes a certificate on first use: longer than a request, never for ever.</summary>
    public const float OpenTimeout = 20f;

    public required GameObject layer;
    public required Text title;
    public required Text hint;
    public required Text addresses;
    public required Text fingerprint;
    public required GameObject fingerprintBox;
    public required Text status;
    public required Button closeNetwork;
    /// <summary>
    /// Belongs to the side menu, outside this panel, and may stay null; RefreshMenuLabel then does
    /// nothing.
    /// </summary>
    public Text? menuLabel;

    /// <summary>Opening and closing: one at a time.</summary>
    public readonly PressGuard guard = new();

    /// <summary>
    /// Tells whether the panel is on the screen, not whether the class is open to the network; that
    /// is ClassOpening.Open.
    /// </summary>
    public bool IsOpen => layer.ActiveSelf;

    /// <summary>
    /// Builds the card, then finds its parts again by name, so a name changed in the layout must be
    /// changed in the lookups as well. The layer is hidden once everything is wired and stays so
    /// until Show.
    /// </summary>
    public static ClassNetworkPanel Build(GameObject canvas)
    {
        var (layer, _) = TrainerLook.Overlay(canvas, PanelName);
        var card = Panel("ClassNetworkCard", Theme.Surface,
                Image("ClassNetworkBand", Theme.Info, Theme.PanelRadius).Pin(top: 0).Height(12),
                Text("ClassNetworkTitle", Theme.Heading.Sized(40).Aligned(TextAnchor.MiddleCenter), ShowLabel).Size(1000, 56).At(Anchor.Top, 0, 28),
                Text("ClassNetworkHint", Theme.Body.Aligned(TextAnchor.MiddleCenter).Fit(Theme.SmallSize, 26), OpenHint, wrap: true).Size(1000, 76).At(Anchor.Top, 0, 92),
                Text(AddressesText, new TextStyle(44, Theme.Text, Bold: true, TextAnchor.MiddleCenter).Fit(26, 44), "", wrap: true).Size(1000, 120).At(Anchor.Top, 0, 176),
                Panel("ClassNetworkFingerprintBox", Theme.Well,
                    Text("ClassNetworkFingerprintLabel", Theme.Body.Colored(Theme.TextSecondary).Aligned(TextAnchor.MiddleCenter), "Huella").Size(600, 36).At(Anchor.Top, 0, 10),
                    Text(FingerprintText, new TextStyle(84, Theme.Accent, Bold: true, TextAnchor.MiddleCenter).Fit(40, 84), "").Size(980, 100).At(Anchor.Top, 0, 44))
                    .Size(1000, 156).At(Anchor.Top, 0, 306),
                Text(StatusText, Theme.Body.Colored(Theme.TextSecondary).Aligned(TextAnchor.MiddleCenter), "", wrap: true).Size(1000, 40).At(Anchor.Top, 0, 470),
                Button(BackButton, "VOLVER", Theme.Quiet).Size(260, Theme.ButtonHeight).At(Anchor.BottomLeft, 40, -24),
                Button(CloseNetworkButton, CloseLabel.ToUpperInvariant(), Theme.Wrong.Sized(26)).Size(460, Theme.ButtonHeight).At(Anchor.BottomRight, -40, -24))
            .Size(1100, 620).At(Anchor.Center).Build(layer);
        var panel = layer.AddComponent(new ClassNetworkPanel
        {
            layer = layer,
            title = card.Get<Text>("ClassNetworkTitle"),
            hint = card.Get<Text>("ClassNetworkHint"),
            addresses = card.Get<Text>(AddressesText),
            fingerprint = card.Get<Text>(FingerprintText),
            fingerprintBox = card.GetChild("ClassNetworkFingerprintBox"),
            status = card.Get<Text>(StatusText),
            closeNetwork = card.Get<Button>(CloseNetworkButton),
        });
        panel.closeNetwork.OnClick.AddListener(panel.CloseToNetwork);
        card.Get<Button>(BackButton).OnClick.AddListener(panel.Close);
        layer.SetActive(false);
        // Runs after the layer is hidden and may replace AppServices.ClassOpening, which Show
        // reads afresh on each call.
        ClassNetworkDemo.AttachIfAsked(canvas, panel);
        return panel;
    }

    /// <summary>The side menu's entry: opens the class to the network (or shows it, when open), or says where an external class is.</summary>
    public void Show()
    {
        // Moves the layer to the end of its siblings so that it is drawn over the canvas's other
        // children.
        layer.SetAsLastSibling();
        layer.SetActive(true);
        if (AppServices.ClassOpening is not { } opening)
        {
            ShowExternal();
            return;
        }
        if (opening.Open is { } open)
        {
            ShowOpen(open);
            return;
        }
        // If an opening or closing is still under way, the panel just comes back into view with
        // that work's words and no second one starts.
        if (!guard.TryBegin())
        {
            return;
        }
        ShowWorking(Opening);
        StartCoroutine(Wait(opening.OpenAsync(), open => ShowOpen(open), "No se pudo abrir la clase en la red"));
    }

    public void CloseToNetwork()
    {
        // TryBegin stands last on purpose: with nothing open the condition ends before it, so the
        // guard is not taken on a path that returns without starting Wait to release it.
        if (AppServices.ClassOpening is not { Open: not null } opening || !guard.TryBegin())
        {
            return;
        }
        ShowWorking(Closing);
        // Wait needs a task with a result, so the closing task is continued into one that returns
        // true. GetResult rethrows a failure of CloseAsync inside the continuation, which makes
        // the new task fail too; without it a failed closing would count as a success and hide the
        // panel.
        StartCoroutine(Wait(opening.CloseAsync().ContinueWith(t => { t.GetAwaiter().GetResult(); return true; }, TaskScheduler.Default), _ =>
        {
            RefreshMenuLabel();
            layer.SetActive(false);
        }, "No se pudo cerrar la clase a la red"));
    }

    public void Close()
    {
        // While the guard is held the back button does nothing, so the result of the work is shown
        // on a visible panel. Wait gives the guard back after about 20 seconds at the latest.
        if (!guard.Busy)
        {
            layer.SetActive(false);
        }
    }

    /// <summary>
    /// Shared by opening, closing and reading a fingerprint. The coroutine looks at the task once a
    /// frame, so done runs in the coroutine, where it may change the UI, and not on the task's own
    /// thread. done is called only on success.
    /// </summary>
    private IEnumerator Wait<T>(Task<T> task, Action<T> done, string failure)
    {
        Background.Watch(task);
        // Counts unscaled time, so a changed time scale does not stretch the limit. Reaching it
        // ends the waiting only: the task itself is not cancelled.
        for (var waited = 0f; !task.IsCompleted && waited < OpenTimeout; waited += Time.UnscaledDeltaTime)
        {
            yield return null;
        }
        // Released on success, failure and time-out alike, and before done, so the panel can
        // already be used again when its new state appears.
        guard.Release();
        if (task.IsCompletedSuccessfully)
        {
            done(task.Result);
        }
        else
        {
            // A failed task gives its innermost exception's message; one still running after the
            // limit gives "sin respuesta en 20 s".
            var why = task.IsCompleted ? task.Exception?.GetBaseException().Message : "sin respuesta en " + OpenTimeout.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s";
            Log.Warning("From ClassNetworkPanel-> " + failure + ": " + why);
            status.Value = failure + ": " + why;
            // After a failed closing the class may still be open, and then the button returns for
            // another try. After a failed opening, or with an external server, it stays hidden.
            closeNetwork.GameObject.SetActive(AppServices.ClassOpening?.Open is not null);
        }
        RefreshMenuLabel();
    }

    /// <summary>
    /// Clears the addresses and hides the fingerprint, so values from an earlier opening are not
    /// read out while the new state is unknown.
    /// </summary>
    private void ShowWorking(string what)
    {
        title.Value = OpenLabel;
        hint.Value = "";
        addresses.Value = "";
        fingerprintBox.SetActive(false);
        status.Value = what;
        closeNetwork.GameObject.SetActive(false);
    }

    private void ShowOpen(OpenClass open)
    {
        title.Value = "«" + open.Name + "» está en la red";
        hint.Value = OpenHint;
        addresses.Value = string.Join("   ", open.Addresses);
        fingerprint.Value = open.ShortFingerprint;
        fingerprintBox.SetActive(true);
        status.Value = "";
        closeNetwork.GameObject.SetActive(true);
        RefreshMenuLabel();
    }

    /// <summary>With a server set for this game, the class is where that server is: said, with its fingerprint when it has one.</summary>
    private void ShowExternal()
    {
        var baseUrl = AppServices.Settings.BaseUrl ?? "";
        // An address that does not parse as absolute counts as not local. Otherwise either test is
        // enough: the URI's own loopback check, which knows localhost, or the host read as an IP
        // address.
        var local = Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri) && (uri.IsLoopback || (System.Net.IPAddress.TryParse(uri.Host, out var ip) && System.Net.IPAddress.IsLoopback(ip)));
        title.Value = local ? "La clase está solo en este equipo" : "La clase está en otro servidor";
        hint.Value = local
            ? "Este servidor solo atiende a las ventanas de este equipo. Ábrela a la red desde el juego que la aloja."
            : "Esta consola usa un servidor ya configurado: los participantes se unen a él.";
        addresses.Value = OpenClass.ReadOut(baseUrl);
        // Hidden until a fingerprint has really been read, since the text may still hold one from
        // before.
        fingerprintBox.SetActive(false);
        status.Value = "";
        closeNetwork.GameObject.SetActive(false);
        // Only an https server presents a certificate to take a fingerprint from. TryBegin is
        // again last, so the guard is taken only when Wait follows; if it is already held, the
        // panel shows the address without a fingerprint.
        if (baseUrl.StartsWith("https://", StringComparison.Ordinal) && guard.TryBegin())
        {
            StartCoroutine(Wait(ClassAsker.PresentedFingerprintAsync(baseUrl, CancellationToken.None), fp =>
            {
                // No fingerprint, or one that is not full, leaves the box hidden and shows no
                // message.
                if (fp is not null && ClassFingerprint.IsFull(fp))
                {
                    fingerprint.Value = ClassFingerprint.Short(fp);
                    fingerprintBox.SetActive(true);
                }
            }, "No se pudo leer la huella del servidor"));
        }
    }

    /// <summary>The side menu's words follow whether the class is open.</summary>
    public void RefreshMenuLabel()
    {
        var label = AppServices.ClassOpening?.Open is not null ? ShowLabel : OpenLabel;
        if (menuLabel is not null && menuLabel.Value != label)
        {
            menuLabel.Value = label;
        }
    }
}

/// <summary>
/// The console's network panel for looking at it with no network (AULAVIAL_TRAINER_DEMO=network): a
/// made-up opening, shown as the side menu's entry would show it.
/// </summary>
public sealed class ClassNetworkDemo : Component
{
    public const string Mode = "network";

    public required ClassNetworkPanel panel;

    public static void AttachIfAsked(GameObject canvas, ClassNetworkPanel panel)
    {
        if (Environment.GetEnvironmentVariable(AdminLogInSceneDemo.Variable) != Mode)
        {
            return;
        }
        // Must be in place before Show runs: with it there, opening and closing go through the
        // demo object and no port is bound.
        AppServices.ClassOpening = new DemoOpening();
        canvas.AddComponent(new ClassNetworkDemo { panel = panel });
    }

    protected override void Start() => StartCoroutine(Show());

    private IEnumerator Show()
    {
        // Puts Show in a later frame, after Build has returned and the screen has had half a
        // second.
        yield return new WaitForSeconds(0.5f);
        panel.Show();
    }

    /// <summary>
    /// OpenAsync returns a finished task, so Wait finds it complete on its first check and shows
    /// the class without waiting a frame. Open is set before the task is returned, as the panel and
    /// the menu label read it to tell whether the class is open.
    /// </summary>
    private sealed class DemoOpening : IClassOpening
    {
        public OpenClass? Open { get; private set; }

        public Task<OpenClass> OpenAsync()
        {
            Open = new OpenClass(["https://192.168.1.10:5443/admin/", "https://10.0.0.17:5443/admin/"], "3F2A-91C0-77D4-0B1E", "Clase de Lucía");
            return Task.FromResult(Open);
        }

        public Task CloseAsync()
        {
            Open = null;
            return Task.CompletedTask;
        }
    }
}
