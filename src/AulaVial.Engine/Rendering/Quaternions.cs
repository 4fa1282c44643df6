using System.Numerics;

namespace AulaVial.Engine;

/// <summary>Rotations for the scene's axes (+X right, +Y up, +Z forward).</summary>
public static class Quaternions
{
    /// <summary>
    /// The rotation that turns +Z to <paramref name="forward"/> with +Y as close to
    /// <paramref name="up"/> as it can be. A forward of zero length gives the identity; a forward
    /// along <paramref name="up"/> picks another up.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3? up = null)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var u = up ?? Vector3.UnitY;
        var r = Vector3.Cross(u, f);
        if (r.LengthSquared() < 1e-10f)
        {
            u = MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
            r = Vector3.Cross(u, f);
        }
        r = Vector3.Normalize(r);
        var y = Vector3.Cross(f, r);
        // Rows are the images of the unit axes (System.Numerics multiplies row vectors).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            y.X, y.Y, y.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y (roll, pitch, yaw).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);
}
