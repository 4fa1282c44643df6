namespace AulaVial.Engine;

/// <summary>
/// Base of collision shapes. For now only the identity the trigger hooks pass around;
/// the physics step fills in shapes, trigger flags and materials.
/// </summary>
public class Collider : Component
{
    /// <summary>A trigger reports enter/exit instead of blocking.</summary>
    public bool IsTrigger { get; set; }
}
