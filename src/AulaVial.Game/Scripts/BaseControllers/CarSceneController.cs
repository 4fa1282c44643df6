using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.PlayerHub;

namespace AulaVial.Car;

/// <summary>
/// Base of the two driving scenes' controllers. Car, scoring, props and controller talk through the
/// events of the scene's <see cref="Context"/>, which its builder makes and hands to each of them.
/// </summary>
public abstract class CarSceneController : SceneController
{
    protected CarSceneController(CarSceneContext context) => Context = context;

    /// <summary>What this scene's parts share: the four events and the drive flags.</summary>
    public CarSceneContext Context { get; }

    protected override void Awake()
    {
        base.Awake();
        GameObject.AddComponent<Pause>();
    }

    /// <summary>The demo course leaves the car scenes with the back button; subclasses call it from their own frame step.</summary>
    protected override void Update() => DemoCourseShortcut();

    protected void DemoCourseShortcut()
    {
        if (GameDataParticipante.getInstance().Participante is { codigo: Serialized.CODIGO_CURSO_FAKE } jugador
            && Input.GetKeyDown(Key.Escape))
        {
            jugador.Reset();
            sceneLoader.LoadPlayerMainScene();
        }
    }

    protected void SaveStats(int score) => Log.Info("Se acaba la ronda y se guardan los stats.");

    /// <summary>The score of a finished brake manoeuvre, from <see cref="ScoreManager"/>.</summary>
    public virtual void ObtainScore(int score)
    {
    }
}
