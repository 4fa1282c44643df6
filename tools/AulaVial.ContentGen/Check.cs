/*
 * Validates the generated content folder and returns the problems as texts, an empty list meaning
 * that none was found. All runs the avatar, quiz, carousel and sound checks one after another on a
 * shared list, to which each appends what it finds. The JSON checks get their array from Load,
 * then go through its items with Keys, Picture and Answers. Sizes, cue names and the sample rate
 * come from the generator classes themselves, so those expectations follow the generator.
 */
using System.Text.Json;
using SkiaSharp;

namespace AulaVial.ContentGen;

/// <summary>
/// Checks the content folder against what the rounds expect of it: record fields by name, ids
/// equal to positions, answer counts, picture files and sizes, and sound formats.
/// </summary>
internal static class Check
{
    /// <summary>
    /// The order counts as well as the names, because Keys compares sequences.
    /// </summary>
    static readonly string[] QuizKeys = ["id", "roundNumber", "image", "question", "answerArray", "correctQuestionIndex"];
    static readonly string[] CarouselKeys = ["id", "roundNumber", "imageCorrect", "imageInCorrect", "hasQuestion", "question", "answerArray", "correctQuestionIndex"];

    /// <summary>Sounds the game needs besides the synthesized cues.</summary>
    public static readonly string[] VoiceFiles = ["gps_izquierda.wav", "gps_derecha.wav"];

    public static List<string> All(string content)
    {
        var problems = new List<string>();
        Avatars(content, problems);
        // The round stored in a quiz file is one less than the number in its name: ronda1 holds 0
        // and ronda4 holds 3.
        QuizFile(content, "ronda1.json", 0, problems);
        QuizFile(content, "ronda4.json", 3, problems);
        CarouselFile(content, problems);
        SoundFiles(content, problems);
        return problems;
    }

