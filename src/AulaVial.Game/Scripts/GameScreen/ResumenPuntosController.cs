using System.Collections;
using System.Globalization;
using AulaVial.Engine;
using AulaVial.Data;

namespace AulaVial.Questions;

/// <summary>
/// The score summary that closes a question round: right answers, wrong answers, the round's
/// points, then the total counting from before the round to now. The round is over (and saved) when
/// the summary appears, so the close button is there from the start.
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

    private Coroutine? appearing;

    public Coroutine AnimAparecer() => appearing = StartCoroutine(Aparecer());

    /// <summary>Leaving may come before the appearing has ended (the close is there from the start): it stops the appearing first.</summary>
    public Coroutine AnimQuitar()
    {
        StopCoroutine(appearing);
        appearing = null;
        return StartCoroutine(AnimCanvasGroupDesaparecerAlpha(yo, 0.25f, waitForSeconds_01SEC));
    }

    private IEnumerator Aparecer()
    {
        var participante = GameDataParticipante.getInstance().Participante!;
        btnClose.SetActive(true);
        aciertos.GameObject.SetActive(false);
        noAciertos.GameObject.SetActive(false);
        puntuacion.GameObject.SetActive(false);
        puntuacionTotal.GameObject.SetActive(false);
        var info = participante.getActualInformacion();
        aciertos.Value = Dec((int)info.X);
        noAciertos.Value = Dec((int)info.Y);
        puntuacion.Value = Dec((int)info.Z);
        var before = TotalBefore(participante);
        puntuacionTotal.Value = Dec(before);
        yo.Alpha = 0f;
        GameObject.SetActive(true);
        yield return AnimCanvasGroupAlpha(yo, 0.1f, waitForSeconds_01SEC);
        yield return waitForSeconds_1SEC;

        foreach (var (text, pause) in new[] { (aciertos, waitForSeconds_2SEC), (noAciertos, waitForSeconds_2SEC), (puntuacion, waitForSeconds_2SEC), (puntuacionTotal, waitForSeconds_1SEC) })
        {
            text.GameObject.SetActive(true);
            yield return AnimTextAlpha(text, 0.25f, waitForSeconds_01SEC);
            yield return pause;
        }

        yield return AnimCCountDown(puntuacionTotal, before, participante.puntos);
    }

    /// <summary>The total before the round; a round with no answer recorded has none of its own, so it is the total now.</summary>
    public static int TotalBefore(Serialized.Participante p) => p.datos.puntosAnteriores >= 0 ? p.datos.puntosAnteriores : p.puntos;

    /// <summary>
    /// The total goes from the old total to the new one, 51 points a step every 0.1 s, whichever way:
    /// a total above the starting points (the simulator's bonus) is never shown cut to them.
    /// </summary>
    public static IEnumerable<int> CountSteps(int puntosActual, int puntosFinal)
    {
        while (puntosActual != puntosFinal)
        {
            puntosActual = puntosFinal < puntosActual ? Math.Max(puntosActual - 51, puntosFinal) : Math.Min(puntosActual + 51, puntosFinal);
            yield return puntosActual;
        }
    }

    private IEnumerator AnimCCountDown(Text text, int puntosActual, int puntosFinal)
    {
        foreach (var step in CountSteps(puntosActual, puntosFinal))
        {
            puntuacionTotal.Value = Dec(step);
            yield return waitForSeconds_01SEC;
        }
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
