/*
 * Tests how shader text is put together and whether its inputs match the names the engine uses.
 * The first tests call ShaderSource.Expand on small texts, with Files in place of a folder, and
 * compare the output exactly, including the #line directives. One test loads from a temporary
 * folder to fix the order in which includes are searched. The last two read the renderer's own
 * shaders as text, so they need no window: Declared collects names from the source by pattern,
 * Named collects them from constants, and the two sets must be equal.
 */
using System.Text.RegularExpressions;
using AulaVial.Engine.Raylib;

namespace AulaVial.Engine.Tests.Rendering;

public partial class ShaderSourceTests
{
    private static readonly Dictionary<string, string> Files = new()
    {
        ["a.glsl"] = "float a;\n",
        ["b.glsl"] = "#include \"a.glsl\"\nfloat b;\n",
        ["self.glsl"] = "#include \"self.glsl\"\nfloat s;\n",
    };

    /// <summary>
    /// A name missing from Files gives null, which Expand reports as a missing shader file.
    /// </summary>
    private static string Expand(string text, IReadOnlyDictionary<string, string>? defines = null) =>
        ShaderSource.Expand("main.fs", text, n => Files.GetValueOrDefault(n), defines);

    public static TheoryData<string, string> Cases => new()
    {
        // The included text in place, line numbers put back to the including file's after it.
        { "#version 330\n#include \"a.glsl\"\nvoid main() {}\n", "#version 330\n#line 1\nfloat a;\n#line 3\nvoid main() {}\n" },
        // Nested, and a file already included is left out the second time.
        { "#include \"b.glsl\"\n#include \"a.glsl\"\n", "#line 1\n#line 1\nfloat a;\n#line 2\nfloat b;\n#line 2\n" },
        // A file including itself is read once.
        { "  #include \"self.glsl\"\n", "#line 1\nfloat s;\n#line 2\n" },
        { "float plain;\r\nvoid main() {}", "float plain;\nvoid main() {}\n" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void IncludesAreReplacedByTheirFiles(string text, string expected) => Assert.Equal(expected, Expand(text));

    [Theory]
    [InlineData("#version 330\n\n#include \"none.glsl\"\n", "main.fs line 3: no shader file 'none.glsl' to include")]
    [InlineData("#include none.glsl\n", "main.fs line 1: an include names its file in double quotes")]
    [InlineData("#include \"\"\n", "main.fs line 1: an include names its file in double quotes")]
    [InlineData("#include \"b.glsl\"\n#include \"c.glsl\"\n", "main.fs line 2: no shader file 'c.glsl' to include")]
    public void ABadIncludeNamesTheFileAndLine(string text, string message) =>
        Assert.Equal(message, Assert.Throws<ShaderSourceException>(() => Expand(text)).Message);

    [Fact]
    public void DefinesFollowTheVersionLine()
    {
        var defines = new Dictionary<string, string> { ["MAX_LIGHTS"] = "8", ["SOFT"] = "1" };
        Assert.Equal("// lit\n#version 330\n#define MAX_LIGHTS 8\n#define SOFT 1\n#line 3\nuniform vec4 l[MAX_LIGHTS];\n",
            Expand("// lit\n#version 330\nuniform vec4 l[MAX_LIGHTS];\n", defines));
        // Without a version line there is no place for the defines, so this is an error. Without
        // defines the same kind of text passes.
        Assert.Throws<ShaderSourceException>(() => Expand("uniform vec4 l[MAX_LIGHTS];\n", defines));
    }

    [Fact]
    public void AFileFindsItsIncludesBesideItThenAmongTheSharedOnes()
    {
        var dir = Directory.CreateTempSubdirectory("aulavial-shaders-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "pass.fs"), "#version 330\n#include \"post.glsl\"\n#include \"mine.glsl\"\n");
            File.WriteAllText(Path.Combine(dir.FullName, "mine.glsl"), "uniform float _Mine;\n");
            // There is no post.glsl in the folder yet, so the shared one is used. Once a local one
            // is written, the second Load must pick that up instead.
            var text = ShaderSource.Load(Path.Combine(dir.FullName, "pass.fs"));
            Assert.Contains("uniform float _Mine;", text);
            Assert.Contains($"uniform sampler2D {PostInputs.Source};", text);
            // A file beside the shader wins over a shared one of the same name.
            File.WriteAllText(Path.Combine(dir.FullName, "post.glsl"), "// local\n");
            Assert.DoesNotContain(PostInputs.Source, ShaderSource.Load(Path.Combine(dir.FullName, "pass.fs")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Takes the name and stops before an array size, so l[MAX_LIGHTS] counts as l. The anchor at
    /// the line start skips declarations that are commented out with slashes.
    /// </summary>
    [GeneratedRegex(@"^\s*uniform\s+\w+\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex Uniform();

    [GeneratedRegex(@"^\s*in\s+\w+\s+(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex VertexInput();

    /// <summary>
    /// A name declared in several sources counts once, and ordinal order matches that of Named, so
    /// the sets can be compared directly.
    /// </summary>
    private static SortedSet<string> Declared(Regex pattern, params string[] sources) =>
        new(sources.SelectMany(s => pattern.Matches(s).Select(m => m.Groups[1].Value)), StringComparer.Ordinal);

    /// <summary>
    /// Reads the public constants by reflection. Exclusion is by field name, while the result holds
    /// the values, and a constant that is not excluded must be a string or the cast throws.
    /// </summary>
    private static SortedSet<string> Named(Type inputs, params string[] except) =>
        new(inputs.GetFields().Where(f => f.IsLiteral && !except.Contains(f.Name)).Select(f => (string)f.GetRawConstantValue()!), StringComparer.Ordinal);

    [Fact]
    public void EveryInputTheEngineNamesIsWhatItsShaderDeclares()
    {
        var litVertex = RaylibShaders.Source("lit.vs");
        var litFragment = RaylibShaders.Source("lit.fs", RaylibShaders.LitDefines);
        string[] streams = [nameof(MaterialInputs.Position), nameof(MaterialInputs.TexCoord), nameof(MaterialInputs.Normal), nameof(MaterialInputs.VertexColor)];
        // Equality works both ways: a uniform without a constant fails, and so does a constant
        // that no shader declares. The streams are vertex inputs rather than uniforms and are
        // compared next, and MaxLightsDefine is left out as well.
        Assert.Equal(Named(typeof(MaterialInputs), [.. streams, nameof(MaterialInputs.MaxLightsDefine)]), Declared(Uniform(), litVertex, litFragment));
        Assert.Equal(new SortedSet<string>(streams.Select(n => (string)typeof(MaterialInputs).GetField(n)!.GetRawConstantValue()!), StringComparer.Ordinal),
            Declared(VertexInput(), litVertex));
        Assert.Equal(Named(typeof(SkyInputs)), Declared(Uniform(), RaylibShaders.Source("sky.fs")));
        Assert.Equal(Named(typeof(RaylibSky.ViewInputs)), Declared(Uniform(), RaylibShaders.Source("skyview.fs")));
        Assert.Equal([MaterialInputs.ModelViewProjection], Declared(Uniform(), RaylibShaders.Source("screen.vs")));
        var post = ShaderSource.Shared("post.glsl")!;
        Assert.Equal(new SortedSet<string>([PostInputs.Source, PostInputs.Time, PostInputs.Resolution], StringComparer.Ordinal), Declared(Uniform(), post));
        // The coordinate passes from screen.vs to the post pass by name, so the out and the in
        // must be spelled alike for the two stages to link.
        Assert.Contains($"in vec2 {PostInputs.TexCoord};", post);
        Assert.Contains($"out vec4 {PostInputs.Result};", post);
        Assert.Contains($"out vec2 {PostInputs.TexCoord};", RaylibShaders.Source("screen.vs"));
    }

    [Fact]
    public void EveryShaderFileOfTheRendererIsWholeOnceItsIncludesAreIn()
    {
        var names = RaylibShaders.Names().ToList();
        Assert.Contains("lit.fs", names);
        // The .glsl files are pieces for including and need no version line of their own, so they
        // are passed over.
        foreach (var name in names.Where(n => !n.EndsWith(".glsl", StringComparison.Ordinal)))
        {
            var text = RaylibShaders.Source(name, RaylibShaders.LitDefines);
            Assert.StartsWith("#version 330\n", text);
            Assert.DoesNotContain("#include", text);
        }
    }
}