    /// <summary>
    /// Returns the root array, or null after adding the reason to problems; callers then skip the
    /// rest of that file's checks. A missing file, broken JSON and a root that is not an array are
    /// told apart in the message.
    /// </summary>
    static JsonElement? Load(string path, List<string> problems)
    {
        if (!File.Exists(path))
        {
            problems.Add($"{path} is missing");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                problems.Add($"{path}: not a JSON array");
                return null;
            }
            // The document is disposed on return and its elements die with it; the clone stays
            // usable.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            problems.Add($"{path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Stops at the first thing wrong with a picture: no name, no such file, then the wrong size.
    /// The where text says which record the problem belongs to.
    /// </summary>
    static void Picture(string dir, JsonElement name, int w, int h, string where, List<string> problems)
    {
        if (name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
        {
            problems.Add($"{where}: picture name missing");
            return;
        }
        string path = Path.Combine(dir, name.GetString()!);
        if (!File.Exists(path))
        {
            problems.Add($"{where}: {name.GetString()} does not exist");
            return;
        }
        // A codec tells the image size without decoding the pixels, and Create gives null for a
        // file it cannot read.
        using var codec = SKCodec.Create(path);
        if (codec is null || codec.Info.Width != w || codec.Info.Height != h)
        {
            problems.Add($"{where}: {name.GetString()} is not a {w}×{h} PNG");
        }
    }

    static void Keys(JsonElement item, string[] keys, string where, List<string> problems)
    {
        var names = item.EnumerateObject().Select(p => p.Name).ToList();
        // Extra, missing, renamed and reordered fields all fail this comparison.
        if (!names.SequenceEqual(keys))
        {
            problems.Add($"{where}: fields are [{string.Join(", ", names)}], expected [{string.Join(", ", keys)}]");
        }
    }

    /// <summary>
    /// For count = 2 the right index may be 0 or 1. The three tests are independent, so one record
    /// can add several problems.
    /// </summary>
    static void Answers(JsonElement item, int count, string where, List<string> problems)
    {
        var answers = item.GetProperty("answerArray");
        if (answers.ValueKind != JsonValueKind.Array || answers.GetArrayLength() != count
            || answers.EnumerateArray().Any(a => a.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(a.GetString())))
        {
            problems.Add($"{where}: answerArray must hold {count} non-empty texts");
        }
        int correct = item.GetProperty("correctQuestionIndex").GetInt32();
        if (correct < 0 || correct >= count)
        {
            problems.Add($"{where}: correctQuestionIndex {correct} out of 0..{count - 1}");
        }
        if (string.IsNullOrWhiteSpace(item.GetProperty("question").GetString()))
        {
            problems.Add($"{where}: question is empty");
        }
    }

    static void Avatars(string content, List<string> problems)
    {
        string dir = Path.Combine(content, "Avatars");
        if (Load(Path.Combine(dir, "avatars.json"), problems) is not { } list) return;
        int n = list.GetArrayLength();
        // An odd number cannot be split into two equal pages.
        if (n < 12 || n % 2 != 0) problems.Add($"avatars.json: {n} avatars, expected at least 12 in two equal pages");
        int pos = 0;
        foreach (var a in list.EnumerateArray())
        {
            // Incremented before use because avatar ids start at 1, while the reported index
            // starts at 0: the first record is avatars.json[0] with id 1.
            pos++;
            string where = $"avatars.json[{pos - 1}]";
            Keys(a, ["id", "name"], where, problems);
            if (a.GetProperty("id").GetInt32() != pos) problems.Add($"{where}: id should be {pos}");
            var name = a.GetProperty("name");
            // The record holds the name without extension but Picture takes a JSON string, so
            // avatar_01 is rewrapped as "avatar_01.png". The ContentGen prefix is needed because
            // plain Avatars means this method here.
            Picture(dir, JsonDocument.Parse($"\"{name.GetString()}.png\"").RootElement, ContentGen.Avatars.Size, ContentGen.Avatars.Size, where, problems);
        }
    }

    /// <summary>
    /// Unlike avatars, quiz ids start at 0, so pos serves as both the expected id and the reported
    /// index.
    /// </summary>
    static void QuizFile(string content, string file, int round, List<string> problems)
    {
        string dir = Path.Combine(content, "Quiz");
        if (Load(Path.Combine(dir, file), problems) is not { } list) return;
        if (list.GetArrayLength() != 10) problems.Add($"{file}: {list.GetArrayLength()} questions, expected 10");
        var corrects = new HashSet<int>();
        int pos = 0;
        foreach (var q in list.EnumerateArray())
        {
            string where = $"{file}[{pos}]";
            Keys(q, QuizKeys, where, problems);
            if (q.GetProperty("id").GetInt32() != pos) problems.Add($"{where}: id should be {pos}");
            if (q.GetProperty("roundNumber").GetInt32() != round) problems.Add($"{where}: roundNumber should be {round}");
            Picture(dir, q.GetProperty("image"), Quiz.Width, Quiz.Height, where, problems);
            Answers(q, 3, where, problems);
            corrects.Add(q.GetProperty("correctQuestionIndex").GetInt32());
            pos++;
        }
        // With indices in 0..2, three distinct values mean that each position is right at least
        // once in the file.
        if (corrects.Count < 3) problems.Add($"{file}: the right answer should not always sit in the same place");
    }

    static void CarouselFile(string content, List<string> problems)
    {
        string dir = Path.Combine(content, "Carousel");
        if (Load(Path.Combine(dir, "carrusel.json"), problems) is not { } list) return;
        if (list.GetArrayLength() != 8) problems.Add($"carrusel.json: {list.GetArrayLength()} pictures, expected 8");
        int pos = 0, defective = 0;
        foreach (var c in list.EnumerateArray())
        {
            string where = $"carrusel.json[{pos}]";
            Keys(c, CarouselKeys, where, problems);
            if (c.GetProperty("id").GetInt32() != pos) problems.Add($"{where}: id should be {pos}");
            if (c.GetProperty("roundNumber").GetInt32() != 1) problems.Add($"{where}: roundNumber should be 1");
            Picture(dir, c.GetProperty("imageCorrect"), Carousel.Width, Carousel.Height, where, problems);
            Picture(dir, c.GetProperty("imageInCorrect"), Carousel.Width, Carousel.Height, where, problems);
            string? a = c.GetProperty("imageCorrect").GetString(), b = c.GetProperty("imageInCorrect").GetString();
            // Picture has already reported missing files, so these are passed over here. Equal
            // bytes mean that the defect left no trace in the drawing.
            if (a is not null && b is not null && File.Exists(Path.Combine(dir, a)) && File.Exists(Path.Combine(dir, b))
                && File.ReadAllBytes(Path.Combine(dir, a)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dir, b))))
            {
                problems.Add($"{where}: the correct and defective pictures are identical");
            }
            if (c.GetProperty("hasQuestion").GetBoolean()) defective++;
            Answers(c, 2, where, problems);
            pos++;
        }
        // Fails when the pictures are all of one kind, and for an empty array too, where both
        // counts are 0.
        if (defective == 0 || defective == pos) problems.Add("carrusel.json: needs both defective and defect-free pictures");
    }

