using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Car.Brake;

/// <summary>
/// The touch area that gives the brake command: a press on its collider in the 3D view, or a
/// pointer going down on it as a screen control.
/// </summary>
public class MouseDown : Component
{
    public CarBrakeSceneController? cbsc;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && GetComponent<Collider>() is { } area && PressedOn(area))
        {
            Log.Info("BRAKE");
            cbsc?.Brake();
        }
    }

    protected override void OnPointerDown(PointerEvent e) => Press();

    /// <summary>The area pressed as a screen control (a pointer, or a press by the control's name).</summary>
    public void Press()
    {
        Log.Info("BRAKE 2");
        cbsc?.Brake();
    }

    /// <summary>Whether the ray from the main camera through the pointer meets <paramref name="area"/> first.</summary>
    private bool PressedOn(Collider area)
    {
        if (Camera.Main is not { } camera)
        {
            return false;
        }
        var (origin, direction) = PointerRay(camera, Input.MousePosition, Host.ScreenWidth, Host.ScreenHeight);
        return Scene.Physics.Raycast(origin, direction, camera.FarClip, out var hit, includeTriggers: true) && hit.Collider == area;
    }

    /// <summary>The world ray through a window pixel (origin top-left, y down).</summary>
    public static (Vector3 Origin, Vector3 Direction) PointerRay(Camera camera, Vector2 pixel, int width, int height)
    {
        var tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var aspect = (float)width / Math.Max(1, height);
        var x = (pixel.X / Math.Max(1, width) * 2 - 1) * tanY * aspect;
        var y = (1 - pixel.Y / Math.Max(1, height) * 2) * tanY;
        var rotation = camera.Transform.WorldRotation;
        var direction = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1), rotation));
        return (camera.Position, direction);
    }
}
