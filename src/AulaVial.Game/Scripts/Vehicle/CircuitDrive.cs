using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using AulaVial.Screens.Circuit;
using AulaVial.Circuit;
using AulaVial.Protocol;
using static AulaVial.Circuit.TurnZone;

namespace AulaVial.Drive;

/// <summary>
/// Drives the real circuit headless, in a host of its own: the circuit switched on, every turn
/// picked the way the satnav says, and the brake a set number of frames after the obstacle
/// appears (or never). Reports the stop and what the statistics say about the reaction.
/// </summary>
public static class CircuitDrive
{
    public sealed record Stop(ZeltaCar.PlayerStatus Status, int Score, float ReactionSeconds, float HazardSpeedKmh, float MetresCovered, float MetresLeft,
        float MetresToZone, string Line)
    {
        public bool InZone => Status == ZeltaCar.PlayerStatus.InScoreZone && Score > 0;
    }

    private const float MaxSeconds = 150f;

    private static float Step => Time.FixedDeltaTime;

    /// <summary>The attempt braked in the first frame at least <paramref name="reactionSteps"/> physics steps after the obstacle appeared (null: never).</summary>
    public static Stop Drive(int? reactionSteps, float fps = 60)
    {
        using var host = BrakeSceneDrive.NewHost();
        var scene = host.LoadFirstScene(GameScenes.CarCircuit);
        var dt = 1f / fps;
        var lead = (int)MathF.Round(BrakeSceneDrive.StartSeconds * fps);
        for (var i = 0; i < lead; i++)
        {
            host.Tick(dt);
        }
        var controller = scene.FindObjectOfType<CarCircuitSceneController>()!;
        var wrapper = scene.FindObjectOfType<AutomaticCarController>()!;
        var score = scene.FindObjectOfType<ScoreManager>()!;
        var timer = scene.FindObjectOfType<ReactionTimer>()!;
        var stopped = false;
        var status = ZeltaCar.PlayerStatus.BeforeScoreZone;
        void Stopped()
        {
            if (!stopped)
            {
                stopped = true;
                status = wrapper.playerStatus;
            }
        }
        controller.Context.OnBrake += Stopped;
        controller.RespuestaIsGPSActivate(new ResponseModel<CourseAnswer> { status = true, data = new() { curso = new Serialized.CourseItem { gpsactivo = 1 } } });
        var zone = scene.Find(CarAutoController.FinishZoneTag)!.Transform;
        var toZone = float.NaN;
        var braked = false;
        for (var frame = 0; !stopped && frame * dt < MaxSeconds; frame++)
        {
            if (wrapper.autoCarController is { canChooseDirection: true, actualTurnZone: { } turn })
            {
                if (turn.turnDirection == Direction.Right)
                {
                    controller.SelectRightDirection();
                }
                else
                {
                    controller.SelectLeftDirection();
                }
            }
            if (!braked && timer.ObstacleShown && reactionSteps is { } r && timer.SinceShown >= r * Step - 1e-4f)
            {
                braked = true;
                toZone = Along(zone.WorldPosition - score.playerFrontPosition!.WorldPosition) * BrakeDistance.scaleNormalizedConstant;
                controller.Brake();
            }
            host.Tick(dt);
        }
        controller.Context.OnBrake -= Stopped;
        return new Stop(status, stopped ? score.score : 0, timer.Seconds, timer.HazardSpeedKmh, timer.MetresCovered, timer.MetresLeft, toZone, timer.Line());
    }

    /// <summary>Metres of <paramref name="d"/> along the last stretch.</summary>
    private static float Along(System.Numerics.Vector3 d) => System.Numerics.Vector3.Dot(d, CarCircuitLayout.RightBranchDirection);

    /// <summary>The circuit's window: the reaction times (seconds) that stop in the zone, and where the brake came, in metres before the zone.</summary>
    public static BrakeWindows.Row WindowRow(float fps)
    {
        bool Reached(int steps) => Drive(steps, fps).Status != ZeltaCar.PlayerStatus.BeforeScoreZone;
        bool Passed(int steps) => Drive(steps, fps).Status == ZeltaCar.PlayerStatus.AfterScoreZone;
        // Steps of 0.02 s: 200 of them is 4 s, long after any car has reached the zone.
        const int hi = 200;
        var first = Reached(0) ? 0 : BrakeWindows.Edge(Reached, 15, 0, hi);
        var last = BrakeWindows.Edge(Passed, 85, first, hi) - 1;
        var a = Drive(first, fps);
        var b = Drive(last, fps);
        return new BrakeWindows.Row("circuit", "dry", a.ReactionSeconds, b.ReactionSeconds, a.MetresToZone, b.MetresToZone);
    }
}
