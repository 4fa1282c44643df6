using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Car.Brake;

/// <summary>
/// What the drunk effect and its demonstration share: the shader's parameters, passed every frame,
/// and the drawing (frame→A colour shift; A→B double image, rotated or split; then ghosting and
/// waving, with the eyelids last when the eyes are sleepy). What follows the time and the fields
/// alone is worked out here once a frame (<see cref="Swings"/>), not by the passes for every pixel.
/// </summary>
public abstract class DrunkVision : PostEffect
{
    public enum EType
    {
        ET_Rotated = 0,
        ET_Splitted = 1,
    }

    public const int ColourShiftPass = 0;
    public const int RotatedPass = 1;
    public const int SplitPass = 2;
    public const int EyelidPass = 3;
    public const int GhostWavePass = 4;

    public PostMaterial m_Mat = null!;
    public float m_RGBShiftFactor;
    public float m_RGBShiftPower = 3f;
    public float m_GhostSeeRadius = 0.01f;
    public float m_GhostSeeMix = 0.5f;
    public float m_GhostSeeAmplitude = 0.05f;
    public float m_Frequency = 1f;
    public float m_Period = 1.5f;
    public float m_Amplitude = 1f;
    public bool m_SleepyEye;
    public float m_EyeClose = 0.2f;
    public EType m_Type = EType.ET_Rotated;

    /// <summary>How much of the lids' height is left at the sides (the curve of their edge).</summary>
    public const float LidSides = 0.8f;

    /// <summary>The colour of the shut lids.</summary>
    public static readonly Color LidSkin = new(0.06f, 0.03f, 0.025f);

    protected override void Awake()
    {
        m_Mat ??= DrunkShader.Create();
        Material = m_Mat;
    }

    protected override void LateUpdate()
    {
        Material = m_Mat;
        SetParameters();
        SetPasses();
    }

    private void SetParameters()
    {
        m_Mat.SetFloat("_RGBShiftFactor", m_RGBShiftFactor);
        m_Mat.SetFloat("_RGBShiftPower", m_RGBShiftPower);
        m_Mat.SetFloat("_GhostSeeRadius", m_GhostSeeRadius);
        m_Mat.SetFloat("_GhostSeeMix", m_GhostSeeMix);
        m_Mat.SetFloat("_GhostSeeAmplitude", m_GhostSeeAmplitude);
        m_Mat.SetVector("_Dimensions", new Vector4(LidSides, m_EyeClose, 0f, 0f));
        m_Mat.SetVector("_LidSkin", new Vector3(LidSkin.r, LidSkin.g, LidSkin.b));
        m_Mat.SetFloat("_Frequency", m_Frequency);
        m_Mat.SetFloat("_Period", m_Period);
        m_Mat.SetFloat("_RandomNumber", Swings.RandomNumber);
        m_Mat.SetFloat("_Amplitude", m_Amplitude);
        Swings.Set(m_Mat, this, Time.TimeSinceStart);
    }

    // Rebuilt in place each frame: the steps follow m_Type and m_SleepyEye without allocating.
    private void SetPasses()
    {
        Steps.Clear();
        Steps.Add(new PostStep(ColourShiftPass, PostImage.Frame, PostImage.A));
        Steps.Add(new PostStep(m_Type == EType.ET_Rotated ? RotatedPass : SplitPass, PostImage.A, PostImage.B));
        if (m_SleepyEye)
        {
            Steps.Add(new PostStep(GhostWavePass, PostImage.B, PostImage.A));
            Steps.Add(new PostStep(EyelidPass, PostImage.A, PostImage.Screen) { Rows = LidsOpen(m_EyeClose) });
        }
        else
        {
            Steps.Add(new PostStep(GhostWavePass, PostImage.B, PostImage.Screen));
        }
    }

    /// <summary>
    /// The rows between the lids: beyond them the lids are shut (their colour, whatever lies behind),
    /// so the passes draw only these rows and fill the others. Null when the lids leave no whole row.
    /// </summary>
    public static PostRows? LidsOpen(float eyeClose)
    {
        // The lids' edge is furthest from the middle at the middle of the picture (LidSides ≤ 1), a
        // fraction of the half-height; past it every pixel is skin. A little wider than exact, for rounding.
        float edge = MathF.Sqrt(Math.Clamp(eyeClose, 0f, 1f)) * 1.35f * 0.5f + 0.002f;
        if (edge >= 0.5f) return null;
        return new PostRows(0.5f - edge, 0.5f + edge, LidSkin);
    }

    /// <summary>
    /// The drawing's swings, turns and pulses at a time: the same for every pixel of a frame, so
    /// worked out once and passed to the passes as parameters.
    /// </summary>
    public static class Swings
    {
        private const double Turn = 2 * Math.PI;

        // The value the passes' _RandomNumber holds: it offsets the sway, the ripple and the ring's breathing.
        public const float RandomNumber = 1f;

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
}
