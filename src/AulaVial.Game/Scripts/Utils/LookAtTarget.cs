using System.Collections;
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial;

/// <summary>Turns its object smoothly towards <see cref="target"/>, 1.75 s after <see cref="LookAt"/>.</summary>
public class LookAtTarget : Component
{
    public const float speed = 15f;

    public Transform? target;
    public bool flag;
    public WaitForSeconds delay = new(1.75f);

    public void LookAt() => StartCoroutine(TurnOnLater());

    protected override void Update()
    {
        if (!flag || target is null)
        {
            return;
        }
        var look = LookRotation(target.WorldPosition - Transform.WorldPosition, Vector3.UnitY);
        var world = Quaternion.Slerp(Transform.WorldRotation, look, Math.Clamp(Time.DeltaTime * speed, 0f, 1f));
        Transform.Rotation = GameObject.Parent is { } parent ? Quaternion.Inverse(parent.Transform.WorldRotation) * world : world;
    }

    protected override void OnDisable() => flag = false;

    private IEnumerator TurnOnLater()
    {
        yield return delay;
        flag = true;
    }

    /// <summary>The rotation whose forward (+Z) points along <paramref name="forward"/>, keeping <paramref name="up"/> up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            r = Vector3.Cross(Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
