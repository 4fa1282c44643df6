using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Screens.Models;

/// <summary>
/// A straight two-lane road along +Z from z = 0 to its length, centred on x = 0: asphalt, a
/// dashed or solid centre line, solid edge lines, kerbs and grass verges. Asphalt, markings,
/// kerbs and verges are separate children with their own materials, so a condition can darken
/// or glaze the asphalt and light the markings at night. Long roads are cut into pieces of at
/// most 100 m (a mesh's vertex limit, and pieces behind the camera are skipped).
/// </summary>
public static class RoadModel
{
    public const float LaneWidth = 3.5f;
    public const float KerbWidth = 0.3f;
    public const float VergeWidth = 12f;
    private const float PieceLength = 100f;

    public static float HalfWidth(int lanes = 2) => lanes * LaneWidth / 2;

    public static GameObject Build(GameObject? parent, string name, Vector3 position, float length, bool dashedCentre = true, int lanes = 2)
    {
        var root = ModelKit.Root(parent, name, position);
        var asphalt = new Material("Asphalt", ModelKit.Asphalt) { Specular = 0.05f, Shininess = 16 };
        var paint = new Material("RoadPaint", ModelKit.Paint);
        var kerb = ModelKit.Painted("Kerb");
        var grass = new Material("Verge", ModelKit.Grass);
        float half = HalfWidth(lanes);
        int pieces = Math.Max(1, (int)MathF.Ceiling(length / PieceLength));
        for (int p = 0; p < pieces; p++)
        {
            float z0 = p * PieceLength, len = MathF.Min(PieceLength, length - z0);
            var at = new Vector3(0, 0, z0);
            ModelKit.Part(root, $"Asphalt{p}", Mesh.Plane(half * 2, len, name: "Asphalt").Moved(new Vector3(0, 0, len / 2)), asphalt, at);
            ModelKit.Part(root, $"Markings{p}", Markings(len, half, lanes, dashedCentre, z0), paint, at);
            ModelKit.Part(root, $"Kerbs{p}", Kerbs(len, half), kerb, at);
            ModelKit.Part(root, $"Verges{p}", Verges(len, half), grass, at);
        }
        return root;
    }

    /// <summary>
    /// The same road at night: darker asphalt with a faint gloss, and markings that shine back in the
    /// headlights (reflective paint): the lanes read as far as the beams reach, and no further.
    /// </summary>
    public static GameObject Night(GameObject? parent, string name, Vector3 position, float length, bool dashedCentre = true, int lanes = 2)
    {
        var road = Build(parent, name, position, length, dashedCentre, lanes);
        var asphalt = new Material("NightAsphalt", new Color(0.15f, 0.155f, 0.17f)) { Specular = 0.25f, Shininess = 24 };
        var paint = new Material("NightPaint", ModelKit.Paint) { Retroreflective = 1.2f };
        // Grass at night is dull and dewy: in the beams it reads as grass, not as a lit lawn.
        var grass = new Material("NightVerge", ModelKit.Grass * 0.55f);
        foreach (var child in road.Children)
        {
            if (child.GetComponent<MeshRenderer>() is not { } renderer)
            {
                continue;
            }
            if (child.Name.StartsWith("Asphalt", StringComparison.Ordinal))
            {
                renderer.Material = asphalt;
            }
            else if (child.Name.StartsWith("Markings", StringComparison.Ordinal))
            {
                renderer.Material = paint;
            }
            else if (child.Name.StartsWith("Verges", StringComparison.Ordinal))
            {
                renderer.Material = grass;
            }
        }
        return road;
    }

    /// <summary>Lane lines: 0.15 m edge lines, a centre line dashed 3 m on / 9 m off (or solid), lane dividers dashed.</summary>
    public static Mesh Markings(float length, float half, int lanes, bool dashedCentre, float phase = 0)
    {
        var b = new MeshBuilder();
        var c = Color.White;
        const float y = 0.006f, line = 0.15f;
        foreach (var s in new[] { -1f, 1f })
            b.AddPlane(new Vector3(s * (half - 0.3f), y, length / 2), line, length, c);
        for (int k = 1; k < lanes; k++)
        {
            float x = -half + k * LaneWidth;
            bool centre = k * 2 == lanes;
            if (centre && !dashedCentre)
            {
                b.AddPlane(new Vector3(x, y, length / 2), line, length, c);
                continue;
            }
            // Dashes keep their rhythm from piece to piece (phase: the piece's start along the road).
            const float on = 3f, period = 12f;
            float first = -(phase % period);
            for (float z = first; z < length; z += period)
            {
                float a = MathF.Max(z, 0), e = MathF.Min(z + on, length);
                if (e > a) b.AddPlane(new Vector3(x, y, (a + e) / 2), line, e - a, c);
            }
        }
        return b.Build("Markings");
    }

    /// <summary>Raised kerbs on both edges, in 2 m blocks of alternating light and darker grey.</summary>
    public static Mesh Kerbs(float length, float half)
    {
        var b = new MeshBuilder();
        var light = ModelKit.KerbGrey;
        var dark = new Color(0.55f, 0.55f, 0.54f);
        foreach (var s in new[] { -1f, 1f })
        {
            int k = 0;
            for (float z = 0; z < length; z += 2f, k++)
            {
                float len = MathF.Min(2f, length - z);
                b.AddBox(new Vector3(s * (half + KerbWidth / 2), 0.06f, z + len / 2), new Vector3(KerbWidth, 0.12f, len), k % 2 == 0 ? light : dark);
            }
        }
        return b.Build("Kerbs");
    }

