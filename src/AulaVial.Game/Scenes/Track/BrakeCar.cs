using System.Collections;
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Core;
using AulaVial.Screens.Models;

namespace AulaVial.Screens.Track;

/// <summary>
/// The brake-test car: the engine's car setup with the brake test's drive input, meter, skid and
/// wheel grip, and the drawn car model on it, whose wheels follow the wheel colliders and whose
/// two headlights stay off unless the condition needs them.
/// </summary>
public static class BrakeCar
{
    public const string Name = "Car";
    public const string ModelName = "Model";

    public static readonly Color Paint = Color.FromHex("#C8102E");

    /// <summary>The skid's progress: slow to start, most of the turn in the middle, settling at the end.</summary>
    public static AnimationCurve SlideCurve() => new(
        new Keyframe(0f, 0f, 0f, 0.6f),
        new Keyframe(0.5f, 0.6f, 1.3f, 1.3f),
        new Keyframe(1f, 1f, 0.2f, 0f));

    public static GameObject Build(Scene scene, Vector3 at, CarSceneContext context)
    {
        var car = CarSetup.Build(Name);
        car.Transform.Position = at;
        car.AddComponent(new CarUserControl(context));
        car.AddComponent<BrakeDistance>();
        car.AddComponent<RotateCar>().slideCurve = SlideCurve();
        var model = CarModel.Build(car, ModelName, Vector3.Zero, Paint);
        Animations(car.AddComponent<Animator>(), CarModel.Wipers(model));
        var drawn = CarModel.Wheels(model);
        var wheels = car.GetComponent<CarController>()!.Wheels;
        for (var i = 0; i < wheels.Length; i++)
        {
            wheels[i].GameObject.AddComponent<EnableWheelPhysicMaterial>();
            drawn[i].AddComponent<WheelPose>().wheel = wheels[i];
        }
        return car;
    }

    /// <summary>Seconds of one wipe, there and back.</summary>
    public const float WipePeriod = 1.1f;

    /// <summary>The car's two states: "Idle" parks the wipers, "Limpiaparabrisas" keeps them sweeping.</summary>
    private static void Animations(Animator animator, GameObject[] wipers)
    {
        var parked = wipers.Select(w => w.Transform.Rotation).ToArray();
        void Pose(float share)
        {
            for (var i = 0; i < wipers.Length; i++)
            {
                var turn = Quaternion.CreateFromAxisAngle(CarModel.WiperAxis(wipers[i]), CarModel.WiperSweep(wipers[i]) * share * MathF.PI / 180f);
                wipers[i].Transform.Rotation = Quaternion.Concatenate(parked[i], turn);
            }
        }
        IEnumerator Idle()
        {
            Pose(0);
            yield break;
        }
        IEnumerator Wipe()
        {
            for (var t = 0f; ; t += Time.DeltaTime)
            {
                Pose(0.5f - 0.5f * MathF.Cos(2 * MathF.PI * t / WipePeriod));
                yield return null;
            }
        }
        animator.AddState(CarBrakeSceneUiController.IdleAnimation, Idle);
        animator.AddState(CarBrakeSceneUiController.WipersAnimation, Wipe);
    }

    public static Light[] Headlights(GameObject car) => CarModel.Headlights(car.GetChild(ModelName));
}
