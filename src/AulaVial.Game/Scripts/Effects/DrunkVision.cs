using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Car.Brake;

/// <summary>
/// What the drunk effect and its demonstration share: the shader's parameters, passed every frame,
/// and the drawing (frame→A colour shift; A→B double image, rotated or split; then ghosting and
/// waving, with the eyelids last when the eyes are sleepy). What follows the time and the fields
/// alone is worked out here once a frame (<see cref="DrunkSwings"/>), not by the passes for every pixel.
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
        m_Mat.SetFloat("_RandomNumber", DrunkSwings.RandomNumber);
        m_Mat.SetFloat("_Amplitude", m_Amplitude);
        DrunkSwings.Set(m_Mat, this, Time.TimeSinceStart);
    }

    // Rebuilt in place each frame: the steps follow m_Type and m_SleepyEye without allocating.
    private void SetPasses()
    {
        Steps.Clear();
        Steps.Add(new PostStep(ColourShiftPass, PostImage.Frame, PostImage.A));
        // The double image into the half-size image: the ghosting smears it next anyway, and drawing it
        // (with the colour shift it is joined with) at a quarter of the pixels is the chain's largest saving.
        Steps.Add(new PostStep(m_Type == EType.ET_Rotated ? RotatedPass : SplitPass, PostImage.A, PostImage.Half));
        if (m_SleepyEye)
        {
            Steps.Add(new PostStep(GhostWavePass, PostImage.Half, PostImage.A));
            Steps.Add(new PostStep(EyelidPass, PostImage.A, PostImage.Screen) { Rows = LidsOpen(m_EyeClose) });
        }
        else
        {
            Steps.Add(new PostStep(GhostWavePass, PostImage.Half, PostImage.Screen));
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
}
