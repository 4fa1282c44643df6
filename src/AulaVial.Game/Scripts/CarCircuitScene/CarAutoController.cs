using System.Collections;
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Core;
using static AulaVial.Circuit.TurnZone;

namespace AulaVial.Circuit;

/// <summary>
/// The circuit car's autopilot: drives on by itself, asks for a direction at every junction,
/// steers towards the chosen exit when the car leaves the junction, brakes one second after a
/// wrong or missing choice, and holds the car from the score zone on.
/// </summary>
public class CarAutoController : DriveInput
{
    public CarAutoController(CarSceneContext context) : base(context, context.Autopilot)
    {
    }

    public const float steerFactor = 0.4f;
    /// <summary>Below this the car is standing (mph).</summary>
    public const float StoppedSpeed = 0.001f;
    /// <summary>A turn is complete once the car's heading is this close to the marker's (degrees).</summary>
    public const float HeadingTolerance = 2.5f;

    public const string FinishZoneTag = "FinishZone";
    public const string ConeZoneTag = "ConeZone";
    public const string MessageZoneTag = "MessageZone";

    public Transform? turnPoint;
    public CarController? m_Car;
    public TurnZone? actualTurnZone;
    public float steeringAngle;
    public Direction selectedDirection = Direction.None;
    public bool canChooseDirection;
    public WaitForSeconds delay = new(1f);
    public CarCircuitUiController? uiController;
    public LookAtTarget? lookAt;
    public bool choosedCorrectDirection = true;

    private Coroutine? braking;

    protected override void Awake()
    {
        m_Car = GetComponent<CarController>();
        uiController = Scene.FindObjectOfType<CarCircuitUiController>(includeInactive: true);
        lookAt = GetComponent<LookAtTarget>();
    }

    /// <summary>
    /// Ready for a new attempt. A turn still being steered when the car was put back is dropped
    /// too, or the car would leave the spawn point turning.
    /// </summary>
    public void ResetController()
    {
        accelerating = true;
        canBrake = false;
        isBraking = false;
        canChooseDirection = false;
        DisableLookAt();
        StopCoroutine(braking);
        braking = null;
        turnPoint = null;
        actualTurnZone = null;
        steeringAngle = 0;
        selectedDirection = Direction.None;
        choosedCorrectDirection = true;
    }

    /// <summary>The player's brake: handbrake from the next step, and the meter starts.</summary>
    public void Brake()
    {
        isBraking = true;
        DisableLookAt();
        Scene.FindObjectOfType<AutomaticCarController>(includeInactive: true)?.StartBraking();
    }

    public void SelectDirection(Direction inputSelectedDirection)
    {
        canChooseDirection = false;
        selectedDirection = inputSelectedDirection;
    }

    public void CheckIfCorrectDirection()
    {
        var wanted = actualTurnZone?.turnDirection ?? Direction.None;
        if (selectedDirection != wanted)
        {
            Log.Info("Wrong direction");
            choosedCorrectDirection = false;
            StopCoroutine(braking);
            braking = StartCoroutine(BrakeLater());
        }
        else
        {
            Log.Info("Correct direction");
            choosedCorrectDirection = true;
        }
    }

    /// <summary>The heading of a rotation: its Y angle in degrees, in [0, 360).</summary>
    public static float Heading(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var degrees = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    /// <summary>The turn is complete when both headings differ by less than the tolerance, compared plainly (358 and 1 differ by 357).</summary>
    public static bool IsAligned(float carHeading, float markerHeading) => MathF.Abs(carHeading - markerHeading) < HeadingTolerance;

    protected override void FixedUpdate()
    {
        if (m_Car is null)
        {
            return;
        }
        if (canBrake && m_Car.CurrentSpeed < StoppedSpeed)
        {
            accelerating = false;
            canBrake = false;
            Context.InvokeOnBrakeCallback();
            DisableLookAt();
        }
        if (!accelerating)
        {
            m_Car.Move(0, 0, 0, 1);
            return;
        }
        if (turnPoint is not null)
        {
            if (IsAligned(Heading(Transform.WorldRotation), Heading(turnPoint.WorldRotation)))
            {
                turnPoint = null;
                actualTurnZone = null;
                steeringAngle = 0;
                selectedDirection = Direction.None;
            }
        }
        else
        {
            steeringAngle = 0;
        }
        m_Car.Move(0, 0, -0.005f, 0);
        var brake = isBraking;
        m_Car.Move(steeringAngle, brake ? 0 : 1, 0, brake ? 1 : 0);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.GameObject;
        if (zone.CompareTag(FinishZoneTag))
        {
            accelerating = false;
            Context.InvokeOnReachZoneCallback();
            DisableLookAt();
        }
        else if (zone.CompareTag(ConeZoneTag))
        {
            Context.InvokeOnPassZoneCallback();
        }
        else if (zone.CompareTag(TurnZone.Tag))
        {
            canChooseDirection = true;
            actualTurnZone = zone.GetComponentInParent<TurnZone>();
            uiController?.SetDirectionButtonsActive(true);
            uiController?.ShowDirection(actualTurnZone?.turnDirection ?? Direction.None);
        }
        else if (zone.CompareTag(MessageZoneTag))
        {
            uiController?.SetMessageLayout();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var zone = other.GameObject;
        if (zone.CompareTag(TurnZone.Tag))
        {
            Log.Info("Exit turn zone");
            uiController?.ShowDirection(Direction.None);
            canChooseDirection = false;
            switch (selectedDirection)
            {
                case Direction.Right:
                    turnPoint = actualTurnZone?.rightDirection;
                    steeringAngle += steerFactor;
                    break;
                case Direction.Left:
                    turnPoint = actualTurnZone?.leftDirection;
                    steeringAngle -= steerFactor;
                    break;
                default:
                    turnPoint = null;
                    steeringAngle = 0;
                    break;
            }
            uiController?.SetDirectionButtonsActive(false);
            CheckIfCorrectDirection();
            if (actualTurnZone?.onExitEvent is { } exitEvent && choosedCorrectDirection)
            {
                exitEvent.Invoke();
            }
        }
        else if (zone.CompareTag(MessageZoneTag))
        {
            Log.Info("Exit MessageZone");
            DisableLookAt();
        }
    }

    protected override void OnDestroy() => ResetFlags();

    /// <summary>The flags back to their first values.</summary>
    public void ResetFlags()
    {
        accelerating = true;
        canBrake = false;
        isBraking = false;
    }

    private void DisableLookAt()
    {
        if (lookAt is not null)
        {
            lookAt.Enabled = false;
        }
    }

    private IEnumerator BrakeLater()
    {
        yield return delay;
        isBraking = true;
        braking = null;
    }
}
