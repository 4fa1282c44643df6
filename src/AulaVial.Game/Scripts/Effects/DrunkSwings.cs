using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Car.Brake;

/// <summary>
/// The drawing's swings, turns and pulses at a time: the same for every pixel of a frame, so
/// worked out once and passed to the passes as parameters.
/// </summary>
public static class DrunkSwings
{
    private const double Turn = 2 * Math.PI;

    /// <summary>The drawing's fixed offset of the sway, the ripple and the ring's breathing (also set as _RandomNumber).</summary>
    public const float RandomNumber = 1f;

    /// <summary>Sets the parameters the passes read that follow <paramref name="time"/> (the renderer's game seconds) and the fields of <paramref name="v"/>.</summary>
    public static void Set(PostMaterial mat, DrunkVision v, float time)
    {
        double t = time;
        double radius = v.m_GhostSeeRadius, swing = v.m_GhostSeeAmplitude;

        mat.SetFloat("_ShiftPulse", (float)(0.8 + 0.2 * Math.Sin(t * 1.7)));

        double angle = radius * 3.0 * (1.0 + swing * Math.Sin(t * 1.3));
        mat.SetVector("_RotatedTurn", new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)));
        double drift = (1.0 + swing * Math.Sin(t * 1.1)) * 0.5;
        mat.SetVector("_SplitApart", new Vector2((float)(radius * 1.2 * drift), (float)(radius * 0.25 * drift)));

        // The sway: one swing every period / frequency seconds, none at frequency 0.
        double phase = v.m_Period > 0 ? Turn * v.m_Frequency * t / v.m_Period : 0.0;
        double amp = Math.Abs(v.m_Frequency) >= 0.0001 ? v.m_Amplitude * 0.005 : 0.0;
        double sway = amp * 0.6 * Math.Sin(phase + RandomNumber);
        double shrink = 1.0 - amp * (0.5 + 0.5 * Math.Sin(phase * 0.5));
        mat.SetVector("_WaveTurn", new Vector2((float)(shrink * Math.Cos(sway)), (float)(shrink * Math.Sin(sway))));
        // Phases kept within a turn: the passes add only the pixel's own part.
        mat.SetVector("_Wave", new Vector3((float)amp, (float)((phase * 1.3 + RandomNumber) % Turn), (float)(phase * 0.9 % Turn)));

        // The ghost ring: its radius breathes, its points turn slowly.
        double r = radius * 0.5 * (1.0 + swing * Math.Sin(t * 2.1 + RandomNumber));
        double a = 0.392699 + t * 0.4;
        double wx = Math.Cos(a) * r, wy = Math.Sin(a) * r;
        const double Eighth = 0.70710678;
        mat.SetVector("_Ring", new Vector4((float)wx, (float)wy, (float)((wx - wy) * Eighth), (float)((wx + wy) * Eighth)));
        mat.SetFloat("_RingMix", r >= 0.00001 ? v.m_GhostSeeMix : 0f);

        // The eyelids: how open the eyes are (0 shut, 1 or more wide open).
        double open = Math.Sqrt(Math.Clamp(v.m_EyeClose, 0f, 1f));
        double soft = 0.05 + 0.12 * (1.0 - open);
        mat.SetVector("_Lids", new Vector4((float)(open * 1.35), (float)(1.0 / soft), (float)(0.45 * (1.0 - open * 0.5)), (float)(0.75 + 0.25 * open)));
    }
}
