/*
 * Compiles the renderer's shaders in a real window and checks the slots that drawing relies on.
 * The test registers a scene holding a Probe, and host.Run drives it; the Probe's Start loads the
 * shaders, writes one line per check to Found and asks the host to close. After the host is gone
 * the test reads Found, where each line has to end in ": True".
 */
using AulaVial.Engine.Raylib;
using Raylib_cs;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>The renderer's shaders compile and every slot Raylib draws through is bound to the engine's name. Needs a display.</summary>
[Collection(WindowCollection.Name)]
public class ShaderWindowTests
{
    private const string FontDir = "/usr/share/fonts/truetype/dejavu/";

    private sealed class Probe : Component
    {
        /// <summary>
        /// Set by the scene builder right after AddComponent, so it has to be in place before Start
        /// runs.
        /// </summary>
        public RaylibHost Host2 = null!;
        public readonly List<string> Found = [];

        protected override void Start()
        {
            void Check(string what, Shader s, params ShaderLocationIndex[] slots)
            {
                // Raylib falls back to its default shader when a compile fails, so the id tells
                // success from failure. Results are collected instead of asserted, which lets one
                // run list each failure.
                Found.Add($"{what} compiled: {s.Id != Rlgl.GetShaderIdDefault()}");
                foreach (var slot in slots) Found.Add($"{what} {slot}: {RaylibShaders.Slot(s, slot) >= 0}");
                // Comes last, because the slots are read from the shader before it is released.
                Raylib_cs.Raylib.UnloadShader(s);
            }
            // The program with all it can compute: a plainer one leaves out what it does not read (the texture, the world position).
            var everything = new Dictionary<string, string>(RaylibShaders.LitDefines)
            {
                ["LIGHTS"] = "2", ["FOG"] = "1", ["TEXTURED"] = "1", ["SPECULAR"] = "1", ["RETRO"] = "1", ["SHEEN"] = "1",
                ["DOUBLE_SIDED"] = "1", ["BLENDED"] = "1",
            };
            Check("lit", RaylibShaders.LoadLit(everything), ShaderLocationIndex.MatrixMvp, ShaderLocationIndex.MatrixModel,
                ShaderLocationIndex.MatrixNormal, ShaderLocationIndex.ColorDiffuse, ShaderLocationIndex.MapAlbedo);
            // The sky's rectangle is given in clip space: it draws through no matrix.
            Check("sky", RaylibShaders.LoadSky());
            Check("sky view", RaylibSky.LoadView());
            Check("post", RaylibShaders.LoadPost("copy", "#version 330\n#include \"post.glsl\"\nvoid main() { finalColor = texture(texture0, fragTexCoord); }\n"),
                ShaderLocationIndex.MatrixMvp, ShaderLocationIndex.MapAlbedo);
            // Each thing a material or a sky can ask for compiles alone and with lamps.
            string[] features = ["UNLIT", "TEXTURED", "SPECULAR", "RETRO", "SHEEN", "DOUBLE_SIDED", "BLENDED"];
            foreach (var lights in new[] { "0", "1", "8" })
            {
                foreach (var feature in features.Append("FOG").Append(""))
                {
                    // Works on a copy, so the shared LitDefines stay as they are. The indexer
                    // replaces a key that is already there, where Add would throw.
                    var d = new Dictionary<string, string>(RaylibShaders.LitDefines) { ["LIGHTS"] = lights };
                    if (feature == "FOG") d["FOG"] = "3";
                    else if (feature.Length > 0) d[feature] = "1";
                    Check($"lit {feature} {lights} lamps", RaylibShaders.LoadLit(d));
                }
            }
            // Each of the four bits switches one part on, giving all 16 combinations: 5 is binary
            // 0101, which is CLOUDS and GLOW, and 0 is the sky with none of them.
            for (int sky = 0; sky < 16; sky++)
            {
                var d = new Dictionary<string, string>();
                string[] parts = ["CLOUDS", "STARS", "GLOW", "FOG"];
                for (int b = 0; b < 4; b++)
                    if ((sky & (1 << b)) != 0) d[parts[b]] = "1";
                Check($"sky {string.Join("+", d.Keys)}", RaylibShaders.LoadSky(d));
            }
            // Lets host.Run return, so that the test can go on to its assertions.
            Host2.RequestClose();
        }
    }

    [SkippableFact]
    public void TheRenderersShadersCompileWithTheirInputsBound()
    {
        WindowCollection.SkipWithoutDisplay();
        Probe? probe = null;
        // The block closes the window before the assertions, which need just the strings in Found.
        using (var host = new RaylibHost(new HostOptions
        {
            Title = "AulaVial shader test", Width = 320, Height = 180, LogToConsole = false,
            FontPath = FontDir + "DejaVuSans.ttf", BoldFontPath = FontDir + "DejaVuSans-Bold.ttf",
            HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(),
        }))
        {
            host.Scenes.Register("Probe", s =>
            {
                probe = s.CreateObject("Probe").AddComponent<Probe>();
                probe.Host2 = host;
            });
            host.LoadFirstScene("Probe");
            host.Run();
        }
        Assert.NotNull(probe);
        Assert.All(probe!.Found, line => Assert.EndsWith(": True", line));
        // The named checks give 6 lines for lit, 1 for sky, 1 for the sky view and 3 for post, 11
        // in all. Then come 3 lamp counts times 9 variants (seven features, FOG and none) and 16
        // skies, 54 together. Without this count an empty or cut-off list would pass the check
        // above, so a new Check or slot must change the sum.
        Assert.Equal(11 + 3 * 9 + 16, probe.Found.Count);
    }
}
