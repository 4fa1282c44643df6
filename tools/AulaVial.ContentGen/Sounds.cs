/*
 * Synthesises each game cue as an array of floating-point samples and writes it as a WAV file in a
 * Sounds folder. Generate walks the All table, runs each cue's Make function and passes the
 * samples to Wav.Write, which sets the level, fades the ends and encodes them. A cue allocates a
 * buffer, then mixes voices such as Bell, Saw, Sine and Noise into it by addition, shaped by the
 * Pluck or Pad envelopes. Since Write scales to a peak, amplitudes inside a cue matter only
 * relative to each other. Noise uses fixed seeds, so its samples repeat from run to run.
 */
namespace AulaVial.ContentGen;

/// <summary>
/// The game's cues, synthesized: 16-bit mono WAV at 44.1 kHz. Every note has a smooth attack
/// and release and every file fades at both ends, so nothing clicks.
/// </summary>
internal static class Sounds
{
    /// <summary>
    /// Buffer lengths, the voices and the WAV header share this rate, so changing it keeps pitch
    /// and duration.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>
    /// Make is stored as a delegate and runs only when Generate reaches the cue. Loop lowers the
    /// peak level and switches the end fades off.
    /// </summary>
    public sealed record Cue(string File, string Description, Func<float[]> Make, bool Loop = false);

    /// <summary>
    /// Files are written, and their paths reported, in this order.
    /// </summary>
    public static IReadOnlyList<Cue> All { get; } =
    [
        new("correct.wav", "Respuesta correcta: arpegio ascendente do-mi-sol-do, campanita clara.", Correct),
        new("wrong.wav", "Respuesta incorrecta: dos notas que bajan, timbre apagado.", Wrong),
        new("timeout.wav", "Tiempo agotado: zumbido grave en dos pulsos.", Timeout),
        new("tick.wav", "Empieza la cuenta atrás: tic-tac seco.", Tick),
        new("round_start.wav", "Entrar en una ronda o salir de ella: carillón ascendente.", RoundStart),
        new("round_end.wav", "Última pregunta contestada: carillón que baja y se resuelve en acorde.", RoundEnd),
        new("click.wav", "Pulsar un botón de la interfaz: clic suave.", Click),
        new("answer_selected.wav", "Respuesta marcada, antes del veredicto: 'pop' corto que sube.", AnswerSelected),
        new("next_question.wav", "Aparece la siguiente pregunta o imagen: dos notas suaves.", NextQuestion),
        new("phone_call.wav", "Llamada entrante en el móvil del GPS: tono de llamada de marimba.", PhoneCall),
        new("podium.wav", "Se abre el podio de los tres primeros: fanfarria corta de metales.", Podium),
        new("report_open.wav", "Se abre el informe de resultados: acorde suave que crece.", ReportOpen),
        new("trainer_background.wav", "Fondo de la pantalla del formador: colchón suave de 8 s que se repite sin cortes.", TrainerBackground, Loop: true),
    ];

    /// <summary>
    /// Creates the folder if needed and replaces files of the same name. A path is added to the
    /// list only after its file has been written, so an exception leaves the list holding just the
    /// finished ones.
    /// </summary>
    public static void Generate(string contentDir, List<string> written)
    {
        string dir = Path.Combine(contentDir, "Sounds");
        Directory.CreateDirectory(dir);
        foreach (var cue in All)
        {
            string path = Path.Combine(dir, cue.File);
            float[] s = cue.Make();
            // A looped cue must not fade, or there would be a dip at each repeat; it also gets a
            // lower peak because it plays as a background.
            Wav.Write(path, s, peak: cue.Loop ? 0.35f : 0.8f, fade: !cue.Loop);
            written.Add(path);
        }
    }

    // ---- building blocks -----------------------------------------------------------------------

