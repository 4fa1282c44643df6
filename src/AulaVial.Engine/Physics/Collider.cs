using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// Base of collision shapes. An enabled collider on an active object takes part in its scene's
/// physics; a disabled one neither collides nor triggers. A collider without a
/// <see cref="Rigidbody"/> on its object or a parent is static (road, walls, zones). A trigger
/// blocks nothing and reports bodies entering and leaving it to the components of both objects
/// (<c>OnTriggerEnter</c>/<c>OnTriggerExit</c>).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger reports enter/exit instead of blocking.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.ColliderChanged(this);
        }
    }

    /// <summary>Surface friction; null uses <see cref="PhysicMaterial.Default"/>.</summary>
    public PhysicMaterial? Material { get; set; }

    /// <summary>The material in effect (never null).</summary>
    public PhysicMaterial EffectiveMaterial => Material ?? PhysicMaterial.Default;

    /// <summary>The body this collider moves with (on its object or a parent), or null when static.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>World-space bounds as of the last physics step (or registration).</summary>
    public Vector3 BoundsMin => Shape?.Min ?? Transform.WorldPosition;
    public Vector3 BoundsMax => Shape?.Max ?? Transform.WorldPosition;

    /// <summary>True while registered with the scene's physics.</summary>
    public bool IsRegistered => World != null;

    internal PhysicsWorld? World;
    internal int Index = -1;

    /// <summary>World-space shape, or null for colliders that have none (wheels).</summary>
    internal abstract ConvexShape? Shape { get; }

    internal bool ShapeDirty = true;

    /// <summary>Fills the shape's local corners from the collider's settings.</summary>
    internal virtual void RebuildLocalShape() { }

    internal void UpdateWorldShape()
    {
        var s = Shape;
        if (s == null) return;
        if (ShapeDirty)
        {
            RebuildLocalShape();
            ShapeDirty = false;
        }
        var m = Transform.WorldMatrix;
        s.Update(m);
    }

    protected void MarkShapeDirty() => ShapeDirty = true;

    protected sealed override void OnEnable() => Scene.Physics.Register(this);

    protected sealed override void OnDisable() => World?.Unregister(this);
}
