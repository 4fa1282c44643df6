using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Screens;

namespace AulaVial.Tests.Car;

/// <summary>
/// The real brake scene with its car, track and managers, but without the scene's own run: the
/// test drives the car itself (the controller's fields are read, then the controller is removed
/// before it starts, so no stop reaches it).
/// </summary>
internal sealed class BrakeScene : IDisposable
{
    public const float Step = 0.02f;

    public BrakeScene()
    {
        var controller = T.Find<CarBrakeSceneController>();
        Context = controller.Context;
        Road = controller.roadMaterial!;
        (Dry, Wet, Ice) = (controller.dryRoadMaterial!, controller.wetRoadMaterial!, controller.iceRoadMaterial!);
        EngineObject.Destroy(controller);
        Player = T.Find<PlayerController>();
        Score = T.Find<ScoreManager>();
        T.Host.Tick(Step);
    }

    public GameTestHost T { get; } = new(GameScenes.CarBrake);
    public CarSceneContext Context { get; }
    public PlayerController Player { get; }
    public ScoreManager Score { get; }
    public Collider Road { get; }
    public PhysicMaterial Dry { get; }
    public PhysicMaterial Wet { get; }
    public PhysicMaterial Ice { get; }

    /// <summary>The road surface the brake test uses for a condition.</summary>
    public void SurfaceFor(Mode mode) => Road.Material = mode switch
    {
        Mode.WET_ROAD => Wet,
        Mode.ICE_ROAD => Ice,
        _ => Dry,
    };

    /// <summary>Seconds driven by <see cref="Run"/> and <see cref="Until"/> so far.</summary>
    public float Elapsed { get; private set; }

    private void Tick()
    {
        T.Host.Tick(Step);
        Elapsed += Step;
    }

    public void Run(float seconds)
    {
        for (var s = 0f; s < seconds - 1e-4f; s += Step)
        {
            Tick();
        }
    }

    /// <summary>Physics steps until <paramref name="done"/> holds; fails after <paramref name="seconds"/>.</summary>
    public float Until(Func<bool> done, float seconds = 90)
    {
        var s = 0f;
        for (; s < seconds && !done(); s += Step)
        {
            Tick();
        }
        Assert.True(done(), "timed out");
        return s;
    }

    public void Dispose() => T.Dispose();
}
