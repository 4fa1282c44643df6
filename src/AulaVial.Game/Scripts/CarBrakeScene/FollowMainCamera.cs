using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Car.Brake;

/// <summary>
/// Keeps its object at a fixed offset from the main camera (the rain streaks), while the object
/// itself belongs elsewhere, so one switch shows or hides a whole condition (streaks and wet road).
/// </summary>
public class FollowMainCamera : Component
{
    public Vector3 offset = new(0, 0, 12);

    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera)
        {
            Transform.Position = camera.Transform.WorldPosition + Vector3.Transform(offset, camera.Transform.WorldRotation);
        }
    }
}
