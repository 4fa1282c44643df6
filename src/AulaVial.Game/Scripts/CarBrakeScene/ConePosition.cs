using System.Collections;
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Car.Brake;

/// <summary>A cone at the end of the score zone, put back when a new attempt starts if it was knocked over.</summary>
public class ConePosition : Component
{
    public Vector3 initPosition;
    public Quaternion initRotation;
    public Collider? meshCollider;
    public Rigidbody? rigidBody;

    private static readonly WaitForSeconds colliderPause = new(1f);

    private readonly CarSceneContext context;

    public ConePosition(CarSceneContext context) => this.context = context;

    protected override void Start()
    {
        initPosition = Transform.Position;
        initRotation = Transform.WorldRotation;
        meshCollider = GetComponent<Collider>();
        rigidBody = GetComponent<Rigidbody>();
        context.OnModeSwitched += ResetPosition;
    }

    protected override void OnDestroy() => context.OnModeSwitched -= ResetPosition;

    /// <summary>Only a cone that has both moved and turned goes back: one merely pushed along stays.</summary>
    public void ResetPosition()
    {
        if (Vector3.DistanceSquared(Transform.Position, initPosition) < 1e-10f)
        {
            return;
        }
        if (Quaternion.Dot(Transform.WorldRotation, initRotation) > 0.999999f)
        {
            return;
        }
        StartCoroutine(ColliderPause());
        Transform.Position = initPosition;
        Transform.Rotation = GameObject.Parent is { } parent ? Quaternion.Inverse(parent.Transform.WorldRotation) * initRotation : initRotation;
    }

    private IEnumerator ColliderPause()
    {
        if (rigidBody is { } body)
        {
            // A cone put back must not fly off with the speed it had when it fell.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        if (meshCollider is { } c)
        {
            c.Enabled = false;
        }
        yield return colliderPause;
        if (rigidBody is { } released)
        {
            released.IsKinematic = false;
        }
        if (meshCollider is { } back)
        {
            back.Enabled = true;
        }
    }
}
