using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// An upright cone (or a frustum, or a cylinder when both radii match) standing on its base:
/// <see cref="Center"/> is the centre of the base in the object's space, the axis is the
/// object's up. Modelled as an eight-sided convex solid.
/// </summary>
public sealed class ConeCollider : Collider
{
    private ConvexShape _shape = ConvexShape.Cone(pointed: true);
    private Vector3 _center;
    private float _bottomRadius = 0.2f;
    private float _topRadius;
    private float _height = 0.7f;

    public Vector3 Center { get => _center; set { _center = value; MarkShapeDirty(); } }

    public float BottomRadius { get => _bottomRadius; set { _bottomRadius = Positive(value); MarkShapeDirty(); } }

    /// <summary>0 for a pointed cone.</summary>
    public float TopRadius
    {
        get => _topRadius;
        set
        {
            _topRadius = value > 0 ? value : 0;
            MarkShapeDirty();
        }
    }

    public float Height { get => _height; set { _height = Positive(value); MarkShapeDirty(); } }

    internal override ConvexShape Shape => _shape;

    internal override void RebuildLocalShape()
    {
        bool pointed = _topRadius <= 0;
        if (pointed != (_shape.LocalVertices.Length == 2 * ConvexShape.ConeSides + 1))
            _shape = ConvexShape.Cone(pointed);
        ConvexShape.SetCone(_shape, _center, _bottomRadius, _topRadius, _height);
    }

    private static float Positive(float v) =>
        v > 0 ? v : throw new ArgumentOutOfRangeException(nameof(v), "Cone sizes must be positive.");
}
