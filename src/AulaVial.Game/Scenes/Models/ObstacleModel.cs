using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Screens.Models;

/// <summary>
/// Things in the way: a broken-down car with its bonnet up, hazard lamps and a warning
/// triangle behind it, and a pedestrian (a simple standing figure in a high-visibility vest).
/// </summary>
public static class ObstacleModel
{
    /// <summary>
    /// A grey car stopped on the road, facing +Z, with a red warning triangle
    /// <paramref name="triangleBehind"/> metres behind it. Its "Hazards" child holds the amber
    /// lamps (emissive; blink them by showing and hiding the object).
    /// </summary>
    public static GameObject BrokenDownCar(GameObject? parent, string name, Vector3 position, float triangleBehind = 6f, float yawDegrees = 0)
    {
        var root = ModelKit.Root(parent, name, position, yawDegrees);
        CarModel.Build(root, "Car", Vector3.Zero, new Color(0.45f, 0.5f, 0.56f));
        var bonnet = new MeshBuilder().AddBox(new Vector3(0, 0, 0.6f), new Vector3(1.6f, 0.05f, 1.2f), new Color(0.45f, 0.5f, 0.56f)).Build("Bonnet");
        ModelKit.Part(root, "Bonnet", bonnet, ModelKit.Painted("Bonnet", specular: 0.3f), new Vector3(0, 0.95f, 0.75f), Quaternions.Euler(-55, 0, 0));

        var hazards = new MeshBuilder();
        foreach (var (x, z) in new[] { (-0.86f, 2.0f), (0.86f, 2.0f), (-0.86f, -2.0f), (0.86f, -2.0f) })
            hazards.AddBox(new Vector3(x, 0.72f, z), new Vector3(0.06f, 0.1f, 0.16f), Color.White);
        ModelKit.Part(root, "Hazards", hazards.Build("Hazards"),
            new Material("Hazards", new Color(1f, 0.62f, 0.05f)) { Unlit = true, Emissive = new Color(0.6f, 0.3f, 0f) });

        var tri = new MeshBuilder();
        tri.AddFrustum(Vector3.Zero, 0.34f, 0.34f, 0.03f, ModelKit.SignRed, 3, ModelKit.TowardsTraffic);
        tri.AddFrustum(new Vector3(0, 0, -0.012f), 0.2f, 0.2f, 0.03f, Color.White, 3, ModelKit.TowardsTraffic);
        tri.AddBox(new Vector3(0, -0.2f, 0.12f), new Vector3(0.3f, 0.02f, 0.25f), new Color(0.15f, 0.15f, 0.15f)); // stand
        ModelKit.Part(root, "WarningTriangle", tri.Build("WarningTriangle"), new Material("WarningTriangle", Color.White) { Emissive = new Color(0.12f, 0.02f, 0.02f) },
            new Vector3(0.3f, 0.22f, -CarModel.Length / 2 - triangleBehind));
        return root;
    }

    /// <summary>A person 1.75 m tall facing <paramref name="yawDegrees"/> (0: along +Z), in a yellow vest.</summary>
    public static GameObject Pedestrian(GameObject? parent, string name, Vector3 position, float yawDegrees = 0)
    {
        var root = ModelKit.Root(parent, name, position, yawDegrees);
        var skin = new Color(0.86f, 0.67f, 0.52f);
        var trousers = new Color(0.18f, 0.2f, 0.3f);
        var vest = ModelKit.SignYellow;
        var b = new MeshBuilder();
        foreach (var s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(s * 0.11f, 0.43f, 0), new Vector3(0.16f, 0.86f, 0.2f), trousers);          // leg
            b.AddBox(new Vector3(s * 0.11f, 0.04f, 0.04f), new Vector3(0.16f, 0.08f, 0.28f), Color.Black);  // shoe
            b.AddBox(new Vector3(s * 0.3f, 1.18f, 0), new Vector3(0.11f, 0.58f, 0.13f), vest, Quaternions.Euler(0, 0, s * 6)); // arm
            b.AddSphere(new Vector3(s * 0.32f, 0.86f, 0), 0.06f, skin, 8, 5);                              // hand
        }
        b.AddBox(new Vector3(0, 1.18f, 0), new Vector3(0.44f, 0.64f, 0.26f), vest);                         // torso
        b.AddBox(new Vector3(0, 1.2f, 0.135f), new Vector3(0.46f, 0.05f, 0.01f), new Color(0.85f, 0.85f, 0.85f)); // reflective stripe
        b.AddBox(new Vector3(0, 1.2f, -0.135f), new Vector3(0.46f, 0.05f, 0.01f), new Color(0.85f, 0.85f, 0.85f));
        b.AddFrustum(new Vector3(0, 1.5f, 0), 0.06f, 0.06f, 0.07f, skin, 8);                                // neck
        b.AddSphere(new Vector3(0, 1.65f, 0), 0.12f, skin, 12, 8);                                          // head
        b.AddSphere(new Vector3(0, 1.69f, -0.025f), 0.118f, new Color(0.25f, 0.17f, 0.1f), 12, 6);           // hair
        ModelKit.Part(root, "Figure", b.Build("Pedestrian"), ModelKit.Painted("Pedestrian"));
        return root;
    }
}
