using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Screens.Models;

/// <summary>
/// Every car-scene model in one place, seen from behind the car as in the brake test: a road
/// with its score zone, the car, a row of cones, signs, trees, buildings, a broken-down car and
/// a pedestrian. For looking at the models (screenshots) and for tests of what they draw.
/// </summary>
public static class ModelShowcase
{
    public const string SceneName = "ModelShowcase";

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera");
        camera.Transform.Position = new Vector3(1.75f, 2.6f, -7.5f);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.LookAt(new Vector3(1.2f, 1.2f, 12));

        var settings = new GameObject("World").AddComponent<RenderSettings>();
        settings.Sky = Sky.Clear();
        settings.AmbientColor = new Color(0.5f, 0.53f, 0.58f);
        settings.FogColor = new Color(0.66f, 0.68f, 0.7f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternions.LookRotation(new Vector3(-0.45f, -1f, 0.55f));
        sun.Color = new Color(1f, 0.97f, 0.9f);
        sun.Intensity = 0.8f;

        var world = new GameObject("Track");
        RoadModel.Build(world, "Road", new Vector3(0, 0, -20), 260);
        RoadModel.ScoreZone(world, "ScoreZone", new Vector3(1.75f, 0, 30), 14, lanes: 1);
        ConeModel.Row(world, "Cone", 45, 5, 0.7f).ForEach(c => c.Transform.Position += new Vector3(1.75f, 0, 0));
        CarModel.Build(world, "Car", new Vector3(1.75f, 0, 0), Color.FromHex("#C8102E"));
        ObstacleModel.BrokenDownCar(world, "BrokenDownCar", new Vector3(-1.75f, 0, 62), yawDegrees: 180);
        ObstacleModel.Pedestrian(world, "Pedestrian", new Vector3(4.3f, 0.12f, 22), yawDegrees: -90);

        SignModel.SpeedLimit(world, "Limit80", new Vector3(4.6f, 0, 10), 80);
        SignModel.Warning(world, "Warning", new Vector3(4.6f, 0, 26));
        SignModel.Stop(world, "Stop", new Vector3(-4.6f, 0, 18));
        SignModel.GiveWay(world, "GiveWay", new Vector3(-4.6f, 0, 34));
        SignModel.Information(world, "Info", new Vector3(4.9f, 0, 52), "AULA VIAL 2 km");

        TreeModel.Row(world, "TreeR", 9, 0, 200, 11, seed: 3);
        TreeModel.Row(world, "TreeL", -9, 5, 200, 13, seed: 7);
        var walls = new[] { Color.FromHex("#D9C7A7"), Color.FromHex("#C9A27E"), Color.FromHex("#B8C4CC"), Color.FromHex("#E2D9C8") };
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            var size = new Vector3(10 + i % 3 * 3, 6 + i % 4 * 3, 9);
            BuildingModel.Build(world, $"Building{i}", new Vector3(side * 19, 0, 30 + i * 16), size, walls[i % walls.Length], yawDegrees: side * 90);
        }
    }
}
