using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Car;

namespace AulaVial.Screens.Track;

/// <summary>
/// A straight of one road surface, long enough for any stop, with the brake-test car and its
/// wrapper at the start: the stopping table drives it. The road is the brake track's own
/// (the same collider size and materials), only longer and without zones.
/// </summary>
public static class StoppingStraight
{
    public const string SceneName = "StoppingStraight";
    public const float Length = 3000f;

    public static void Build(Scene scene, PhysicMaterial surface)
    {
        var road = scene.CreateObject("Road");
        road.Transform.Position = new Vector3(0, 0, Length / 2 - 50);
        var collider = road.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0, -0.5f, 0);
        collider.Size = new Vector3(BrakeTrackLayout.SurfaceHalfWidth * 2, 1, Length);
        collider.Material = surface;

        var start = scene.CreateObject("Start");
        start.Transform.Position = new Vector3(BrakeTrackLayout.LaneX, 0, 0);
        var context = new CarSceneContext();
        var car = BrakeCar.Build(scene, start.Transform.Position, context);

        scene.CreateObject("CarWrapper").AddComponent(new PlayerController(context)
        {
            player = car.Transform,
            brakeDistance = car.GetComponent<BrakeDistance>(),
            closeSpawner = start.Transform,
            mediumSpawner = start.Transform,
            farSpawner = start.Transform,
        });
    }
}
