namespace AulaVial.Engine;

/// <summary>The listener of the current host: its global volume applies to every sound.</summary>
public static class AudioListener
{
    /// <summary>Global volume 0..1 (the pause sets it to 0).</summary>
    public static float Volume
    {
        get => GameHost.RequireCurrent().Audio.MasterVolume;
        set => GameHost.RequireCurrent().Audio.MasterVolume = Math.Clamp(value, 0f, 1f);
    }
}
