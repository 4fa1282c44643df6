using AulaVial.Engine;
using AulaVial.Data;

namespace AulaVial.Car.Brake;

/// <summary>
/// The drunk-vision shader shipped in Content/Shaders: five full-screen passes, 0 colour shift,
/// 1 rotated double image, 2 split double image, 3 eyelids, 4 ghosting and waving.
/// </summary>
public static class DrunkShader
{
    public const string MaterialName = "DrunkEffect";

    public static readonly string[] PassFiles =
    [
        "drunk0_colourshift.fs", "drunk1_rotated.fs", "drunk2_split.fs", "drunk3_eyelids.fs", "drunk4_ghostwave.fs",
    ];

    private static readonly Lazy<string[]> Sources = new(() =>
        PassFiles.Select(f => ShaderSource.Load(Path.Combine(ContentLibrary.Root, "Shaders", f))).ToArray());

    /// <summary>A new material (its parameters are its own) over the shared pass sources.</summary>
    public static PostMaterial Create() => new(MaterialName, Sources.Value);
}
