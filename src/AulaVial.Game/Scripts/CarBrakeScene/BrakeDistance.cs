using System.Globalization;
using AulaVial.Engine;

namespace AulaVial.Car;

/// <summary>
/// The braking-distance meter on the car: a marker dropped on the road at the first brake
/// command of an attempt, and the distance from it in the metres shown to the player.
/// </summary>
public class BrakeDistance : Component
{
    public const float scaleNormalizedConstant = 1.23f;
    public const string MarkerName = "BrakeStart";

    public Transform? brakeStartMarker;
    public bool isCounting;

    protected override void Awake() => RestartCounter();

    /// <summary>The marker rides on the car again and nothing is measured.</summary>
    public void RestartCounter()
    {
        brakeStartMarker ??= new GameObject(MarkerName, GameObject).Transform;
        brakeStartMarker.GameObject.SetParent(GameObject);
        brakeStartMarker.Position = System.Numerics.Vector3.Zero;
        brakeStartMarker.Rotation = System.Numerics.Quaternion.Identity;
        isCounting = false;
    }

    /// <summary>Leaves the marker on the road; later calls in the same attempt leave it where it is.</summary>
    public void StartCountingBrakeDistance()
    {
        isCounting = true;
        var marker = brakeStartMarker!;
        if (marker.GameObject.Parent is null)
        {
            return;
        }
        var position = marker.WorldPosition;
        var rotation = marker.WorldRotation;
        marker.GameObject.SetParent(null);
        marker.Position = position;
        marker.Rotation = rotation;
    }

    public string GetBrakeDistance()
    {
        if (!isCounting)
        {
            return "---";
        }
        var d = System.Numerics.Vector3.Distance(Transform.WorldPosition, brakeStartMarker!.WorldPosition);
        return ((int)(d * scaleNormalizedConstant)).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("CrashZone"))
        {
            Log.Info("From BrakeDistance.OnCollisionEnter-> Detectada colisión con fin de pista.");
            isCounting = false;
        }
    }
}
