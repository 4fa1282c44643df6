using AulaVial.Engine;

namespace AulaVial.Car.Brake;

/// <summary>A marker component on track objects; it has no behaviour.</summary>
public class CollisionManager : Component
{
}
