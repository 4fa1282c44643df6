using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Screens.Models;

/// <summary>
/// Road signs on a grey post, facing −Z (the traffic coming along +Z): stop, speed limit, a
/// warning triangle, give way and a blue information panel. Faces are flat discs and polygons
/// with a border; the legends are world texts on the face.
/// </summary>
public static class SignModel
{
    public const float PostHeight = 2.2f;
    private const float Thick = 0.03f;

    /// <summary>Red octagon with a white border and "STOP".</summary>
    public static GameObject Stop(GameObject? parent, string name, Vector3 position) =>
        Sign(parent, name, position, b =>
        {
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 8); // a flat side on top
            Face(b, 0.42f, 8, Color.White, 0, spin);
            Face(b, 0.38f, 8, ModelKit.SignRed, 1, spin);
        }, ("STOP", 0.2f, Color.White, 0));

    /// <summary>White disc with a red ring and the limit in km/h.</summary>
    public static GameObject SpeedLimit(GameObject? parent, string name, Vector3 position, int kmh) =>
        Sign(parent, name, position, b =>
        {
            Face(b, 0.4f, 28, ModelKit.SignRed, 0);
            Face(b, 0.31f, 28, Color.White, 1);
        }, (kmh.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.3f, new Color(0.08f, 0.08f, 0.08f), 0));

    /// <summary>Red-bordered white triangle, point up, with a symbol ("!" by default).</summary>
    public static GameObject Warning(GameObject? parent, string name, Vector3 position, string symbol = "!") =>
        Sign(parent, name, position, b =>
        {
            Face(b, 0.5f, 3, ModelKit.SignRed, 0);
            Face(b, 0.36f, 3, Color.White, 1);
        }, (symbol, 0.34f, new Color(0.08f, 0.08f, 0.08f), -0.06f));

    /// <summary>Red-bordered white triangle, point down.</summary>
    public static GameObject GiveWay(GameObject? parent, string name, Vector3 position) =>
        Sign(parent, name, position, b =>
        {
            var down = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            Face(b, 0.5f, 3, ModelKit.SignRed, 0, down);
            Face(b, 0.36f, 3, Color.White, 1, down);
        });

    /// <summary>Blue rectangle with white text (a place name, a distance).</summary>
    public static GameObject Information(GameObject? parent, string name, Vector3 position, string text, float width = 1.6f) =>
        Sign(parent, name, position, b =>
        {
            b.AddBox(new Vector3(0, 0, -Thick / 2), new Vector3(width + 0.06f, 0.66f, Thick), Color.White);
            b.AddBox(new Vector3(0, 0, -Thick - 0.005f), new Vector3(width, 0.6f, 0.01f), ModelKit.SignBlue);
        }, (text, 0.22f, Color.White, 0));

    // A post with a face built at head height; the legend floats just in front of the face.
    private static GameObject Sign(GameObject? parent, string name, Vector3 position, Action<MeshBuilder> face,
        (string Text, float Size, Color Color, float Dy)? legend = null)
    {
        var root = ModelKit.Root(parent, name, position);
        var post = new MeshBuilder().AddCylinder(new Vector3(0, PostHeight / 2, 0.04f), 0.04f, PostHeight, ModelKit.Steel, 8).Build("SignPost");
        ModelKit.Part(root, "Post", post, ModelKit.Painted("SignPost", specular: 0.3f));
        var b = new MeshBuilder();
        face(b);
        // Matt sheeting that shines back in headlights from well beyond where they light the road.
        var sheeting = new Material("SignFace", Color.White) { Retroreflective = 0.5f, RetroreflectiveReach = 2f };
        var faceObj = ModelKit.Part(root, "Face", b.Build("SignFace"), sheeting, new Vector3(0, PostHeight, 0));
        if (legend is { } l)
        {
            var t = new GameObject("Legend", faceObj);
            t.Transform.Position = new Vector3(0, l.Dy, -Thick * 2 - 0.02f);
            var text = t.AddComponent<WorldText>();
            text.Value = l.Text;
            text.Size = l.Size;
            text.Bold = true;
            text.Lit = true;
            text.Color = l.Color;
        }
        return root;
    }

    // A flat polygon facing −Z; layer 1 sits just in front of layer 0.
    private static void Face(MeshBuilder b, float radius, int sides, Color color, int layer, Quaternion? spin = null)
    {
        var q = Quaternion.Normalize(ModelKit.TowardsTraffic * (spin ?? Quaternion.Identity));
        b.AddFrustum(new Vector3(0, 0, -layer * 0.012f), radius, radius, Thick, color, sides, q);
    }
}
