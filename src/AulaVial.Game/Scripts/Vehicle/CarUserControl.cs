using AulaVial.Engine;
using AulaVial.Core;

namespace AulaVial.Car;

/// <summary>
/// The drive input of the brake-test car: full throttle straight ahead until the player brakes
/// (then full handbrake), the moment the car has stopped, and its passage through the zones.
/// </summary>
public class CarUserControl : DriveInput
{
    // Tags of the trigger zones this input reacts to; the track marks its zones with them.
    public const string FinishZoneTag = "FinishZone";
    public const string ConeZoneTag = "ConeZone";

    public CarController? m_Car;
    public RotateCar? carRot;

    public CarUserControl(CarSceneContext context) : base(context, context.Drive)
    {
    }

    protected override void Awake()
    {
        m_Car = GetComponent<CarController>();
        carRot = Scene.FindObjectOfType<RotateCar>(includeInactive: true);
        // The flags are static and outlive this component, so a new car would otherwise inherit
        // the last run's state.
        Reset();
    }

    public void Reset()
    {
        accelerating = true;
        canBrake = false;
        isBraking = false;
    }

    protected override void FixedUpdate()
    {
        if (m_Car is null)
        {
            return;
        }
        if (canBrake)
        {
            var speed = m_Car.CurrentSpeed;
            if (speed < 0.01f)
            {
                accelerating = false;
                canBrake = false;
                Context.InvokeOnBrakeCallback();
            }
            if (speed < 1.0f && carRot is { canRotate: true })
            {
                carRot.StopRotation();
            }
        }
        if (accelerating)
        {
            m_Car.Move(0, 0, -0.01f, 0);
            var braking = isBraking;
            m_Car.Move(0, braking ? 0 : 1, 0, braking ? 1 : 0);
        }
        else
        {
            m_Car.Move(0, 0, 0, 1);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(FinishZoneTag))
        {
            accelerating = false;
            Context.InvokeOnReachZoneCallback();
            Log.Info("Enter finishzone");
        }
        else if (other.GameObject.CompareTag(ConeZoneTag))
        {
            Context.InvokeOnPassZoneCallback();
            Log.Info("Enter coneZone");
        }
    }
}
