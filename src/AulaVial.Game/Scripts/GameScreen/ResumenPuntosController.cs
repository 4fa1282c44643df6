/*
 * Plays the score summary as a coroutine on the object it also switches on and off. AnimAparecer
 * starts the sequence, whose fades and countdown are nested enumerators yielded in turn, so one
 * ends before the next begins. Its figures come from the participant held by GameDataParticipante,
 * which must be set by then. AnimQuitar only fades the panel out; deactivate is a separate call.
 */
using System.Collections;
using System.Globalization;
using AulaVial.Engine;

namespace AulaVial;

/// <summary>
/// The score summary that closes a question round: right answers, wrong answers, the round's
/// points, then the total counting down from before the round to now, then the close button.
/// </summary>
public class ResumenPuntosController : Component
{
    private readonly WaitForSeconds waitForSeconds_01SEC = new(0.1f);
    private readonly WaitForSeconds waitForSeconds_05SEC = new(0.5f);
    private readonly WaitForSeconds waitForSeconds_1SEC = new(1f);
    private readonly WaitForSeconds waitForSeconds_2SEC = new(2f);

    public CanvasGroup yo = null!;
    public Text aciertos = null!;
    public Text noAciertos = null!;
    public Text puntuacion = null!;
    public Text puntuacionTotal = null!;
    public GameObject btnClose = null!;

    public void activate() => GameObject.SetActive(true);

    public void deactivate() => GameObject.SetActive(false);

    public Coroutine AnimAparecer() => StartCoroutine(Aparecer());

    public Coroutine AnimQuitar() => StartCoroutine(AnimCanvasGroupDesaparecerAlpha(yo, 0.25f, waitForSeconds_01SEC));

    private IEnumerator Aparecer()
    {
        var participante = GameDataParticipante.getInstance().Participante!;
        btnClose.SetActive(false);
        aciertos.GameObject.SetActive(false);
        noAciertos.GameObject.SetActive(false);
        puntuacion.GameObject.SetActive(false);
        puntuacionTotal.GameObject.SetActive(false);
        // Right answers come in X, wrong ones in Y and the round's points in Z; the casts drop any
        // fraction.
        var info = participante.getActualInformacion();
        aciertos.Value = Dec((int)info.X);
        noAciertos.Value = Dec((int)info.Y);
        puntuacion.Value = Dec((int)info.Z);
        puntuacionTotal.Value = Dec(participante.datos.puntosAnteriores);
        // Alpha goes to zero before the object is switched on, so the panel does not flash at full
        // strength.
        yo.Alpha = 0f;
        GameObject.SetActive(true);
        yield return AnimCanvasGroupAlpha(yo, 0.1f, waitForSeconds_01SEC);
        yield return waitForSeconds_1SEC;

        // The total gets the shorter pause because its countdown follows straight after the loop.
        foreach (var (text, pause) in new[] { (aciertos, waitForSeconds_2SEC), (noAciertos, waitForSeconds_2SEC), (puntuacion, waitForSeconds_2SEC), (puntuacionTotal, waitForSeconds_1SEC) })
        {
            text.GameObject.SetActive(true);
            yield return AnimTextAlpha(text, 0.25f, waitForSeconds_01SEC);
            yield return pause;
        }

        yield return AnimCCountDown(puntuacionTotal, participante.datos.puntosAnteriores, participante.puntos);
        yield return waitForSeconds_1SEC;
        btnClose.SetActive(true);
    }

    private IEnumerator AnimCCountDown(Text text, int puntosActual, int puntosFinal)
    {
        while (puntosFinal < puntosActual)
        {
            // Falls by up to 51 a tick, stopping at the final total and capped at INIT_POINTS.
            // With the cap out of reach, 200 to 120 shows 149, then 120 instead of 98.
            puntosActual = Math.Min(Math.Max(puntosActual - 51, puntosFinal), Serialized.Participante.INIT_POINTS);
            puntuacionTotal.Value = Dec(puntosActual);
            yield return waitForSeconds_01SEC;
        }
        // Also serves a total that did not fall: the loop is skipped and the text jumps to the
        // final value.
        puntuacionTotal.Value = Dec(puntosFinal);
        yield return waitForSeconds_01SEC;
    }

    private static IEnumerator AnimCanvasGroupAlpha(CanvasGroup group, float sumador, WaitForSeconds sleeptime)
    {
        var alpha = 0f;
        group.Alpha = alpha;
        while (alpha <= 1f)
        {
            alpha += sumador;
            group.Alpha = alpha;
            yield return sleeptime;
        }
        yield return sleeptime;
    }

    private static IEnumerator AnimTextAlpha(Text text, float sumador, WaitForSeconds sleeptime)
    {
        var alpha = 0f;
        text.SetAlpha(alpha);
        while (alpha <= 1f)
        {
            alpha += sumador;
            // The loop still runs at exactly 1, so steps of 0.25 end on 1.25, which is shown as 1.
            text.SetAlpha(Math.Min(alpha, 1f));
            yield return sleeptime;
        }
        yield return sleeptime;
    }

    private static IEnumerator AnimCanvasGroupDesaparecerAlpha(CanvasGroup group, float sumador, WaitForSeconds sleeptime)
    {
        var alpha = 1f;
        group.Alpha = alpha;
        // From 1 in steps of 0.25 this takes four ticks, ending on 0.
        while (alpha > 0f)
        {
            alpha -= sumador;
            group.Alpha = alpha;
            yield return sleeptime;
        }
        yield return sleeptime;
    }

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
