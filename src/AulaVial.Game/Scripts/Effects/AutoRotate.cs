using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Car.Brake;

/// <summary>Keeps its object turning about its own X and Y axes (a prop to show the drunk effect on).</summary>
public class AutoRotate : Component
{
    /// <summary>Degrees per second about each axis.</summary>
    public float m_Speed = 30f;

    protected override void Update()
    {
        var step = m_Speed * Time.DeltaTime * MathF.PI / 180f;
        Transform.Rotation = Quaternion.Normalize(Transform.Rotation * Quaternion.CreateFromYawPitchRoll(step, step, 0f));
    }
}
