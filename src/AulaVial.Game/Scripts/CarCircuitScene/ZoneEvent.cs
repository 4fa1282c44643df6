using AulaVial.Engine;

namespace AulaVial.Circuit;

/// <summary>
/// A trigger volume of the circuit that runs scene actions when the car goes in or out: the
/// faster stretch, the ring of the phone, the guidance that keeps the car in its lane.
/// </summary>
public class ZoneEvent : Component
{
    public readonly UiEvent onEnter = new();
    public readonly UiEvent onExit = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsCar(other))
        {
            onEnter.Invoke();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsCar(other))
        {
            onExit.Invoke();
        }
    }

    private static bool IsCar(Collider other) => other.GameObject.GetComponentInParent<CarAutoController>() is not null;
}
