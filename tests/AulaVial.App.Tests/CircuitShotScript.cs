using System.Collections;
using AulaVial.Engine;
using AulaVial.Circuit;
using AulaVial.Screens.Circuit;

namespace AulaVial.App.Tests;

/// <summary>
/// Plays the circuit as a trainee would, in any host, and calls <see cref="Moments"/> at the
/// moments worth a picture: the introduction, the first junction with the arrow and both buttons,
/// the choice locked, the message on the shaken phone, the road just after the obstacle appears,
/// the obstacle on the road while braking, the statistics.
/// </summary>
public sealed class CircuitShotScript : Component
{
    public enum Moment { Introduction, Junction, Locked, Message, Appeared, Obstacle, Statistics, Done }

    public Action<Moment>? Moments;
    public float TimeScale = 1f;

    private CarCircuitSceneController controller = null!;
    private CarAutoController auto = null!;
    private GpsController gps = null!;

    /// <summary>
    /// The scene must already be loaded, since the controllers are looked up here. The car and the
    /// phone are searched for with inactive objects included, so they are found even if they are
    /// not switched on yet.
    /// </summary>
    public static CircuitShotScript AddTo(Scene scene)
    {
        var script = scene.CreateObject("ShotScript").AddComponent<CircuitShotScript>();
        script.controller = scene.FindObjectOfType<CarCircuitSceneController>()!;
        script.auto = scene.FindObjectOfType<CarAutoController>(includeInactive: true)!;
        script.gps = scene.FindObjectOfType<GpsController>(includeInactive: true)!;
        return script;
    }

    protected override void Start() => StartCoroutine(Script());

    private IEnumerator Script()
    {
        yield return new WaitForSeconds(1.2f);
        Moments?.Invoke(Moment.Introduction);
        yield return new WaitForSeconds(0.3f);
        controller.StartNewGame();
        Time.TimeScale = TimeScale;
        yield return new WaitUntil(() => auto.canChooseDirection);
        Time.TimeScale = 1f;
        yield return new WaitForSeconds(1.4f);
        Moments?.Invoke(Moment.Junction);
        yield return new WaitForSeconds(0.2f);
        controller.SelectRightDirection();
        yield return new WaitForSeconds(0.4f);
        Moments?.Invoke(Moment.Locked);
        Time.TimeScale = TimeScale;
        var asked = auto.actualTurnZone;
        while (!gps.messageLayout!.ActiveSelf)
        {
            Answer(ref asked);
            yield return null;
        }
        Time.TimeScale = 1f;
        yield return new WaitForSeconds(0.15f);
        Moments?.Invoke(Moment.Message);
        while (!controller.roadObstacle!.ActiveSelf)
        {
            Answer(ref asked);
            yield return null;
        }
        // Just after it appears, while the car still bears onto the last stretch.
        Time.TimeScale = 1f;
        yield return new WaitForSeconds(0.5f);
        Moments?.Invoke(Moment.Appeared);
        yield return new WaitForSeconds(0.2f);
        controller.Brake();
        // Nearer the broken-down car, still braking.
        yield return new WaitForSeconds(1.1f);
        Moments?.Invoke(Moment.Obstacle);
        Time.TimeScale = TimeScale;
        yield return new WaitUntil(() => Scene.Find(CarCircuitHud.StatsLayout) is { ActiveSelf: true });
        Time.TimeScale = 1f;
        yield return new WaitForSeconds(1.2f);
        Moments?.Invoke(Moment.Statistics);
        yield return new WaitForSeconds(0.2f);
        Moments?.Invoke(Moment.Done);
    }

    /// <summary>
    /// Called every frame, but acts once per zone: asked holds the last zone answered, and the ref
    /// carries it back to the coroutine. A zone whose direction is Left gets the left button, and
    /// any other direction gets the right one.
    /// </summary>
    private void Answer(ref TurnZone? asked)
    {
        if (auto.canChooseDirection && auto.actualTurnZone is { } zone && zone != asked)
        {
            asked = zone;
            if (zone.turnDirection == TurnZone.Direction.Left)
            {
                controller.SelectLeftDirection();
            }
            else
            {
                controller.SelectRightDirection();
            }
        }
    }
}
