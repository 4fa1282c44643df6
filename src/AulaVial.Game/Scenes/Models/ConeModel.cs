using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Screens.Models;

/// <summary>A traffic cone 0.7 m tall: square black-edged base, orange body with two white reflective bands.</summary>
public static class ConeModel
{
    public const float Height = 0.7f;
    public const float BaseSize = 0.42f;

    private static readonly Lazy<Mesh> Shared = new(Cone);

    public static GameObject Build(GameObject? parent, string name, Vector3 position)
    {
        var root = ModelKit.Root(parent, name, position);
        ModelKit.Part(root, "ConeMesh", Shared.Value, new Material("Cone", Color.White) { Specular = 0.25f, Retroreflective = 0.8f });
        return root;
    }

    /// <summary>A row of cones across the road at <paramref name="z"/>, <paramref name="spacing"/> metres apart, centred on x = 0.</summary>
    public static List<GameObject> Row(GameObject? parent, string prefix, float z, int count, float spacing)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < count; i++)
            list.Add(Build(parent, $"{prefix}{i}", new Vector3((i - (count - 1) / 2f) * spacing, 0, z)));
        return list;
    }

    public static Mesh Cone()
    {
        var o = ModelKit.ConeOrange;
        var w = Color.White;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.02f, 0), new Vector3(BaseSize, 0.04f, BaseSize), new Color(0.1f, 0.1f, 0.1f));
        b.AddBox(new Vector3(0, 0.045f, 0), new Vector3(BaseSize - 0.04f, 0.01f, BaseSize - 0.04f), o);
        // Bands from the base up: orange, white, orange, white, orange tip.
        float[] at = [0.05f, 0.26f, 0.36f, 0.46f, 0.54f, Height];
        Color[] colors = [o, w, o, w, o];
        float R(float y) => 0.16f + (0.035f - 0.16f) * (y - 0.05f) / (Height - 0.05f);
        for (int i = 0; i < colors.Length; i++)
            b.AddFrustum(new Vector3(0, at[i], 0), R(at[i]), R(at[i + 1]), at[i + 1] - at[i], colors[i], 16, caps: i == colors.Length - 1);
        return b.Build("Cone");
    }
}
