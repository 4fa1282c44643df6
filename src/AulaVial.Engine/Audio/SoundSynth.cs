namespace AulaVial.Engine;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// Makes short sounds as mono PCM (floats in -1..1). Frequencies in Hz, times in seconds, volumes
/// 0..1. Every generated piece gets a short fade in and out so it starts and stops without clicks.
/// </summary>
public static class SoundSynth
{
    public const int DefaultRate = 44100;
    private const float EdgeFade = 0.005f;

    /// <summary>A steady tone.</summary>
    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, int rate = DefaultRate) =>
        Chirp(frequency, frequency, seconds, wave, volume, rate);

    /// <summary>A tone whose pitch slides linearly from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float[] Chirp(float from, float to, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, int rate = DefaultRate)
    {
        int n = Math.Max(0, (int)MathF.Round(seconds * rate));
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double f = from + (to - from) * (n > 1 ? (double)i / (n - 1) : 0);
            phase += f / rate;
            double p = phase - Math.Floor(phase);
            double v = wave switch
            {
                Waveform.Square => p < 0.5 ? 1 : -1,
                Waveform.Triangle => 4 * Math.Abs(p - 0.5) - 1,
                Waveform.Saw => 2 * p - 1,
                _ => Math.Sin(2 * Math.PI * p),
            };
            s[i] = (float)(v * volume);
        }
        return Fade(s, EdgeFade, EdgeFade, rate);
    }

    /// <summary>White noise (repeatable for a given seed).</summary>
    public static float[] Noise(float seconds, float volume = 0.3f, int seed = 1, int rate = DefaultRate)
    {
        var r = new System.Random(seed);
        var s = new float[Math.Max(0, (int)MathF.Round(seconds * rate))];
        for (int i = 0; i < s.Length; i++) s[i] = (float)((r.NextDouble() * 2 - 1) * volume);
        return Fade(s, EdgeFade, EdgeFade, rate);
    }

    /// <summary>Silence.</summary>
    public static float[] Silence(float seconds, int rate = DefaultRate) => new float[Math.Max(0, (int)MathF.Round(seconds * rate))];

    /// <summary>Notes one after another, each <paramref name="noteSeconds"/> long (a chime, a jingle).</summary>
    public static float[] Notes(float[] frequencies, float noteSeconds, Waveform wave = Waveform.Sine, float volume = 0.5f, int rate = DefaultRate) =>
        Concat(frequencies.Select(f => Decay(Tone(f, noteSeconds, wave, volume, rate), 4f, rate)).ToArray());

    /// <summary>Linear fade in over <paramref name="attack"/> and out over <paramref name="release"/> seconds (in place).</summary>
    public static float[] Fade(float[] s, float attack, float release, int rate = DefaultRate)
    {
        int a = Math.Min(s.Length, (int)(attack * rate)), r = Math.Min(s.Length, (int)(release * rate));
        for (int i = 0; i < a; i++) s[i] *= (float)i / a;
        for (int i = 0; i < r; i++) s[s.Length - 1 - i] *= (float)i / r;
        return s;
    }

    /// <summary>Exponential decay: the level falls by e^-rate per second (in place).</summary>
    public static float[] Decay(float[] s, float perSecond, int rate = DefaultRate)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= MathF.Exp(-perSecond * i / rate);
        return s;
    }

    public static float[] Concat(params float[][] parts)
    {
        var result = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(result, at);
            at += p.Length;
        }
        return result;
    }

    /// <summary>Adds parts together (as long as the longest), clamped to -1..1.</summary>
    public static float[] Mix(params float[][] parts)
    {
        var result = new float[parts.Length == 0 ? 0 : parts.Max(p => p.Length)];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) result[i] += p[i];
        for (int i = 0; i < result.Length; i++) result[i] = Math.Clamp(result[i], -1f, 1f);
        return result;
    }

    /// <summary>Wraps mono samples as a clip.</summary>
    public static AudioClip Clip(string name, float[] samples, int rate = DefaultRate) => new(name, samples, 1, rate);
}
