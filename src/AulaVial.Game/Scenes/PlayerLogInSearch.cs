/*
 * Build creates the three parts of the class search (a status line, a list of classes to choose
 * from and a panel for typing an address) and the ClassSearch component that drives them. The
 * parts start hidden. Button clicks go to ClassSearch, and its panels are shown and hidden through
 * states registered on the animator passed in, which the sign-in screen also uses.
 * PlayerLogInScene calls Build once and passes the returned component to its scene controller.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Network;
using AulaVial.PlayerHub;
using static AulaVial.Engine.UiTree;

namespace AulaVial.Screens;

/// <summary>
/// The sign-in screen's search for the class on the room's network: the search line under the code
/// bar, the choice among several classes by name, and the address panel for when none was found
/// (the address the trainer reads out, then the server's fingerprint to compare and confirm).
/// </summary>
public static class PlayerLogInSearch
{
    /// <summary>
    /// Object names, used both to build the controls and to find them again in Build, so each pair
    /// must stay in step.
    /// </summary>
    public const string SearchLine = "NetworkSearch";
    public const string ChoicePanel = "ClassChoice";
    public const string ChoiceText = "ClassChoiceText";
    public const string AddressPanel = "ClassAddress";
    public const string AddressText = "ClassAddressText";
    public const string AddressField = "InputDireccion";
    public const string ConnectButton = "BtnConectarDireccion";
    public const string AddressHint = "AddressHint";
    public const string FingerprintRow = "FingerprintRow";
    public const string FingerprintText = "HuellaServidor";
    public const string ConfirmButton = "BtnConfirmarHuella";
    public const string ChoiceBackButton = "BtnEleccionCambiarCodigo";
    public const string AddressBackButton = "BtnDireccionCambiarCodigo";

    /// <summary>Classes offered by name at most (more are left out; a room has one or two).</summary>
    public const int Choices = 4;

    /// <summary>The object name of the n-th class offered (0 the first by name).</summary>
    public static string ChoiceButton(int n) => "BtnClase" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// canvas receives the panels and the ClassSearch component; animator must be the screen's own,
    /// since the states are added to it under ClassSearch's names.
    /// </summary>
    public static ClassSearch Build(GameObject canvas, Animator animator)
    {
        // Only the Text component is kept, which is enough for ClassSearch to change the wording
        // and reach its object.
        var searchLine = Text(SearchLine, Theme.Strong.Colored(Theme.Accent).Aligned(TextAnchor.MiddleCenter), ClassFinder.SearchingText)
            .Size(900, 44).At(Anchor.Center, 0, 246).Hidden().Build(canvas).GetComponent<Text>()!;

        // Fits four choices: the list is 4 × 64 + 3 × 16 = 304 high and runs from 124 to 428 in a
        // panel of 540, above the back button. Raising Choices adds 80 for each button, so the
        // panel must grow too.
        var choice = Panel(ChoicePanel, Theme.Surface,
                Text(ChoiceText, Theme.Heading.Sized(30), ClassFinder.SeveralText, wrap: true).Size(724, 80).At(Anchor.TopLeft, 0, 28),
                Column(gap: 16, Enumerable.Range(0, Choices).Select(n =>
                        Button(ChoiceButton(n), "Clase", Theme.Secondary.Sized(28)).Size(724, 64)).ToArray())
                    .Named("ChoiceList").Size(724, Choices * 64 + (Choices - 1) * 16).At(Anchor.TopLeft, 0, 124),
                Button(ChoiceBackButton, "◀ CAMBIAR CÓDIGO", Theme.Quiet.Sized(22)).Size(260, Theme.ButtonHeight).At(Anchor.BottomLeft, 0, -24))
            .Pad(48, 0).Size(820, 540).At(Anchor.Center, 0, 40).Build(canvas);
        choice.SetActive(false);

        // Inner width is 1000 − 2 × 48 = 904, filled by field, gap and button: 620 + 24 + 260. The
        // fingerprint row is hidden separately within the panel, so the address can be asked for
        // before there is a fingerprint to compare; its digits here are only initial text.
        var address = Panel(AddressPanel, Theme.Surface,
                Text(AddressText, Theme.Heading.Sized(30), ClassFinder.NoneText, wrap: true).Size(904, 84).At(Anchor.TopLeft, 0, 28),
                Row(gap: 24,
                    Field(AddressField, "p. ej. 192.168.1.10:5443", 34).Size(620, 80),
                    Button(ConnectButton, "CONECTAR", Theme.Primary.Sized(30)).Size(260, 80)).Pin(top: 124).Height(80),
                Text(AddressHint, Theme.Hint, "La dirección aparece en la pantalla de tu formador, con su huella.").Size(904, 36).At(Anchor.TopLeft, 0, 214),
                Panel(FingerprintRow, Theme.Well,
                    Text("FingerprintLabel", Theme.Body.Colored(Theme.TextSecondary), "Huella del servidor:").Size(420, 40).At(Anchor.TopLeft, 24, 16),
                    Text(FingerprintText, new TextStyle(48, Theme.Accent, Bold: true), "0000-0000-0000-0000").Size(600, 64).At(Anchor.TopLeft, 24, 56),
                    Text("FingerprintAsk", Theme.Hint, "¿Es la misma que lee tu formador?").Size(560, 36).At(Anchor.TopLeft, 24, 124),
                    Button(ConfirmButton, "ES LA MISMA: ENTRAR", Theme.Right.Sized(26)).Size(300, 72).At(Anchor.Right, -24, 0))
                    .Size(904, 176).At(Anchor.TopLeft, 0, 262).Hidden(),
                Button(AddressBackButton, "◀ CAMBIAR CÓDIGO", Theme.Quiet.Sized(22)).Size(260, Theme.ButtonHeight).At(Anchor.BottomLeft, 0, -24))
            .Pad(48, 0).Size(1000, 560).At(Anchor.Center, 0, 40).Build(canvas);
        var field = address.Get<InputField>(AddressField);
        // Room for a host name with a port, not just a numeric address.
        field.CharacterLimit = 80;
        address.SetActive(false);

        // The component is filled in before it is added to the canvas, so its references are
        // already set if it reads them on waking. choiceButtons must be in name order, as Choose
        // receives the position in that array.
        var search = canvas.AddComponent(new ClassSearch
        {
            searchLine = searchLine,
            choiceButtons = [.. Enumerable.Range(0, Choices).Select(n => choice.Get<Button>(ChoiceButton(n)))],
            addressField = field,
            addressHint = address.Get<Text>(AddressHint),
            addressText = address.Get<Text>(AddressText),
            fingerprintRow = address.GetChild(FingerprintRow),
            fingerprintText = address.Get<Text>(FingerprintText),
            connectButton = address.Get<Button>(ConnectButton),
            confirmButton = address.Get<Button>(ConfirmButton),
            animator = animator,
        });
        for (var n = 0; n < Choices; n++)
        {
            // A copy for each button; the lambdas would otherwise share n and all pass Choices,
            // one past the last button.
            var index = n;
            search.choiceButtons[n].OnClick.AddListener(() => search.Choose(index));
        }
        // Both panels have a way back to the code, and both lead to the same BackToCode.
        choice.Get<Button>(ChoiceBackButton).OnClick.AddListener(search.BackToCode);
        search.connectButton.OnClick.AddListener(search.Connect);
        search.confirmButton.OnClick.AddListener(search.Confirm);
        address.Get<Button>(AddressBackButton).OnClick.AddListener(search.BackToCode);

        // The two panels have a layer each, so one can slide out while the other slides in. Layers
        // 0 to 2 are taken by the sign-in screen on this animator, and reusing one would mix these
        // states with that panel's.
        animator.AddState(ClassSearch.AppearChoice, PlayerScreenKit.SlideIn(choice, new Vector2(160, 0)), layer: 3);
        animator.AddState(ClassSearch.DisappearChoice, PlayerScreenKit.SlideOut(choice, new Vector2(160, 0)), layer: 3);
        animator.AddState(ClassSearch.AppearAddress, PlayerScreenKit.SlideIn(address, new Vector2(160, 0)), layer: 4);
        animator.AddState(ClassSearch.DisappearAddress, PlayerScreenKit.SlideOut(address, new Vector2(160, 0)), layer: 4);
        return search;
    }
}
