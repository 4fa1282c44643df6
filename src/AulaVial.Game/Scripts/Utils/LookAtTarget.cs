/*
 * LookAt starts a delayed coroutine that raises flag, and from then on Update turns the object a
 * little each frame.
 */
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
        var look = Quaternions.LookRotation(target.WorldPosition - Transform.WorldPosition);
        // Covers a share of the remaining angle: a frame of 1/60 s gives 15 / 60 = 0.25. The clamp
        // stops frames longer than 1/15 s from overshooting.
        var world = Quaternion.Slerp(Transform.WorldRotation, look, Math.Clamp(Time.DeltaTime * speed, 0f, 1f));
        // Rotation is relative to the parent, so the parent's world rotation is taken out.
        Transform.Rotation = GameObject.Parent is { } parent ? Quaternion.Inverse(parent.Transform.WorldRotation) * world : world;
    }

    protected override void OnDisable() => flag = false;

    private IEnumerator TurnOnLater()
    {
        yield return delay;
        flag = true;
    }
}
