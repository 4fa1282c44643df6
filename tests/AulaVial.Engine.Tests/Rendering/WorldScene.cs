using System.Numerics;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>
/// A small road scene: a camera 8 m behind the origin looking along the road (+Z), a grey road,
/// a red box on the right (+X) and a blue one on the left, a sun, a clear sky, and a roadside
/// text. Shared by the recording tests and the window test.
/// </summary>
internal static class WorldScene
{
    public static readonly Color Road = new(0.35f, 0.36f, 0.38f);
    public static readonly Vector3 CameraAt = new(0, 1.6f, -8);

    public static void Build(Scene s)
    {
        var cam = s.CreateObject("Main Camera");
        cam.Transform.Position = CameraAt;
        cam.AddComponent<Camera>().LookAt(new Vector3(0, 1.0f, 10));

        var settings = s.CreateObject("World").AddComponent<RenderSettings>();
        settings.Sky = Sky.Clear();
        settings.AmbientColor = new Color(0.55f, 0.57f, 0.6f);

        var sun = s.CreateObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternions.LookRotation(new Vector3(0.3f, -1f, 0.5f));
        sun.Intensity = 0.7f;

        var road = s.CreateObject("Road");
        road.AddComponent<MeshRenderer>().Set(Mesh.Plane(8, 200, name: "Road"), Material.Lit("Asphalt", Road));
        road.Transform.Position = new Vector3(0, 0, 90);

        var right = s.CreateObject("RightBox");
        right.Transform.Position = new Vector3(2.5f, 0.75f, 6);
        right.AddComponent<MeshRenderer>().Set(Mesh.Box(new Vector3(1.5f, 1.5f, 1.5f)), Material.Flat("Red", new Color(0.9f, 0.1f, 0.1f)));

        var left = s.CreateObject("LeftBox");
        left.Transform.Position = new Vector3(-2.5f, 0.75f, 6);
        left.AddComponent<MeshRenderer>().Set(Mesh.Box(new Vector3(1.5f, 1.5f, 1.5f)), Material.Flat("Blue", new Color(0.1f, 0.2f, 0.9f)));

        var sign = s.CreateObject("Sign");
        sign.Transform.Position = new Vector3(0, 3f, 20);
        var text = sign.AddComponent<WorldText>();
        text.Value = "PRECAUCIÓN";
        text.Size = 1.2f;
        text.Color = new Color(1, 0.76f, 0.05f);
    }

    /// <summary>A one-pass post material that inverts the picture.</summary>
    public static PostMaterial Invert() => new("Invert", """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Amount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = vec4(mix(c.rgb, 1.0 - c.rgb, _Amount), 1.0);
        }
        """);
}
