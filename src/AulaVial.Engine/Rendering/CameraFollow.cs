using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// A chase camera: each LateUpdate it moves its object towards a point fixed behind the target
/// (<see cref="Offset"/>, in the target's space) and turns it to look at another point on the
/// target (<see cref="LookAt"/>), smoothed by game time: it eases a share 1 − e^(−sharpness × dt)
/// of the way each frame, so the motion does not depend on the frame rate and stops during a
/// pause. Put it on the camera's object (a scene root). <see cref="Snap"/> jumps at once (respawns).
/// </summary>
public sealed class CameraFollow : Component
{
    public GameObject? Target { get; set; }

    /// <summary>Where the camera sits, in the target's space (metres): behind and above.</summary>
    public Vector3 Offset { get; set; } = new(0, 2.4f, -6.5f);

    /// <summary>The point looked at, in the target's space (metres): a little ahead of the car.</summary>
    public Vector3 LookAt { get; set; } = new(0, 1.0f, 4f);

    /// <summary>How fast position and aim catch up, per second (0 or less: no smoothing).</summary>
    public float PositionSharpness { get; set; } = 6f;
    public float RotationSharpness { get; set; } = 10f;

    /// <summary>Follow only the target's heading (yaw), not its pitch and roll, so bumps and skids do not tilt the view.</summary>
    public bool YawOnly { get; set; } = true;

    protected override void LateUpdate() => Follow(Time.DeltaTime);

    /// <summary>Puts the camera on its mark at once.</summary>
    public void Snap() => Follow(float.PositiveInfinity);

    /// <summary>One smoothing step of <paramref name="dt"/> game seconds.</summary>
    public void Follow(float dt)
    {
        if (Target == null || Target.IsDestroyed) return;
        var (pos, look) = Marks();
        float tp = Share(PositionSharpness, dt);
        var p = Vector3.Lerp(Transform.Position, pos, tp);
        Transform.Position = p;
        var want = Quaternions.LookRotation(look - p);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, want, Share(RotationSharpness, dt)));
    }

    /// <summary>The camera's goal position and the point it aims at, in world space.</summary>
    public (Vector3 Position, Vector3 LookAt) Marks()
    {
        var t = Target!.Transform;
        var origin = t.WorldPosition;
        var rot = t.WorldRotation;
        if (YawOnly)
        {
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            f.Y = 0;
            rot = f.LengthSquared() > 1e-8f ? Quaternions.LookRotation(f) : Quaternion.Identity;
        }
        return (origin + Vector3.Transform(Offset, rot), origin + Vector3.Transform(LookAt, rot));
    }

    private static float Share(float sharpness, float dt)
    {
        if (sharpness <= 0 || float.IsPositiveInfinity(dt)) return 1f;
        if (dt <= 0) return 0f;
        return 1f - MathF.Exp(-sharpness * dt);
    }
}
