using AulaVial.Engine;
using AulaVial.Data;

namespace AulaVial.Car.Brake;

/// <summary>
/// The drunk-vision shader shipped in Content/Shaders: five full-screen passes, 0 colour shift,
/// 1 rotated double image, 2 split double image, 3 eyelids, 4 ghosting and waving, and the runs of
/// them a renderer may draw as one (0 then 1, 0 then 2, 4 then 3).
/// </summary>
public static class DrunkShader
{
    public const string MaterialName = "DrunkEffect";

    public static readonly string[] PassFiles =
    [
        "drunk0_colourshift.fs", "drunk1_rotated.fs", "drunk2_split.fs", "drunk3_eyelids.fs", "drunk4_ghostwave.fs",
    ];

    /// <summary>Runs of passes drawn as one where the frame allows: the shift with either double image, the ghosting with the eyelids.</summary>
    public static readonly (int[] Passes, string File)[] FusionFiles =
    [
        ([0, 1], "drunk01_shift_rotated.fs"), ([0, 2], "drunk02_shift_split.fs"), ([4, 3], "drunk43_ghostwave_eyelids.fs"),
    ];

    private static string Load(string file) => ShaderSource.Load(Path.Combine(ContentLibrary.Root, "Shaders", file));

    private static readonly Lazy<string[]> Sources = new(() => PassFiles.Select(Load).ToArray());

    private static readonly Lazy<string[]> Fusions = new(() => FusionFiles.Select(f => Load(f.File)).ToArray());

    /// <summary>A new material (its parameters are its own) over the shared pass sources.</summary>
    public static PostMaterial Create()
    {
        var m = new PostMaterial(MaterialName, Sources.Value);
        for (int i = 0; i < FusionFiles.Length; i++) m.Fuse(FusionFiles[i].Passes, Fusions.Value[i]);
        return m;
    }
}
