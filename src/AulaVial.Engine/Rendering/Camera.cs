using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// A scene camera. The 3D pass draws from the main camera, a perspective looking along its
/// object's forward axis (+Z) with +Y up and +X to the right of the picture. Screen effects
/// (fade overlays, <see cref="PostEffect"/>s) hang on it. Field of view in degrees (vertical),
/// clip planes in metres.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Marks the camera the scene is seen through.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Background colour of the frame (behind the sky, if there is none).</summary>
    public Color ClearColor { get; set; } = new(0.169f, 0.184f, 0.212f, 1f);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>World position in metres.</summary>
    public Vector3 Position => Transform.WorldPosition;

    /// <summary>World direction the camera looks in.</summary>
    public Vector3 Forward => Vector3.Normalize(Transform.Forward);

    /// <summary>
    /// World to camera space: x to the right of the picture, y up, z straight ahead (metres).
    /// Scale on the camera's object is ignored.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.WorldRotation) * Matrix4x4.CreateTranslation(Transform.WorldPosition);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Turns the camera to look at a world point (up as close to +Y as it can be).</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var world = Quaternions.LookRotation(worldPoint - Transform.WorldPosition);
        var parent = GameObject.Parent;
        Transform.Rotation = parent == null ? world : Quaternion.Inverse(parent.Transform.WorldRotation) * world;
    }

    /// <summary>
    /// Where a world point lands on a picture of <paramref name="width"/> × <paramref name="height"/>
    /// pixels (origin top-left, y down), and its distance ahead of the camera; null when behind it.
    /// </summary>
    public (Vector2 Pixel, float Depth)? WorldToScreen(Vector3 world, int width, int height)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        if (v.Z <= 1e-5f) return null;
        float f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = (float)width / Math.Max(1, height);
        float x = v.X * f / aspect / v.Z, y = v.Y * f / v.Z;
        return (new Vector2((x + 1) * 0.5f * width, (1 - y) * 0.5f * height), v.Z);
    }

    /// <summary>The first enabled main camera of the current host's active scene, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var scene = GameHost.Current?.Scenes.ActiveScene;
            if (scene == null) return null;
            foreach (var cam in scene.FindObjectsOfType<Camera>())
                if (cam.IsMain && cam.Enabled) return cam;
            return null;
        }
    }
}
