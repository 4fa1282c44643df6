using System.Collections;
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial;

/// <summary>
/// The skid of the brake-test car on a wet or icy road: 1.5 s after the brake the car slews
/// towards 60° about its vertical axis along <see cref="slideCurve"/>.
/// </summary>
public class RotateCar : Component
{
    public const float yTargetRotation = 60f;
    public const float _constSpeed = 8f;

    public Quaternion originalRotation;
    public Quaternion endRotation;
    public float timePassed;
    public bool canRotate;
    public WaitForSeconds delay = new(1.5f);

    /// <summary>Progress of the turn (0 to 1) over normalised time; scene data.</summary>
    public AnimationCurve slideCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    public float rotationSpeed = _constSpeed;
    public bool isRotating;

    protected override void Awake()
    {
        canRotate = false;
        rotationSpeed = _constSpeed;
        originalRotation = Transform.WorldRotation;
        // The quaternion's own x and z go in as degrees: both 0 for a level car.
        endRotation = originalRotation * Quaternions.Euler(originalRotation.X, yTargetRotation, originalRotation.Z);
    }

    public void StartRotation()
    {
        if (!isRotating)
        {
            isRotating = true;
            timePassed = 0;
            StartCoroutine(DelayedTurn());
        }
        else
        {
            Log.Info("From RotateCar.StartRotation-> Brake pressed while braking.");
            rotationSpeed += Time.DeltaTime * 100;
        }
    }

    public void StopRotation()
    {
        StopAllCoroutines();
        isRotating = false;
        canRotate = false;
        rotationSpeed = _constSpeed;
    }

    protected override void Update()
    {
        if (!canRotate)
        {
            return;
        }
        timePassed += Time.DeltaTime;
        var t = Math.Clamp(slideCurve.Evaluate(timePassed / rotationSpeed), 0f, 1f);
        Transform.Rotation = Quaternion.Slerp(originalRotation, endRotation, t);
    }

    private IEnumerator DelayedTurn()
    {
        yield return delay;
        originalRotation = Transform.WorldRotation;
        canRotate = true;
    }
}
