using System.Collections;
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Core;

/// <summary>
/// Turns its object smoothly towards <see cref="target"/>, 1.75 s after <see cref="LookAt"/>. The
/// object is a car's body: the wait and the turn both run in the physics step, so the car takes
/// the same line at every frame rate.
/// </summary>
public class LookAtTarget : Component
{
    public const float speed = 15f;

    public Transform? target;
    public bool flag;
    public WaitForSeconds delay = new(1.75f);

    public void LookAt() => StartCoroutine(TurnOnLater());

    protected override void FixedUpdate()
    {
        if (!flag || target is null)
        {
            return;
        }
        var look = Quaternions.LookRotation(target.WorldPosition - Transform.WorldPosition);
        var world = Quaternion.Slerp(Transform.WorldRotation, look, Math.Clamp(Time.DeltaTime * speed, 0f, 1f));
        Transform.Rotation = GameObject.Parent is { } parent ? Quaternion.Inverse(parent.Transform.WorldRotation) * world : world;
    }

    protected override void OnDisable() => flag = false;

    private IEnumerator TurnOnLater()
    {
        for (var left = delay.Seconds; left > 1e-4f; left -= Time.FixedDeltaTime)
        {
            yield return WaitForFixedUpdate.Instance;
        }
        flag = true;
    }
}
