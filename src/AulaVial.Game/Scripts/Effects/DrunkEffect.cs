using System.Collections;
using AulaVial.Engine;
using Random = AulaVial.Engine.Random;

namespace AulaVial.Car.Brake;

/// <summary>
/// The drunk-vision screen effect of the brake test: its strength follows the drunk level, and at
/// the heaviest level the eyelids droop, close, open and settle half closed.
/// </summary>
public class DrunkEffect : DrunkVision
{
    /// <summary>Seconds the eyelids take to close from open (1) to shut (0).</summary>
    public const float EyeClosingTime = 1.5f;

    /// <summary>The eyelid sequence now running, or null.</summary>
    public Coroutine? EyelidSequence { get; private set; }

    public void SetDrunkLevel(int drunkLevel)
    {
        m_EyeClose = 0.5f;
        StopAllCoroutines();
        EyelidSequence = null;
        switch (drunkLevel)
        {
            case <= 0:
                m_GhostSeeRadius = 0f;
                m_GhostSeeMix = 0f;
                m_GhostSeeAmplitude = 0f;
                m_SleepyEye = false;
                m_EyeClose = 1.5f;
                break;
            case 1:
                Set(0.01f, 0.5f, 0.2f, 0f, 0f, 2f);
                m_SleepyEye = false;
                m_EyeClose = 1.5f;
                break;
            case 2:
                Set(0.03f, 0.5f, 0.2f, 1f, 5f, 1.5f);
                m_SleepyEye = false;
                m_EyeClose = 1.5f;
                break;
            default:
                Set(0.06f, 0.5f, 0.2f, 1f, 5f, 10f);
                m_SleepyEye = true;
                m_EyeClose = 0.2f;
                // A hidden camera runs no sequences; the eyes then stay as set.
                if (GameObject.ActiveInHierarchy)
                {
                    EyelidSequence = StartCoroutine(CloseEyes(EyeClosingTime));
                }
                break;
        }
    }

    private void Set(float radius, float mix, float amplitude, float frequency, float period, float waveAmplitude)
    {
        m_GhostSeeRadius = radius;
        m_GhostSeeMix = mix;
        m_GhostSeeAmplitude = amplitude;
        m_Frequency = frequency;
        m_Period = period;
        m_Amplitude = waveAmplitude;
    }

    /// <summary>
    /// Wide open for 3 s, closing over the next 3 s, shut for 0.5–1.5 s, open again in a quarter of
    /// the closing time, open for 0.5–2.5 s, then drooping to 0.2 and staying there.
    /// </summary>
    private IEnumerator CloseEyes(float closingTime)
    {
        m_EyeClose = 2f;
        yield return new WaitForSeconds(3f);
        while (m_EyeClose > 0f)
        {
            m_EyeClose -= Time.DeltaTime / closingTime;
            if (m_EyeClose > 0f)
            {
                yield return null;
            }
        }
        m_EyeClose = 0f;
        yield return new WaitForSeconds(Random.Range(0.5f, 1.5f));
        while (m_EyeClose < 1f)
        {
            m_EyeClose += Time.DeltaTime * 4f / closingTime;
            if (m_EyeClose < 1f)
            {
                yield return null;
            }
        }
        m_EyeClose = 1f;
        yield return new WaitForSeconds(Random.Range(0.5f, 2.5f));
        while (m_EyeClose > 0.2f)
        {
            m_EyeClose -= Time.DeltaTime / closingTime;
            if (m_EyeClose > 0.2f)
            {
                yield return null;
            }
        }
        m_EyeClose = 0.2f;
        EyelidSequence = null;
    }
}
