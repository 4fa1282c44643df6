namespace AulaVial.Engine;

/// <summary>Images a post effect's steps read and write.</summary>
public enum PostImage
{
    /// <summary>The frame as drawn (or as the previous effect left it). Read only.</summary>
    Frame,

    /// <summary>Screen-size intermediate images, made for the effect and released after it.</summary>
    A,
    B,
    C,

    /// <summary>The effect's result: the window, or the next effect's <see cref="Frame"/>. Write only.</summary>
    Screen,

    /// <summary>
    /// An intermediate image of half the screen's width and height: a pass drawn into it costs a quarter of a
    /// full one. For a picture about to be blurred anyway; read, it fills the screen filtered.
    /// </summary>
    Half,
}

/// <summary>One step of a post effect: draw <see cref="Source"/> into <see cref="Target"/> with pass <see cref="Pass"/>.</summary>
public readonly record struct PostStep(int Pass, PostImage Source, PostImage Target)
{
    /// <summary>The rows the pass draws, the others filled with one colour; null: every row.</summary>
    public PostRows? Rows { get; init; }

    public override string ToString() => $"{Source}→{Target} pass {Pass}";
}

/// <summary>
/// The rows of the image a step's pass draws, as fractions of its height from the bottom (the y of
/// <see cref="PostInputs.TexCoord"/>); every row outside them is filled with <see cref="Fill"/>. For a
/// pass that leaves one plain colour over whole rows (eyelids shut over the top and the bottom):
/// a software rasteriser runs both sides of a branch, but a pixel outside the drawn quad costs nothing.
/// The pass must give exactly <see cref="Fill"/> there, or the look changes.
/// </summary>
public readonly record struct PostRows(float Bottom, float Top, Color Fill)
{
    /// <summary>Whole pixel rows [first, end) from the bottom of an image <paramref name="height"/> high, every row the fractions touch.</summary>
    public (int First, int End) PixelRows(int height) =>
        (Math.Clamp((int)MathF.Floor(Bottom * height), 0, height), Math.Clamp((int)MathF.Ceiling(Top * height), 0, height));
}

/// <summary>
/// A full-screen effect on a camera, run after the scene is drawn and before the widgets. It
/// draws with <see cref="Material"/>'s passes in the order of <see cref="Steps"/>; with no
/// steps, every pass runs once in pass order, each reading the previous one's result, the last
/// writing the screen. Several effects on a camera run in component order. The effect runs
/// while the component is enabled; set parameters and steps each frame (LateUpdate) as needed.
/// </summary>
public class PostEffect : Component
{
    public PostMaterial? Material { get; set; }

    /// <summary>The steps of one frame, in order. Change them freely between frames.</summary>
    public List<PostStep> Steps { get; } = new();

    /// <summary>Replaces the steps (for example Frame→A pass 0, A→B pass 1, B→Screen pass 4).</summary>
    public void SetSteps(params PostStep[] steps)
    {
        Steps.Clear();
        Steps.AddRange(steps);
    }

    /// <summary>The steps this frame will run: <see cref="Steps"/>, or every pass in order when there are none.</summary>
    public void GetSteps(List<PostStep> into)
    {
        into.Clear();
        if (Steps.Count > 0)
        {
            into.AddRange(Steps);
            return;
        }
        int n = Material?.PassCount ?? 0;
        for (int p = 0; p < n; p++)
        {
            var src = p == 0 ? PostImage.Frame : (p % 2 == 1 ? PostImage.A : PostImage.B);
            var dst = p == n - 1 ? PostImage.Screen : (p % 2 == 0 ? PostImage.A : PostImage.B);
            into.Add(new PostStep(p, src, dst));
        }
    }

    /// <summary>
    /// Why the steps cannot run as given, or null when they can: a pass the material lacks, reading
    /// the screen or an image not yet written this frame, writing the frame or the image being read,
    /// or never writing the screen. The renderers skip an effect whose steps are wrong and log why once.
    /// </summary>
    public string? Validate()
    {
        var steps = new List<PostStep>();
        GetSteps(steps);
        return Check(Material, steps);
    }

    internal static string? Check(PostMaterial? material, List<PostStep> steps)
    {
        if (material == null) return "no material";
        if (steps.Count == 0) return "no steps";
        Span<bool> written = stackalloc bool[6];
        written[(int)PostImage.Frame] = true;
        bool screen = false;
        foreach (var s in steps)
        {
            if (s.Pass < 0 || s.Pass >= material.PassCount) return $"step {s}: the material has passes 0 to {material.PassCount - 1}";
            if (s.Source == PostImage.Screen) return $"step {s}: the screen cannot be read";
            if (!written[(int)s.Source]) return $"step {s}: {s.Source} is read before it is written";
            if (s.Target == PostImage.Frame) return $"step {s}: the frame cannot be written";
            if (s.Target == s.Source) return $"step {s}: reads and writes the same image";
            if (s.Rows is { } rows && !(rows.Bottom >= 0 && rows.Bottom <= rows.Top && rows.Top <= 1))
                return $"step {s}: rows {rows.Bottom} to {rows.Top} are not within 0 to 1, bottom first";
            if (screen) return $"step {s}: comes after the screen was written";
            written[(int)s.Target] = true;
            if (s.Target == PostImage.Screen) screen = true;
        }
        return screen ? null : "no step writes the screen";
    }
}
