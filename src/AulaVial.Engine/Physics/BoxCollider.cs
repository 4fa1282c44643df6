/*
 * Keeps a box's centre and size and writes them into one reused convex shape: the setters only
 * mark the shape dirty, and RebuildLocalShape copies the values in.
 */
using System.Numerics;

namespace AulaVial.Engine;

/// <summary>A box in the object's space: <see cref="Center"/> and <see cref="Size"/> in metres (object scale applies).</summary>
public sealed class BoxCollider : Collider
{
    private readonly ConvexShape _shape = ConvexShape.Box();
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; MarkShapeDirty(); } }

    public Vector3 Size
    {
        get => _size;
        set
        {
            // Negating the greater-than tests also rejects NaN, and throwing before the assignment
            // leaves the old size in place.
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0))
                throw new ArgumentOutOfRangeException(nameof(value), "A box needs a positive size.");
            _size = value;
            MarkShapeDirty();
        }
    }

    internal override ConvexShape Shape => _shape;

    internal override void RebuildLocalShape() => ConvexShape.SetBox(_shape, _center, _size);
}