    /// <summary>Grass on both sides, a shade lower than the kerb tops.</summary>
    public static Mesh Verges(float length, float half)
    {
        var b = new MeshBuilder();
        foreach (var s in new[] { -1f, 1f })
            b.AddPlane(new Vector3(s * (half + KerbWidth + VergeWidth / 2), 0.02f, length / 2), VergeWidth, length, Color.White);
        return b.Build("Verges");
    }

    /// <summary>
    /// The score zone painted on the road from z = 0 to <paramref name="length"/>: a translucent
    /// green area edged by solid yellow bars, with chevrons pointing along the travel.
    /// </summary>
    public static GameObject ScoreZone(GameObject? parent, string name, Vector3 position, float length, int lanes = 2)
    {
        var root = ModelKit.Root(parent, name, position);
        float half = HalfWidth(lanes) - 0.45f;
        // Lit paint: bright by day, dark at night until the headlights reach it.
        var area = new Material("ScoreZone", new Color(0f, 0.68f, 0.37f, 0.32f)) { Transparent = true };
        ModelKit.Part(root, "Area", Mesh.Plane(half * 2, length, name: "ScoreArea").Moved(new Vector3(0, 0.008f, length / 2)), area);
        var b = new MeshBuilder();
        var y = ModelKit.SignYellow;
        b.AddPlane(new Vector3(0, 0.01f, 0.25f), half * 2, 0.5f, y);
        b.AddPlane(new Vector3(0, 0.01f, length - 0.25f), half * 2, 0.5f, y);
        for (float z = 3; z < length - 2; z += 4)
            foreach (var s in new[] { -1f, 1f })
                b.AddBox(new Vector3(s * 0.55f, 0.008f, z), new Vector3(1.3f, 0.004f, 0.3f), y, Quaternions.Euler(0, s * -35, 0));
        ModelKit.Part(root, "Marks", b.Build("ScoreMarks"), new Material("ScoreMarks", Color.White) { Retroreflective = 1f });
        return root;
    }

    /// <summary>
    /// The asphalt under a film of water as one material: the film's colour, highlight (at
    /// <paramref name="shininess"/>) and sky sheen mixed into the asphalt's by the film's cover (its
    /// colour's alpha). Drawn instead of the film blended over the asphalt it looks the same, and each
    /// pixel of the road is shaded once instead of twice; only the asphalt's own faint broad highlight,
    /// hidden under the film's, is left out.
    /// </summary>
    public static Material Wetted(Material asphalt, Color film, float specular, float shininess, float reflection)
    {
        float k = film.a;
        var c = asphalt.Color;
        return new Material(asphalt.Name + "Wet", new Color(c.r + (film.r - c.r) * k, c.g + (film.g - c.g) * k, c.b + (film.b - c.b) * k, c.a))
        {
            Specular = specular * k, Shininess = shininess, Reflection = reflection * k,
        };
    }

    /// <summary>The asphalt pieces of a road built by <see cref="Build"/> or <see cref="Night"/>.</summary>
    public static IEnumerable<MeshRenderer> Asphalt(GameObject road)
    {
        foreach (var child in road.Children)
        {
            if (child.Name.StartsWith("Asphalt", StringComparison.Ordinal) && child.GetComponent<MeshRenderer>() is { } renderer)
            {
                yield return renderer;
            }
        }
    }

    /// <summary>
    /// An icy road from z = 0 to <paramref name="length"/>: a glazed sheet of pale rime with specks
    /// that catch the light and a sky sheen far ahead, and hoar frost over both verges.
    /// </summary>
    public static GameObject Frost(GameObject? parent, string name, Vector3 position, float length, int lanes = 2)
    {
        var root = ModelKit.Root(parent, name, position);
        var ice = new Material(name, Color.White)
        {
            Texture = FrostArt.Road, Transparent = true, Specular = 1.1f, Shininess = 90, Reflection = 0.9f,
            Emissive = new Color(0.03f, 0.05f, 0.08f),
        };
        var hoar = new Material(name + "Verges", Color.White) { Texture = FrostArt.Verge, Transparent = true, Specular = 0.3f, Shininess = 40 };
        float half = HalfWidth(lanes);
        int pieces = Math.Max(1, (int)MathF.Ceiling(length / PieceLength));
        for (int p = 0; p < pieces; p++)
        {
            float z0 = p * PieceLength, len = MathF.Min(PieceLength, length - z0);
            var at = new Vector3(0, 0, z0);
            ModelKit.Part(root, $"Sheet{p}", new MeshBuilder().AddPlane(new Vector3(0, 0.004f, len / 2), half * 2, len, Color.White, 0.25f).Build("Sheet"), ice, at);
            var b = new MeshBuilder();
            foreach (var s in new[] { -1f, 1f })
                b.AddPlane(new Vector3(s * (half + KerbWidth + VergeWidth / 2), 0.03f, len / 2), VergeWidth, len, Color.White, 0.2f);
            ModelKit.Part(root, $"Hoar{p}", b.Build("Hoar"), hoar, at);
        }
        return root;
    }

    /// <summary>Pale blue sheen of an icy road.</summary>
    public static readonly Color Ice = new(0.78f, 0.9f, 1f, 0.35f);

    /// <summary>Dark gloss of a wet road.</summary>
    public static readonly Color Wet = new(0.1f, 0.12f, 0.15f, 0.3f);

    private static Mesh Moved(this Mesh mesh, Vector3 by)
    {
        for (int i = 0; i < mesh.Positions.Length; i++) mesh.Positions[i] += by;
        mesh.MarkChanged();
        return mesh;
    }
}
