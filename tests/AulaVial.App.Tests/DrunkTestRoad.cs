/*
 * Builds a fixed daylight road scene from simple meshes and returns the camera object, to which
 * the caller can attach an effect. Everything is placed by constants, with z running ahead of the
 * driver, x across the road and y up, so each build gives the same layout. Most solid objects go
 * through one helper that creates the object, positions it and gives it a mesh and a material.
 * Their y is half their height, which stands them on the ground.
 */
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.App.Tests;

/// <summary>
/// A small sunny road to look at the drunk effect on: asphalt with markings, verges, trees, houses,
/// a red car ahead, cones and a roadside sign, seen from the driver's seat.
/// </summary>
internal static class DrunkTestRoad
{
    public static GameObject Build(Scene s)
    {
        var cam = s.CreateObject("Main Camera");
        // The eye sits 1.25 above the road and to the right of the centre line, in the same half
        // as the car ahead at x 1.9.
        cam.Transform.Position = new Vector3(0.9f, 1.25f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.LookAt(new Vector3(0.4f, 1.0f, 40f));

        var look = s.CreateObject("World").AddComponent<RenderSettings>();
        look.Sky = Sky.Clear();
        look.AmbientColor = new Color(0.55f, 0.57f, 0.6f);
        var sun = s.CreateObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternions.LookRotation(new Vector3(0.3f, -1f, 0.5f));
        sun.Intensity = 0.75f;

        Put(s, "Road", Mesh.Plane(8, 400), Material.Lit("Asphalt", new Color(0.3f, 0.31f, 0.33f)), new Vector3(0, 0, 190));
        // Each verge is 60 wide and centred 34 from the middle, so its inner edge meets the road
        // edge at 4. It lies 0.02 lower, which keeps the two surfaces from sharing a plane.
        Put(s, "VergeLeft", Mesh.Plane(60, 400), Material.Lit("Grass", new Color(0.33f, 0.55f, 0.25f)), new Vector3(-34, -0.02f, 190));
        Put(s, "VergeRight", Mesh.Plane(60, 400), Material.Lit("Grass", new Color(0.33f, 0.55f, 0.25f)), new Vector3(34, -0.02f, 190));
        var line = Material.Flat("Line", new Color(0.92f, 0.92f, 0.92f));
        // The lines are raised slightly above the asphalt so they do not fight with it for the
        // same depth.
        Put(s, "EdgeLeft", Mesh.Box(new Vector3(0.15f, 0.02f, 400)), line, new Vector3(-3.8f, 0.01f, 190));
        Put(s, "EdgeRight", Mesh.Box(new Vector3(0.15f, 0.02f, 400)), line, new Vector3(3.8f, 0.01f, 190));
        // Dashes 4 long every 10 leave gaps of 6; the last one is centred at z 294.
        for (var z = 4f; z < 300f; z += 10f)
        {
            Put(s, "Dash", Mesh.Box(new Vector3(0.15f, 0.02f, 4f)), line, new Vector3(0, 0.01f, z));
        }

        var trunk = Material.Lit("Trunk", new Color(0.45f, 0.3f, 0.18f));
        var crown = Material.Lit("Crown", new Color(0.16f, 0.42f, 0.18f));
        // Tree rows run from z 10 to z 186. Those on the right stand 6 further on, so the two
        // sides do not line up.
        for (var z = 10f; z < 200f; z += 16f)
        {
            foreach (var x in new[] { -7.5f, 7.5f })
            {
                Put(s, "Trunk", Mesh.Cylinder(0.25f, 2.2f), trunk, new Vector3(x, 1.1f, z + (x > 0 ? 6 : 0)));
                Put(s, "Crown", Mesh.Sphere(1.6f), crown, new Vector3(x, 3.2f, z + (x > 0 ? 6 : 0)));
            }
        }
        Color[] walls = [new(0.93f, 0.85f, 0.62f), new(0.8f, 0.42f, 0.32f), new(0.62f, 0.72f, 0.85f), new(0.95f, 0.95f, 0.92f)];
        // Even houses go left and odd ones right. Height is 6, 8 or 10 and y is half of it: for i
        // = 2 the box is 10 high and centred at 5. Four wall colours repeat over the eight houses.
        for (var i = 0; i < 8; i++)
        {
            var x = i % 2 == 0 ? -18f : 17f;
            Put(s, "House", Mesh.Box(new Vector3(8, 6 + i % 3 * 2, 9)), Material.Lit("Wall" + i, walls[i % 4]), new Vector3(x, 3 + i % 3, 30 + i * 22));
        }

        // The body reaches up to 0.7 + 0.4 = 1.1, exactly where the cabin starts at 1.4 - 0.3.
        Put(s, "CarBody", Mesh.Box(new Vector3(1.8f, 0.8f, 4.2f)), Material.Lit("Red", new Color(0.85f, 0.1f, 0.1f)), new Vector3(1.9f, 0.7f, 22));
        Put(s, "CarCabin", Mesh.Box(new Vector3(1.6f, 0.6f, 2.2f)), Material.Lit("Glass", new Color(0.15f, 0.2f, 0.28f)), new Vector3(1.9f, 1.4f, 21.6f));
        var orange = Material.Lit("Cone", new Color(1f, 0.45f, 0.05f));
        // Five cones cross the road in a row, from x -2.6 to x 2.6.
        for (var i = 0; i < 5; i++)
        {
            Put(s, "Cone", Mesh.Cone(0.25f, 0.75f), orange, new Vector3(-2.6f + i * 1.3f, 0.375f, 45));
        }

        var sign = s.CreateObject("Sign");
        sign.Transform.Position = new Vector3(5.2f, 2.6f, 16);
        var text = sign.AddComponent<WorldText>();
        text.Value = "PRECAUCIÓN";
        text.Size = 0.9f;
        text.Bold = true;
        text.Color = new Color(1f, 0.76f, 0.05f);
        return cam;
    }

    private static void Put(Scene s, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = s.CreateObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
    }
}