    static float[] Buffer(double seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// Converts a note number to hertz in equal temperament: 69 is 440 Hz and 12 steps double the
    /// frequency, so 60 gives about 261.6 and 81 gives 880.
    /// </summary>
    static double Midi(double n) => 440 * Math.Pow(2, (n - 69) / 12);

    /// <summary>Percussive envelope: short raised-cosine attack, exponential decay, cosine release.</summary>
    static double Pluck(double t, double dur, double attack, double decay)
    {
        // t counts from the start of the note, not of the buffer, and the end is exclusive.
        if (t < 0 || t >= dur) return 0;
        double a = t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : 1;
        // The release is 30 ms, but at most 30% of the note: a 60 ms note gets 18 ms. This leaves
        // short clicks room for their attack.
        double release = Math.Min(0.03, dur * 0.3);
        double r = t > dur - release ? 0.5 + 0.5 * Math.Cos(Math.PI * (t - (dur - release)) / release) : 1;
        // After decay seconds the exponential has fallen to about 37%; the release then brings
        // what is left to zero, so the cut at dur is not heard.
        return a * Math.Exp(-(t) / decay) * r;
    }

    /// <summary>Sustained envelope: cosine attack and release around a flat top.</summary>
    static double Pad(double t, double dur, double attack, double release)
    {
        if (t < 0 || t >= dur) return 0;
        // The attack is tested before the release, so the two together must fit within dur;
        // otherwise the level would jump where one takes over.
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        if (t > dur - release) return 0.5 + 0.5 * Math.Cos(Math.PI * (t - (dur - release)) / release);
        return 1;
    }

    /// <summary>Bell: a sine with two inharmonic-free partials that die away sooner.</summary>
    static void Bell(float[] buf, double start, double dur, double f, double amp, double decay = 0.35)
    {
        // Samples are added to the buffer, so notes may overlap and form chords. A note that runs
        // past the end is cut by the loop condition, but start must not be negative.
        int i0 = (int)(start * Rate), n = (int)(dur * Rate);
        for (int i = 0; i < n && i0 + i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            double w = 2 * Math.PI * f * t;
            // The partials at two and three times f carry their own faster decay on top of the
            // shared envelope. With decay 0.35 their extra time constants are 0.14 s and about
            // 0.09 s, so the strike is bright and the tail nearly pure.
            double v = Math.Sin(w) + 0.35 * Math.Exp(-t / (decay * 0.4)) * Math.Sin(2 * w) + 0.12 * Math.Exp(-t / (decay * 0.25)) * Math.Sin(3 * w);
            buf[i0 + i] += (float)(amp * v * Pluck(t, dur, 0.004, decay));
        }
    }

    /// <summary>Band-limited sawtooth through a moving one-pole low-pass: brassy or buzzy.</summary>
    static void Saw(float[] buf, double start, double dur, Func<double, double> freq, double amp,
        Func<double, double> env, double brightness)
    {
        int i0 = (int)(start * Rate), n = (int)(dur * Rate);
        double phase = 0, lp = 0;
        for (int i = 0; i < n && i0 + i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            double f = freq(t);
            // Phase is summed sample by sample, in cycles, rather than computed as f times t; a
            // gliding frequency then bends smoothly without phase jumps.
            phase += f / Rate;
            double v = 0;
            // Harmonics stop below half the sample rate, where they would fold back as false
            // tones. At 2000 Hz that leaves 10; low notes reach the cap of 24. Above 11025 Hz none
            // remain and the voice is silent.
            int harmonics = Math.Min(24, (int)(Rate / 2 / f) - 1);
            for (int h = 1; h <= harmonics; h++)
            {
                v += Math.Sin(2 * Math.PI * h * phase) / h;
            }
            // The envelope also opens the filter, so a note grows brighter as it grows louder. The
            // clamp keeps the smoothing factor between 0.01 and 0.95, where the filter is stable
            // and still moves.
            double k = Math.Clamp(brightness * env(t), 0.01, 0.95);
            lp += k * (v - lp);
            buf[i0 + i] += (float)(amp * lp * env(t));
        }
    }

    /// <summary>Soft sine voice with an optional pitch glide.</summary>
    static void Sine(float[] buf, double start, double dur, Func<double, double> freq, double amp, Func<double, double> env,
        double second = 0.15)
    {
        int i0 = (int)(start * Rate), n = (int)(dur * Rate);
        double phase = 0;
        for (int i = 0; i < n && i0 + i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            // Accumulated as in Saw, so the pitch can glide; second sets the level of the octave
            // above, and 0 leaves a plain sine.
            phase += freq(t) / Rate;
            double v = Math.Sin(2 * Math.PI * phase) + second * Math.Sin(4 * Math.PI * phase);
            buf[i0 + i] += (float)(amp * v * env(t));
        }
    }

    /// <summary>
    /// Random samples pass through a one-pole low-pass: a higher smooth lets more treble through.
    /// The attack is fixed at 0.8 ms, which suits short taps.
    /// </summary>
    static void Noise(float[] buf, double start, double dur, double amp, double decay, int seed, double smooth = 0.5)
    {
        var rnd = new Random(seed);
        int i0 = (int)(start * Rate), n = (int)(dur * Rate);
        double lp = 0;
        for (int i = 0; i < n && i0 + i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            lp += smooth * (rnd.NextDouble() * 2 - 1 - lp);
            buf[i0 + i] += (float)(amp * lp * Pluck(t, dur, 0.0008, decay));
        }
    }

    // ---- the cues ------------------------------------------------------------------------------

    static float[] Correct()
    {
        var b = Buffer(0.8);
        double[] notes = [72, 76, 79, 84]; // C5 E5 G5 C6
        for (int i = 0; i < notes.Length; i++)
        {
            // Each bell lasts until the end of the buffer: the fourth starts at 0.225 s and rings
            // for 0.575 s. That last note is louder and decays more slowly, so the arpeggio comes
            // to rest on it.
            Bell(b, i * 0.075, 0.8 - i * 0.075, Midi(notes[i]), i == 3 ? 0.55 : 0.4, i == 3 ? 0.3 : 0.16);
        }
        return b;
    }

    /// <summary>
    /// The second note enters at 0.2 s while the first is still releasing until 0.22 s, which joins
    /// them without a gap. Its pitch sinks from about 233 to 227 Hz.
    /// </summary>
    static float[] Wrong()
    {
        var b = Buffer(0.62);
        Saw(b, 0, 0.22, _ => Midi(64), 0.5, t => Pad(t, 0.22, 0.006, 0.04), 0.08);                 // E4
        Saw(b, 0.2, 0.42, t => Midi(58) * (1 - 0.06 * t), 0.55, t => Pad(t, 0.42, 0.006, 0.2), 0.07); // B♭3, sagging
        return b;
    }

    static float[] Timeout()
    {
        var b = Buffer(0.62);
        // Each pulse lasts 0.26 s, which leaves 0.06 s of silence between them. The two saws lie
        // 4.2 Hz apart, so their sum swells and fades about once per pulse.
        foreach (double start in new[] { 0.0, 0.32 })
        {
            Saw(b, start, 0.26, _ => 146.8, 0.45, t => Pad(t, 0.26, 0.008, 0.03), 0.2);
            Saw(b, start, 0.26, _ => 151.0, 0.35, t => Pad(t, 0.26, 0.008, 0.03), 0.2); // beating makes it buzz
        }
        return b;
    }

    /// <summary>
    /// Each half pairs a pure sine for pitch with a noise burst for the tap; the second, at 0.15 s,
    /// is lower. Different noise seeds keep the two taps from being identical.
    /// </summary>
    static float[] Tick()
    {
        var b = Buffer(0.3);
        Sine(b, 0, 0.06, _ => 1900, 0.6, t => Pluck(t, 0.06, 0.0008, 0.012), 0);
        Noise(b, 0, 0.03, 0.25, 0.006, 1, 0.6);
        Sine(b, 0.15, 0.07, _ => 1250, 0.55, t => Pluck(t, 0.07, 0.0008, 0.015), 0);
        Noise(b, 0.15, 0.03, 0.2, 0.006, 2, 0.5);
        return b;
    }

    static float[] RoundStart()
    {
        var b = Buffer(1.4);
        double[] notes = [67, 72, 76, 79]; // G4 C5 E5 G5
        for (int i = 0; i < notes.Length; i++)
        {
            // As in Correct, each duration is what remains of the buffer, so the four notes pile
            // up into a chord and end together.
            Bell(b, i * 0.12, 1.4 - i * 0.12, Midi(notes[i]), 0.32, 0.45);
        }
        return b;
    }

    static float[] RoundEnd()
    {
        var b = Buffer(1.8);
        double[] notes = [79, 76, 72]; // G5 E5 C5
        for (int i = 0; i < notes.Length; i++)
        {
            Bell(b, i * 0.14, 0.5, Midi(notes[i]), 0.34, 0.22);
        }
        foreach (double n in new double[] { 60, 64, 67, 72 }) // C major, held
        {
            // The chord starts at 0.46 s, over the tail of the last falling note, and its 1.34 s
            // fill the 1.8 s buffer exactly.
            Bell(b, 0.46, 1.34, Midi(n), 0.2, 0.6);
        }
        return b;
    }

    static float[] Click()
    {
        var b = Buffer(0.06);
        Sine(b, 0, 0.04, _ => 2300, 0.35, t => Pluck(t, 0.04, 0.0006, 0.006), 0);
        Noise(b, 0, 0.03, 0.35, 0.004, 3, 0.35);
        return b;
    }

    static float[] AnswerSelected()
    {
        var b = Buffer(0.14);
        // Over 0.13 s the pitch rises in a straight line from 520 to 858 Hz, which gives the
        // popping sound.
        Sine(b, 0, 0.13, t => 520 + 2600 * t, 0.6, t => Pluck(t, 0.13, 0.003, 0.05), 0.1);
        return b;
    }

    static float[] NextQuestion()
    {
        var b = Buffer(0.55);
        Bell(b, 0, 0.3, Midi(74), 0.35, 0.12);   // D5
        Bell(b, 0.11, 0.44, Midi(81), 0.35, 0.18); // A5
        return b;
    }

    static float[] PhoneCall()
    {
        var b = Buffer(2.3);
        double[] melody = [76, 72, 79, 72, 76, 84]; // a bright six-note ring
        for (int rep = 0; rep < 2; rep++)
        {
            for (int i = 0; i < melody.Length; i++)
            {
                // Six notes 0.13 s apart, each 0.3 s long, end at 0.95 s, so the repeat at 1.1 s
                // follows a short rest. The second pass ends at 2.05 s and the rest of the buffer
                // is silence.
                double start = rep * 1.1 + i * 0.13;
                // Marimba-like: fundamental plus a fourth partial, both quick to fade.
                int i0 = (int)(start * Rate), n = (int)(0.3 * Rate);
                double f = Midi(melody[i]);
                for (int k = 0; k < n && i0 + k < b.Length; k++)
                {
                    double t = (double)k / Rate;
                    // Mixed here instead of through Bell because the overtone is the fourth
                    // partial; it fades within some 20 ms and leaves the woody knock.
                    double v = Math.Sin(2 * Math.PI * f * t) + 0.25 * Math.Exp(-t / 0.02) * Math.Sin(2 * Math.PI * 4 * f * t);
                    b[i0 + k] += (float)(0.45 * v * Pluck(t, 0.3, 0.002, 0.09));
                }
            }
        }
        return b;
    }

    static float[] Podium()
    {
        var b = Buffer(2.4);
        (double note, double start, double dur)[] parts = [(60, 0, 0.18), (64, 0.18, 0.18), (67, 0.36, 0.18), (72, 0.54, 1.8)];
        foreach (var (note, start, dur) in parts)
        {
            // The release scales with the note: 0.072 s for the short ones, 0.5 s for the last.
            // The second factor lets a held note sink by 25% over its first 1.5 s, so the long one
            // does not sound static.
            Saw(b, start, dur, _ => Midi(note), 0.35, t => Pad(t, dur, 0.02, Math.Min(0.5, dur * 0.4)) * (1 - 0.25 * Math.Min(1, t / 1.5)), 0.12);
        }
        foreach (double n in new double[] { 48, 55, 64 }) // low chord under the held top note
        {
            Saw(b, 0.54, 1.8, _ => Midi(n), 0.18, t => Pad(t, 1.8, 0.05, 0.6), 0.06);
        }
        return b;
    }

    static float[] ReportOpen()
    {
        var b = Buffer(2.6);
        foreach (double n in new double[] { 62, 66, 69, 74 }) // D major, soft
        {
            // With 0.5 s of attack and 1.2 s of release the chord has no audible start, so the
            // bell at 0.25 s falls inside the swell.
            Sine(b, 0, 2.6, _ => Midi(n), 0.2, t => Pad(t, 2.6, 0.5, 1.2), 0.1);
        }
        Bell(b, 0.25, 1.6, Midi(81), 0.18, 0.5);
        return b;
    }

    /// <summary>8 s that loop seamlessly: every frequency fits a whole number of cycles into the loop.</summary>
    static float[] TrainerBackground()
    {
        // Both the tones and the swells must complete whole cycles in T. Midi(48) is 130.81 Hz, or
        // 1046.5 cycles in 8 s; Fit rounds this to 1047 cycles, giving 130.875 Hz. The lfo values
        // are cycles per loop, so they must stay whole numbers.
        const double T = 8;
        var b = Buffer(T);
        // Chord tones rounded to multiples of 1/T Hz, so each returns to phase 0 at the loop point.
        double Fit(double f) => Math.Round(f * T) / T;
        (double note, double amp, double lfo)[] voices = [(48, 0.3, 1), (55, 0.22, 2), (60, 0.2, 1), (64, 0.16, 2), (67, 0.12, 4)];
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Rate;
            double v = 0;
            foreach (var (note, amp, lfo) in voices)
            {
                double f = Fit(Midi(note));
                // The swell moves between 0.3 and 1, so no voice drops out; the different rates
                // keep the chord shifting.
                double swell = 0.65 + 0.35 * Math.Sin(2 * Math.PI * lfo * t / T);
                v += amp * swell * Math.Sin(2 * Math.PI * f * t);
            }
            b[i] = (float)v;
        }
        return b;
    }
}

