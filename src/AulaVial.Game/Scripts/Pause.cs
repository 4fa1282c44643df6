using AulaVial.Engine;

namespace AulaVial.Core;

/// <summary>The frame-wide pause: stops game time and mutes the sound.</summary>
public class Pause : Component
{
    public bool isPaused;

    public void SwitchPause()
    {
        if (isPaused)
        {
            Time.TimeScale = 1f;
            AudioListener.Volume = 1f;
            isPaused = false;
        }
        else
        {
            Time.TimeScale = 0f;
            AudioListener.Volume = 0f;
            isPaused = true;
        }
    }
}
