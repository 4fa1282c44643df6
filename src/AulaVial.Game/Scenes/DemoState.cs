/*
 * Fills the shared session data a screen needs when it is opened without signing in, and drives
 * that screen for a moment after it starts. DemoState writes to the player or trainer singleton,
 * only where nothing is there yet. StartupClick and DemoRound are one-shot components: a static
 * method creates the object in the scene, Update waits for its time, acts once and destroys the
 * object. A played DemoRound records answers on the player held by the singleton, so that player
 * must be set first, for example by ApplyFor.
 */
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Protocol;

namespace AulaVial.Screens;

/// <summary>A sign-in state for opening a scene directly, so any screen can be looked at on its own.</summary>
public static class DemoState
{
    /// <summary>
    /// The position in this list decides everything else in DemoClass. Index 0 gets id 1 and 14900
    /// points, and each later name 135 fewer, down to 13145 for index 13. Avatars run from 01 to 12
    /// and then wrap, so index 12 has avatar_01 again.
    /// </summary>
    private static readonly string[] DemoNames =
    [
        "Lucía", "Mateo", "Carmen", "Hugo", "Sofía", "Dani", "Martina", "Álvaro", "Paula", "Iker",
        "Noa", "Javier", "Irene", "Demo",
    ];

    /// <summary>A class of fourteen players, best first, as the sign-in answer lists them.</summary>
    public static List<Serialized.Participante> DemoClass() =>
        DemoNames.Select((name, i) => new Serialized.Participante
        {
            id = i + 1,
            codigo = Serialized.CODIGO_CURSO_FAKE,
            apodo = name,
            avatar = "avatar_" + (i % 12 + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture),
            ronda = 0,
            puntos = 14900 - i * 135,
        }).ToList();

    /// <summary>
    /// Existing data is kept, so calling this after a real sign-in changes nothing that is already
    /// set. Scenes not named in the switch need no session data from here and pass through
    /// untouched.
    /// </summary>
    public static void ApplyFor(string sceneName)
    {
        switch (sceneName)
        {
            case GameScenes.PlayerMain or GameScenes.CarBrake or GameScenes.CarCircuit:
                GameDataParticipante.getInstance().Participante ??= Serialized.Participante.init(new Serialized.Participante
                {
                    id = 0,
                    codigo = Serialized.CODIGO_CURSO_FAKE,
                    apodo = "Demo",
                    avatar = "avatar_01",
                    ronda = -1,
                    puntos = Serialized.Participante.INIT_POINTS,
                });
                // Only the hub is given a class list, and only when the list is empty, so a list
                // already received is not overwritten.
                if (sceneName == GameScenes.PlayerMain && GameDataParticipante.getInstance().ListaParticipantes.Count == 0)
                {
                    GameDataParticipante.getInstance().ListaParticipantes = DemoClass();
                }
                break;
            case GameScenes.AdminMain:
                GameDataProfesor.GetInstance().Curso ??= new Serialized.CourseItem
                {
                    codigo = Serialized.CODIGO_CURSO_FAKE,
                    fecha = "23/12/2026",
                    descripcion = "Curso de demostración",
                    rondaMax = -1,
                };
                break;
        }
    }
}

/// <summary>Presses a named control at a set moment of the first scene (for looking at a transition).</summary>
public sealed class StartupClick : Component
{
    private string target = "";
    private float at;

    public static void Add(Scene scene, string widgetName, float atSeconds)
    {
        var click = scene.CreateObject("StartupClick").AddComponent<StartupClick>();
        click.target = widgetName;
        click.at = atSeconds;
    }

    protected override void Update()
    {
        // The wait is measured by the engine's start time, not from the moment Add was called.
        if (Time.TimeSinceStart < at)
        {
            return;
        }
        var control = Scene.Find(target);
        // A Button wins over a MouseDown area when the control has both. A missing control and one
        // with neither component end in the same warning.
        if (control?.GetComponent<Button>() is { } button)
        {
            button.Press();
        }
        else if (control?.GetComponent<MouseDown>() is { } area)
        {
            area.Press();
        }
        else
        {
            Log.Warning("No hay ningún control llamado " + target + " en " + Scene.Name + ".");
        }
        // Removed whether or not the control was found, so there is one attempt and no repeated
        // warning on later frames.
        Destroy(GameObject);
    }
}

/// <summary>Enters a round of the hub at start, as the round's opening answer would, to look at its screens.</summary>
public sealed class DemoRound : Component
{
    private int round;
    private bool played;

    public static void Enter(Scene scene, int round, bool played = false)
    {
        var demo = scene.CreateObject("DemoRound").AddComponent<DemoRound>();
        demo.round = round;
        demo.played = played;
    }

    protected override void Update()
    {
        if (Time.TimeSinceStart < 0.6f)
        {
            return;
        }
        var hub = Scene.FindObjectOfType<PlayerMainSceneController>();
        if (hub is not null)
        {
            // The round is selected before the opening answer is handed over, since that answer
            // carries only a status and no round number.
            hub.lastSelectedIdRonda = round;
            hub.RespuestaIsRondaOpen(new ResponseModel<EmptyAnswer> { status = true });
            if (played)
            {
                AnswerAll(GameDataParticipante.getInstance().Participante!);
            }
        }
        Destroy(GameObject);
    }

    // A plausible finished round: most answers right, a few late, some wrong.
    private void AnswerAll(Serialized.Participante player)
    {
        // Points lost per item, read by position, so the list must be at least as long as the
        // round's content. An entry of -500 is recorded as a wrong answer and anything above it as
        // right: -388 is a late but correct one.
        int[] points = [0, 0, -166, -500, 0, -388, 0, -500, 0, -42];
        if (round == 1)
        {
            foreach (var (picture, i) in ContentLibrary.LoadCarousel().Select((p, i) => (p, i)))
            {
                player.addCarrouselAnswer(picture.id, false, picture.hasQuestion, -1, points[i], points[i] > -500);
            }
            return;
        }
        // Round 3 draws on QuizRound4, and any round other than 1 or 3 falls back to QuizRound1.
        foreach (var (quiz, i) in ContentLibrary.LoadQuiz(round == 3 ? ContentLibrary.QuizRound4 : ContentLibrary.QuizRound1).Select((q, i) => (q, i)))
        {
            player.addQuizAnswer(quiz.id, quiz.correctQuestionIndex, points[i] > -500, points[i]);
        }
    }
}
