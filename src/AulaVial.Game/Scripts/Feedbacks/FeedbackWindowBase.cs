using System.Collections;
using AulaVial.Engine;

namespace AulaVial.Trainer;

/// <summary>
/// What both feedback windows share: they open from transparent with a rising sound, and close at once.
/// The sequences run on the window itself, so closing it ends them.
/// </summary>
public abstract class FeedbackWindowBase : Component
{
    // The switch between a report's table and its chart names what it shows next.
    public const string LabelChart = "GRÁFICO";
    public const string LabelTable = "TABLA";

    public readonly WaitForSeconds waitForSeconds_01SEC = new(0.1f);
    public readonly WaitForSeconds waitForSeconds_05SEC = new(0.5f);
    public readonly WaitForSeconds waitForSeconds_1SEC = new(1f);
    public readonly WaitForSeconds waitForSeconds_2SEC = new(2f);

    private CanvasGroup? group;
    private AudioSource? sound;

    /// <summary>The window's transparency; tracked apart from the group, which stops at opaque.</summary>
    public float WindowAlpha { get; private set; } = 1f;

    public CanvasGroup Group => group ??= GameObject.GetOrAddComponent<CanvasGroup>();

    public AudioSource Sound => sound ??= GameObject.GetOrAddComponent<AudioSource>();

    public void Show()
    {
        SetAlpha(0f);
        GameObject.SetActive(true);
        StartCoroutine(FadeIn());
        StartCoroutine(SoundIn());
    }

    public void Hide()
    {
        Sound.Stop();
        Sound.Volume = 0f;
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(FadeOut());
        }
        GameObject.SetActive(false);
    }

    private void SetAlpha(float alpha)
    {
        WindowAlpha = alpha;
        Group.Alpha = Math.Clamp(alpha, 0f, 1f);
    }

    private IEnumerator FadeIn()
    {
        while (WindowAlpha <= 1f)
        {
            SetAlpha(WindowAlpha + 0.1f);
            yield return waitForSeconds_01SEC;
        }
    }

    private IEnumerator FadeOut()
    {
        SetAlpha(1f);
        while (WindowAlpha >= 0f)
        {
            SetAlpha(WindowAlpha - 0.1f);
            yield return waitForSeconds_01SEC;
        }
    }

    private IEnumerator SoundIn()
    {
        Sound.Volume = 0f;
        Sound.Play();
        while (Sound.Volume < 1f)
        {
            yield return waitForSeconds_01SEC;
            Sound.Volume = Math.Min(1f, Sound.Volume + 0.25f);
        }
    }
}
