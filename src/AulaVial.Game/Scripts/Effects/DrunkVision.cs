using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Car.Brake;

/// <summary>
/// What the drunk effect and its demonstration share: the shader's parameters, passed every frame,
/// and the drawing (frame→A colour shift; A→B double image, rotated or split; then ghosting and
/// waving, with the eyelids last when the eyes are sleepy).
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
        m_Mat.SetVector("_Dimensions", new Vector4(0.8f, m_EyeClose, 0f, 0f));
        m_Mat.SetFloat("_Frequency", m_Frequency);
        m_Mat.SetFloat("_Period", m_Period);
        m_Mat.SetFloat("_RandomNumber", 1f);
        m_Mat.SetFloat("_Amplitude", m_Amplitude);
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
            Steps.Add(new PostStep(EyelidPass, PostImage.A, PostImage.Screen));
        }
        else
        {
            Steps.Add(new PostStep(GhostWavePass, PostImage.B, PostImage.Screen));
        }
    }
}
