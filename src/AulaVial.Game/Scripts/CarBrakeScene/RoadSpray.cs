using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Car.Brake;

/// <summary>
/// The spray a car throws up behind it on a wet road: a field of droplets that rides just behind
/// the car, thicker and faster the faster the car goes, and gone once it stands. Its object sits
/// under the wet road's switch, so it shows only on wet runs.
/// </summary>
public class RoadSpray : Component
{
    /// <summary>The car whose wheels throw the spray.</summary>
    public Rigidbody? car;

    /// <summary>Where the spray hangs, in the car's space: low behind the rear wheels.</summary>
    public Vector3 offset = new(0, 0.4f, -3.2f);

    /// <summary>Speed (m/s) at which the spray moves at its field's own pace; below <see cref="MinSpeed"/> none.</summary>
    public float fullSpeed = 22f;
    public const float MinSpeed = 2.5f;
    public const int Droplets = 420;

    private ParticleField? field;

    protected override void Awake() => field = GetComponent<ParticleField>();

    protected override void LateUpdate()
    {
        if (car is null || field is null)
        {
            return;
        }
        var t = car.Transform;
        Transform.Position = t.WorldPosition + Vector3.Transform(offset, t.WorldRotation);
        var speed = car.Velocity.Length();
        field.Count = speed < MinSpeed ? 0 : Droplets;
        // The droplets keep a share of the car's speed, so they fall back behind it.
        field.TimeScale = speed / fullSpeed;
    }
}