/// <summary>
/// Turns samples into a finished WAV file. The whole signal is converted before the file is opened,
/// and the header can be written in one go because the length is already known.
/// </summary>
internal static class Wav
{
    /// <summary>Normalises to <paramref name="peak"/>, fades the ends, writes PCM16 mono.</summary>
    public static void Write(string path, float[] samples, float peak, bool fade)
    {
        // Finding the maximum throws on an empty array, so at least one sample is required.
        float max = samples.Max(MathF.Abs);
        // The gain works both ways, lifting quiet cues and lowering loud ones. Pure silence keeps
        // a gain of 1, which avoids dividing by zero.
        float gain = max > 0 ? peak / max : 1;
        // 1 ms in (the notes have their own attacks; a longer fade would blunt a click), 5 ms out.
        int fadeIn = fade ? Sounds.Rate / 1000 : 0;
        // At 44.1 kHz this is 220 samples, limited to a quarter of very short cues.
        int fadeOut = fade ? Math.Min(samples.Length / 4, Sounds.Rate / 200) : 0;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float g = gain;
            if (i < fadeIn) g *= (float)i / fadeIn;
            // The factor reaches exactly 0 on the last sample, so playback ends on silence.
            if (i >= samples.Length - fadeOut) g *= (float)(samples.Length - 1 - i) / fadeOut;
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * g * short.MaxValue), short.MinValue, short.MaxValue);
        }
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataBytes = pcm.Length * 2;
        w.Write("RIFF"u8);
        // The size field leaves out its own 4 bytes and the 4 before it: 36 bytes of remaining
        // header plus the data.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);           // PCM
        w.Write((short)1);           // mono
        w.Write(Sounds.Rate);
        w.Write(Sounds.Rate * 2);    // byte rate
        w.Write((short)2);           // block align
        w.Write((short)16);          // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        // BinaryWriter writes little-endian values, the byte order WAV expects.
        foreach (short s in pcm) w.Write(s);
    }
}
