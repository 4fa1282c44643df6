using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Bench;

/// <summary>
/// The drawing benchmark's test scene as a flat list of parts (mesh, material, world matrix):
/// ten road pieces with lanes, markings, verges and kerbs; twenty boxes beside the road; ten
/// banded cones; a car of separate parts (body, cabin, windows, four wheels) with two
/// headlights. The engine run builds scene objects from it; the bare run draws the same list.
/// </summary>
internal static class DrawScene
{
    public sealed record Part(string Name, Mesh Mesh, Material Material, Matrix4x4 World);

    public static readonly Vector3 CameraAt = new(0, 3.2f, -9);
    public static readonly Vector3 LookAt = new(0, 1, 12);

    public static List<Part> Parts()
    {
        var parts = new List<Part>();
        var asphalt = Material.Lit("Asphalt", Color.White);
        var road = RoadPiece();
        for (int i = 0; i < 10; i++)
            parts.Add(new Part($"Road{i}", road, asphalt, Matrix4x4.CreateTranslation(0, 0, i * 20 - 20)));

        var box = Mesh.Box(Vector3.One, name: "Box");
        var wall = Material.Lit("Wall", new Color(0.78f, 0.72f, 0.62f));
        for (int i = 0; i < 20; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            var size = new Vector3(4 + i % 3, 3 + i % 4 * 1.5f, 5);
            parts.Add(new Part($"Box{i}", box, wall,
                Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(side * (10 + i % 3), size.Y / 2, 8 + i * 9)));
        }

        var cone = new MeshBuilder()
            .AddFrustum(Vector3.Zero, 0.22f, 0.15f, 0.25f, new Color(1, 0.45f, 0.05f), 12)
            .AddFrustum(new Vector3(0, 0.25f, 0), 0.15f, 0.11f, 0.12f, Color.White, 12, caps: false)
            .AddFrustum(new Vector3(0, 0.37f, 0), 0.11f, 0.02f, 0.33f, new Color(1, 0.45f, 0.05f), 12)
            .AddBox(new Vector3(0, 0.015f, 0), new Vector3(0.5f, 0.03f, 0.5f), new Color(1, 0.45f, 0.05f))
            .Build("Cone");
        var plastic = Material.Lit("Plastic", Color.White);
        for (int i = 0; i < 10; i++)
            parts.Add(new Part($"Cone{i}", cone, plastic, Matrix4x4.CreateTranslation(-2.5f + i * 0.55f, 0, 40)));

        var carAt = Matrix4x4.CreateTranslation(1.75f, 0, 2);
        var paint = Material.Lit("Paint", new Color(0.8f, 0.1f, 0.1f));
        paint.Specular = 0.4f;
        parts.Add(new Part("Body", Mesh.Box(new Vector3(1.8f, 0.6f, 4.2f)), paint, Matrix4x4.CreateTranslation(0, 0.6f, 0) * carAt));
        parts.Add(new Part("Cabin", Mesh.Box(new Vector3(1.6f, 0.55f, 2.2f)), paint, Matrix4x4.CreateTranslation(0, 1.17f, -0.3f) * carAt));
        var glass = new Material("Glass", new Color(0.2f, 0.3f, 0.4f, 0.7f)) { Transparent = true, Specular = 0.8f };
        parts.Add(new Part("Windows", Mesh.Box(new Vector3(1.62f, 0.45f, 2.0f)), glass, Matrix4x4.CreateTranslation(0, 1.2f, -0.3f) * carAt));
        var wheel = new MeshBuilder()
            .AddCylinder(Vector3.Zero, 0.33f, 0.24f, new Color(0.08f, 0.08f, 0.08f), 16, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2))
            .AddCylinder(Vector3.Zero, 0.2f, 0.26f, new Color(0.7f, 0.7f, 0.72f), 12, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2))
            .Build("Wheel");
        var rubber = Material.Lit("Rubber", Color.White);
        foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
            parts.Add(new Part($"Wheel{x}{z}", wheel, rubber, Matrix4x4.CreateTranslation(x, 0.33f, z) * carAt));
        return parts;
    }

    /// <summary>20 m of two-lane road: asphalt, a dashed centre line, solid edge lines, verges and kerbs, as one mesh.</summary>
    public static Mesh RoadPiece()
    {
        var b = new MeshBuilder();
        var grey = new Color(0.30f, 0.31f, 0.33f);
        var white = new Color(0.92f, 0.92f, 0.90f);
        b.AddPlane(new Vector3(0, 0, 10), 7, 20, grey);
        for (int d = 0; d < 4; d++) b.AddPlane(new Vector3(0, 0.005f, 1.5f + d * 5), 0.12f, 3, white);
        foreach (float x in new[] { -3.3f, 3.3f })
        {
            b.AddPlane(new Vector3(x, 0.005f, 10), 0.15f, 20, white);
            b.AddBox(new Vector3(x + MathF.Sign(x) * 0.3f, 0.06f, 10), new Vector3(0.25f, 0.12f, 20), new Color(0.7f, 0.7f, 0.68f));
            b.AddPlane(new Vector3(x + MathF.Sign(x) * 3.4f, -0.01f, 10), 6, 20, new Color(0.33f, 0.5f, 0.25f));
        }
        return b.Build("RoadPiece");
    }
}
