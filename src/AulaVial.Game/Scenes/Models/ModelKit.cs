using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Screens.Models;

/// <summary>
/// Shared pieces of the car scenes' models: the palette, a helper that hangs a drawn part
/// under a parent, and rotations. Every model faces +Z (a car drives along +Z, a sign faces
/// the traffic coming along +Z), stands on y = 0 and is built fresh per call, with its own
/// materials, so a scene may tint them (wet asphalt, lit markings) without touching another's.
/// </summary>
public static class ModelKit
{
    public static readonly Color Asphalt = new(0.27f, 0.28f, 0.30f);
    public static readonly Color Paint = new(0.93f, 0.93f, 0.90f);
    public static readonly Color Grass = new(0.36f, 0.55f, 0.27f);
    public static readonly Color KerbGrey = new(0.70f, 0.70f, 0.68f);
    public static readonly Color ConeOrange = new(1f, 0.42f, 0.05f);
    public static readonly Color SignRed = Color.FromHex("#E63232");
    public static readonly Color SignBlue = Color.FromHex("#1F5FAD");
    public static readonly Color SignYellow = Color.FromHex("#FFC20E");
    public static readonly Color Steel = new(0.62f, 0.64f, 0.66f);
    public static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    public static readonly Color Glass = new(0.13f, 0.18f, 0.25f, 0.85f);

    /// <summary>Turns a part lying along +Y so its axis runs along +X (wheels, axles).</summary>
    public static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);

    /// <summary>Turns a part lying along +Y so its axis points along −Z, towards the traffic (sign faces).</summary>
    public static readonly Quaternion TowardsTraffic = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

    /// <summary>A child object at <paramref name="position"/> drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3? position = null, Quaternion? rotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position ?? Vector3.Zero;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go;
    }

    /// <summary>An empty object placed under a parent (the root of a model).</summary>
    public static GameObject Root(GameObject? parent, string name, Vector3 position, float yawDegrees = 0)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        return go;
    }

    /// <summary>A lit material whose colour comes from the vertex colours.</summary>
    public static Material Painted(string name, float specular = 0) => new(name, Color.White) { Specular = specular };
}
