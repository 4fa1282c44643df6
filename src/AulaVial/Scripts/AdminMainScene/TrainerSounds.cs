using AulaVial.Engine;

namespace AulaVial;

/// <summary>The console's few sounds, synthesized: a soft background pad, a podium fanfare and a report chime.</summary>
public static class TrainerSounds
{
    private const int Rate = 22050;

    /// <summary>A quiet looping chord for the room while the board runs.</summary>
    public static AudioClip Background() => Tones("trainer_fondo", [(220f, 0f, 4f), (277.2f, 0f, 4f), (329.6f, 0f, 4f)], 4f, 0.05f, pad: true);

    /// <summary>Three rising notes and a held chord for the top three.</summary>
    public static AudioClip Fanfare() => Tones("trainer_podio",
        [(523.3f, 0f, 0.18f), (659.3f, 0.18f, 0.18f), (784f, 0.36f, 0.9f), (1046.5f, 0.36f, 0.9f)], 1.3f, 0.25f);

    /// <summary>A short two-note chime when a report opens.</summary>
    public static AudioClip Chime() => Tones("trainer_informe", [(880f, 0f, 0.25f), (1318.5f, 0.12f, 0.35f)], 0.5f, 0.2f);

    private static AudioClip Tones(string name, (float Hz, float At, float Length)[] notes, float seconds, float gain, bool pad = false)
    {
        var samples = new float[(int)(seconds * Rate)];
        foreach (var (hz, at, length) in notes)
        {
            var start = (int)(at * Rate);
            var count = Math.Min((int)(length * Rate), samples.Length - start);
            for (var i = 0; i < count; i++)
            {
                var t = (float)i / Rate;
                // A pad swells and fades so its loop has no click; notes strike and decay.
                var envelope = pad ? MathF.Sin(MathF.PI * i / count) : MathF.Min(1f, t * 200f) * MathF.Exp(-3f * t);
                samples[start + i] += gain * envelope * MathF.Sin(2f * MathF.PI * hz * t);
            }
        }
        return new AudioClip(name, samples, 1, Rate);
    }
}
