using AulaVial.Engine;
using AulaVial.Car.Brake;

namespace AulaVial.Screens;

/// <summary>Starts one run of the brake test at once (the program's --run), so each condition can be looked at.</summary>
public sealed class CarBrakeSceneDemo : Component
{
    private int index;

    /// <summary>Run <paramref name="run"/> (1 to the number of runs) starts in the first frame of <paramref name="scene"/>.</summary>
    public static void StartRun(Scene scene, int run)
    {
        var demo = scene.CreateObject("DemoBrakeRun").AddComponent<CarBrakeSceneDemo>();
        demo.index = run - 1;
    }

    protected override void Update()
    {
        Scene.FindObjectOfType<CarBrakeSceneController>()?.StartRoundAt(index);
        Destroy(GameObject);
    }
}
