using System.Collections;
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Questions;

namespace AulaVial.Trainer;

/// <summary>
/// A short animated explanation of the carousel round for the trainer to show the class: a correct
/// vehicle, the same one with a defect, and how the player answers. When it ends, the round may start.
/// </summary>
public class CarouselExplanation : Component
{
    public const float Length = 6f;

    // In the game's own words: the film says what the player's buttons say.
    public static readonly string[] Captions =
    [
        "1. Aparece un vehículo: ¿está bien o tiene algún defecto?",
        "2. Este tiene la rueda delantera pinchada: se pulsa «" + CarousselController.StopLabel + "».",
        "3. Luego se elige qué le pasa. Cuanto antes se responde, menos puntos se pierden.",
        "Listo: ya puedes empezar la ronda.",
    ];

    public GameObject poster = null!;

    /// <summary>The play symbol on the poster: a control that plays the explanation.</summary>
    public Button? playMark;
    public GameObject stage = null!;
    public RectTransform pictureOk = null!;
    public Image pictureBad = null!;
    public Image defectRing = null!;
    public Text caption = null!;
    public Text verdict = null!;

    private Coroutine? running;

    public bool IsPlaying => running is not null;

    public void Play(Action onDone)
    {
        StopCoroutine(running);
        running = StartCoroutine(Run(onDone));
    }

    public void Stop()
    {
        StopCoroutine(running);
        running = null;
        poster.SetActive(true);
        stage.SetActive(false);
    }

    private IEnumerator Run(Action onDone)
    {
        poster.SetActive(false);
        var recipe = new AnimationRecipe()
            .Show(stage)
            .Call(() => Step(0))
            .Move(pictureOk, new Vector2(-420, 0), Vector2.Zero, 0.4f, Ease.OutCubic)
            .FadeGraphic(pictureBad, 0, 0, 0)
            .FadeGraphic(defectRing, 0, 0, 0)
            .FadeGraphic(verdict, 0, 0, 0)
            .Call(() => Step(1), 1.5f)
            .FadeGraphic(pictureBad, 0, 1, 0.4f, Ease.OutCubic, 1.5f)
            .FadeGraphic(defectRing, 0, 0.5f, 0.3f, Ease.OutCubic, 2.0f)
            .Scale(defectRing.RectTransform, new Vector2(1.4f, 1.4f), Vector2.One, 0.3f, Ease.OutCubic, 2.0f)
            .Call(() => verdict.Value = "▶ " + CarousselController.StopLabel + " ◀", 2.3f)
            .FadeGraphic(verdict, 0, 1, 0.3f, Ease.OutCubic, 2.3f)
            .Call(() => Step(2), 3.4f)
            .Call(() => verdict.Value = "✔ Tiene la rueda delantera pinchada", 4.2f)
            .Call(() => Step(3), 5.2f)
            .Custom(Length - 5.2f, _ => { }, Ease.Linear, 5.2f);
        yield return recipe.Run();
        running = null;
        onDone();
    }

    private void Step(int index) => caption.Value = Captions[index];
}
