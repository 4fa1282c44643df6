using System.Collections;
using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.PlayerHub;

namespace AulaVial.Screens;

/// <summary>
/// Puts the sign-in screen in a later state for looking at it (AULAVIAL_DEMO=avatares1,
/// avatares2, error, apodo-largo, apodo-signo, apodo-control or codigo), without a server round trip. Only added when the variable is set.
/// </summary>
public sealed class PlayerLogInSceneDemo : Component
{
    public const string Variable = "AULAVIAL_DEMO";
    private string mode = "";

    public static void AddIfAsked(GameObject canvas)
    {
        var mode = Environment.GetEnvironmentVariable(Variable);
        if (mode is "avatares1" or "avatares2" or "error" or "apodo-largo" or "apodo-signo" or "apodo-control" or "codigo")
        {
            canvas.AddComponent<PlayerLogInSceneDemo>().mode = mode;
        }
    }

    protected override void Start() => StartCoroutine(Show());

    private IEnumerator Show()
    {
        var ui = GetComponent<PlayerLogInUiController>()!;
        yield return new WaitForSeconds(0.2f);
        if (mode == "codigo")
        {
            // Typed as it is read out: the blank is left out.
            yield return new WaitForSeconds(0.6f);
            ui.inputCode.Focus();
            foreach (var c in "3589 3666 1")
            {
                ui.inputCode.TypeChar(c);
            }
            yield break;
        }
        ui.inputCode.Text = Serialized.CODIGO_CURSO_FAKE.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ui.DisappearLogInLayout();
        ui.AppearNicknameLayout();
        yield return new WaitForSeconds(0.3f);
        // apodo-control: a right-to-left override that came in untyped (as a paste would): not sent.
        ui.inputApodo.Text = mode switch
        {
            "apodo-largo" => "WOLFGANG MAXIMILIANO WÜRTTEMBERG",
            "apodo-control" => "Lucía\u202Eodnum",
            _ => "Lucía",
        };
        if (mode == "apodo-signo")
        {
            // As if an emoji had been typed after the name: its first half is refused.
            ui.inputApodo.Focus();
            ui.inputApodo.TypeChar(char.ConvertFromUtf32(0x1F600)[0]);
        }
        if (mode == "avatares2")
        {
            ui.avatarSelector.GoToSecondGroup();
            yield return new WaitForSeconds(0.7f);
            ui.avatarSelector.SelectAvatarId(10);
        }
        else
        {
            ui.avatarSelector.SelectAvatarId(3);
        }
        if (mode == "error")
        {
            ui.AppearErrorMessage(UiController.ErrorType.Other, "El apodo ya está en uso en este curso.");
        }
    }
}