    static void SoundFiles(string content, List<string> problems)
    {
        string dir = Path.Combine(content, "Sounds");
        // The cues bring their own loop flag; the voice files are entered as not looping, so the
        // limit on length applies to them as well.
        foreach (var (file, loop) in Sounds.All.Select(c => (c.File, c.Loop)).Concat(VoiceFiles.Select(f => (f, false))))
        {
            string path = Path.Combine(dir, file);
            if (!File.Exists(path))
            {
                problems.Add($"Sounds/{file} is missing");
                continue;
            }
            if (WavProblem(path, loop) is { } p) problems.Add($"Sounds/{file}: {p}");
        }
    }

    /// <summary>
    /// Walks the chunks of a WAV file and returns the first problem found, or null if the sound
    /// passes. The verdict falls at the data chunk, so the fmt chunk has to come before it;
    /// otherwise the format values are still 0 and are reported as wrong.
    /// </summary>
    static string? WavProblem(string path, bool loop)
    {
        byte[] bytes = File.ReadAllBytes(path);
        if (bytes.Length < 44 || bytes[0] != 'R' || bytes[8] != 'W') return "not a RIFF/WAVE file";
        // Chunks begin after the 12 bytes of RIFF, size and WAVE. Each has a 4-byte name and a
        // 4-byte size, which the loop condition makes sure can still be read.
        int pos = 12;
        short format = 0, channels = 0, bits = 0;
        int rate = 0;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ")
            {
                format = BitConverter.ToInt16(bytes, pos + 8);
                channels = BitConverter.ToInt16(bytes, pos + 10);
                rate = BitConverter.ToInt32(bytes, pos + 12);
                bits = BitConverter.ToInt16(bytes, pos + 22);
            }
            else if (id == "data")
            {
                if (format != 1 || channels != 1 || rate != Sounds.Rate || bits != 16)
                {
                    return $"format {format}, {channels} ch, {rate} Hz, {bits} bit; expected PCM mono 44100 Hz 16 bit";
                }
                // The declared size is capped at the bytes really present, then halved because a
                // 16-bit sample takes two. At 44100 Hz, 132300 samples last exactly 3 s and still
                // pass.
                int n = Math.Min(size, bytes.Length - pos - 8) / 2;
                double seconds = (double)n / rate;
                if (!loop && seconds > 3) return $"{seconds:0.00} s long; cues should be short";
                short first = BitConverter.ToInt16(bytes, pos + 8), last = BitConverter.ToInt16(bytes, pos + 8 + (n - 1) * 2);
                // Applies to loops too, where a jump at the seam would be heard. The cast to int
                // matters: Math.Abs on the short -32768 throws, since 32768 does not fit in a
                // short.
                if (Math.Abs((int)first) > 600 || Math.Abs((int)last) > 600) return "does not start and end near silence (clicks)";
                int peak = 0;
                for (int i = 0; i < n; i++) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, pos + 8 + i * 2)));
                // A peak from 3000 to 32699 is accepted; full scale is 32767.
                if (peak >= 32700) return "clips";
                if (peak < 3000) return "nearly silent";
                return null;
            }
            // Chunks are padded to an even length and the padding is not counted in size: a chunk
            // of 5 bytes moves pos by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        return "no data chunk";
    }
}
