using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// Local placement of a scene object in 3D (metres, radians via quaternions). Screen widgets use
/// <see cref="RectTransform"/> for layout; this one serves the 3D scenes.
/// </summary>
public sealed class Transform
{
    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    /// <summary>Position relative to the parent, in metres.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Local-to-parent matrix (scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>Local-to-world matrix, composed through the parents.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = GameObject.Parent; p != null; p = p.Parent) m *= p.Transform.LocalMatrix;
            return m;
        }
    }

    /// <summary>World position in metres.</summary>
    public Vector3 WorldPosition
    {
        get => WorldMatrix.Translation;
        set
        {
            var parent = GameObject.Parent;
            if (parent == null) { Position = value; return; }
            Matrix4x4.Invert(parent.Transform.WorldMatrix, out var inv);
            Position = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion WorldRotation
    {
        get
        {
            var q = Rotation;
            for (var p = GameObject.Parent; p != null; p = p.Parent) q = p.Transform.Rotation * q;
            return q;
        }
        set
        {
            var parent = GameObject.Parent;
            Rotation = parent == null ? value : Quaternion.Inverse(parent.Transform.WorldRotation) * value;
        }
    }

    /// <summary>The local forward axis (+Z) in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, WorldRotation);

    /// <summary>The local right axis (+X) in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, WorldRotation);

    /// <summary>The local up axis (+Y) in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, WorldRotation);
}
