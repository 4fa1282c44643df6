namespace AulaVial.Engine;

/// <summary>
/// A scene camera. The 3D pass draws from the main camera; screen effects (fade overlays) hang
/// under it. Field of view in degrees, clip planes in metres.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Marks the camera the scene is seen through.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Background colour of the frame.</summary>
    public Color ClearColor { get; set; } = new(0.169f, 0.184f, 0.212f, 1f);

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;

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
