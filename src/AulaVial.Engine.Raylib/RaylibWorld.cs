using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// Draws the 3D part of a <see cref="RenderFrame"/> into the current target: opaque meshes near to
/// far, the sky behind them, blended meshes far to near, world texts, billboards, lines and particle fields.
/// The scene's axes are +X right, +Y up, +Z forward (the picture's right is the camera's +X);
/// OpenGL looks down −Z, so the view flips Z, which turns the winding round: the pass culls
/// OpenGL's front faces, which are the meshes' back faces.
/// </summary>
internal sealed unsafe class RaylibWorld : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly RaylibTextures _textures;
    private readonly RaylibFonts _fonts;
    private readonly RaylibMeshes _meshes = new();
    private readonly RaylibLitShader _lit;
    private readonly RaylibSky _sky = new();
    /// <summary>
    /// One material is reused for all meshes; DrawMeshes overwrites its albedo colour and texture
    /// before each draw.
    /// </summary>
    private RMaterial _material;

    public RaylibWorld(RaylibTextures textures, RaylibFonts fonts, Logger log)
    {
        _textures = textures;
        _fonts = fonts;
        _lit = new RaylibLitShader(log);
        if (!_lit.Valid) log.Error("The lighting shader did not compile; meshes are drawn unlit.");
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
    }

    public RaylibMeshes Meshes => _meshes;

    public RaylibSky Sky => _sky;

    /// <summary>Before the frame's target is bound: the sky's kept image drawn again if it changed.</summary>
    public void PrepareSky(RenderFrame f, int width, int height, float time, QualityLevel quality)
    {
        if (f.Settings?.Sky is { } sky && f.Camera != null) _sky.Prepare(f, sky, width, height, time, quality);
    }

    /// <summary>Draws the frame's world; the target was cleared by the caller.</summary>
    public void Draw(RenderFrame f, int width, int height, float time, QualityLevel quality = QualityLevel.High)
    {
        var cam = f.Camera!;

        var view = cam.ViewMatrix * Matrix4x4.CreateScale(1, 1, -1);
        float aspect = (float)width / Math.Max(1, height);
        var proj = Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, aspect, cam.NearClip, cam.FarClip);

        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        _lit.SetFrame(f);
        DrawMeshes(f.Opaque, blended: false);
        // The sky behind what is drawn: only the pixels no opaque mesh covers run its shader.
        if (f.Settings?.Sky is { } sky) _sky.Draw(f, sky, width, height, time, quality);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawMeshes(f.Blended, blended: true);

        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < f.Texts.Count; i++) DrawText(f, f.Texts[i]);
        for (int i = 0; i < f.Billboards.Count; i++) DrawBillboard(f, f.Billboards[i]);
        for (int i = 0; i < f.Lines.Count; i++) DrawLines(f, f.Lines[i]);
        for (int i = 0; i < f.Particles.Count; i++) DrawParticles(f, f.Particles[i]);
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndBlendMode();

        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndMode3D();
        _meshes.EndFrame();
    }

    private float[] _keys = new float[256];
    private int[] _order = new int[256];

    // Opaque meshes nearest first, each by its far side: what stands in front is drawn before what
    // it hides, so the hidden pixels fail the depth test before the lighting is computed for them,
    // and the ground and hills, reaching to the horizon, come last. The picture is the same in any order.
    private void SortNearFirst(List<MeshItem> items)
    {
        int n = items.Count;
        if (_keys.Length < n)
        {
            _keys = new float[n * 2];
            _order = new int[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            _keys[i] = items[i].Depth + items[i].Radius;
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, n);
    }

    private void DrawMeshes(List<MeshItem> items, bool blended)
    {
        Material? last = null;
        bool? culling = true;
        int blend = -1;
        if (!blended) SortNearFirst(items);
        for (int k = 0; k < items.Count; k++)
        {
            var item = items[blended ? k : _order[k]];
            var m = item.Material;
            if (item.Mesh.VertexCount == 0) continue;
            _material.Shader = _lit.Use(m, item.Lights);
            if (!ReferenceEquals(m, last))
            {
                last = m;
                if (culling != !m.DoubleSided)
                {
                    culling = !m.DoubleSided;
                    if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
                    else Rlgl.EnableBackfaceCulling();
                }
                if (blended)
                {
                    int want = m.Additive ? (int)BlendMode.Additive : (int)BlendMode.Alpha;
                    if (want != blend)
                    {
                        Raylib_cs.Raylib.BeginBlendMode((BlendMode)want);
                        blend = want;
                    }
                }
            }
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToR(m.Color);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture != null
                ? _textures.Get(m.Texture)
                : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib_cs.Raylib.DrawMesh(_meshes.Get(item.Mesh), _material, Matrix4x4.Transpose(item.World));
        }
        if (culling != true) Rlgl.EnableBackfaceCulling();
        if (blended) Raylib_cs.Raylib.BeginBlendMode(BlendMode.Alpha);
    }

    /// <summary>Fog at a world point, as the mesh shader would apply it: (fog colour, share of the own colour kept).</summary>
    private static (Color Fog, float Keep) FogAt(RenderFrame f, Vector3 p, bool fogged)
    {
        var s = f.Settings;
        if (!fogged || s is not { Fog: true }) return (Color.Clear, 1);
        return (s.FogColor, s.Visibility(Vector3.Distance(p, f.Camera!.Position)));
    }

    /// <summary>
    /// The light on painted letters at a point, each channel at most 1: the sky's and the sun's (a
    /// clear or cloudy day gives full colour) and every lamp that reaches it, nothing more.
    /// </summary>
    internal static Color LightAt(RenderFrame f, Vector3 p)
    {
        const float paint = 1.4f; // daylight on a sign is its full colour
        var a = f.Settings?.AmbientColor ?? RenderSettings.DefaultAmbient;
        float r = a.r, g = a.g, b = a.b;
        if (f.Sun is { } sun)
        {
            r += sun.Color.r * sun.Intensity * 0.8f;
            g += sun.Color.g * sun.Intensity * 0.8f;
            b += sun.Color.b * sun.Intensity * 0.8f;
        }
        for (int i = 0; i < f.LocalLights.Count; i++)
        {
            var l = f.LocalLights[i];
            float k = l.Reach(p) * l.Intensity;
            if (k <= 0) continue;
            r += l.Color.r * k;
            g += l.Color.g * k;
            b += l.Color.b * k;
        }
        return new Color(MathF.Min(1, r * paint), MathF.Min(1, g * paint), MathF.Min(1, b * paint));
    }

    /// <summary>
    /// Mixes towards the fog colour and leaves alpha alone. With a channel of 0.2, fog of 0.8 and a
    /// keep of 0.25, the result is 0.8 + (0.2 − 0.8) × 0.25 = 0.65.
    /// </summary>
    private static RColor Fogged(Color c, (Color Fog, float Keep) fog) =>
        fog.Keep >= 1 ? ToR(c) : ToR(new Color(
            fog.Fog.r + (c.r - fog.Fog.r) * fog.Keep, fog.Fog.g + (c.g - fog.Fog.g) * fog.Keep,
            fog.Fog.b + (c.b - fog.Fog.b) * fog.Keep, c.a));

    private void DrawText(RenderFrame f, WorldText t)
    {
        var font = _fonts.For(t.Bold);
        var text = t.Value;
        float scale = t.Size / font.BaseSize;
        float lineHeight = t.Size * 1.2f;

        // Block size for the alignment.
        int lines = 1;
        float width = 0, line = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; width = MathF.Max(width, line); line = 0; continue; }
            line += _fonts.Advance(ch, t.Size, t.Bold);
        }
        width = MathF.Max(width, line);
        float height = lines * lineHeight;
        int col = (int)t.Alignment % 3, row = (int)t.Alignment / 3;

        var world = t.Transform.WorldMatrix;
        if (t.Billboard)
            world = Matrix4x4.CreateFromQuaternion(f.Camera!.Transform.WorldRotation) * Matrix4x4.CreateTranslation(t.Transform.WorldPosition);
        var tint = t.Lit ? LightAt(f, t.Transform.WorldPosition) : Color.White;
        var color = Fogged(new Color(t.Color.r * tint.r, t.Color.g * tint.g, t.Color.b * tint.b, t.Color.a), FogAt(f, t.Transform.WorldPosition, t.Fog));

        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float top = height * (1 - row * 0.5f);
        int start = 0;
        for (int li = 0; li < lines; li++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            float lw = 0;
            for (int k = start; k < end; k++) lw += _fonts.Advance(text[k], t.Size, t.Bold);
            // Lines align inside the block the same way the block sits on the origin.
            float x = -width * col * 0.5f + (width - lw) * col * 0.5f;
            float y = top - li * lineHeight;
            for (int k = start; k < end; k++)
            {
                char ch = text[k];
                int gi = Raylib_cs.Raylib.GetGlyphIndex(font, ch);
                var g = font.Glyphs[gi];
                var r = font.Recs[gi];
                if (ch != ' ' && r.Width > 0)
                {
                    float x0 = x + g.OffsetX * scale, x1 = x0 + r.Width * scale;
                    float y0 = y - g.OffsetY * scale, y1 = y0 - r.Height * scale;
                    float u0 = r.X / font.Texture.Width, u1 = (r.X + r.Width) / font.Texture.Width;
                    float v0 = r.Y / font.Texture.Height, v1 = (r.Y + r.Height) / font.Texture.Height;
                    Vertex(world, x0, y0, u0, v0);
                    Vertex(world, x0, y1, u0, v1);
                    Vertex(world, x1, y1, u1, v1);
                    Vertex(world, x1, y0, u1, v0);
                }
                x += _fonts.Advance(ch, t.Size, t.Bold);
            }
            start = end + 1;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Matrix4x4 world, float x, float y, float u, float v)
    {
        // The batch shares one model-view matrix, so the text's own transform is applied here. The
        // texture coordinate has to be set before the vertex, which picks up the current one.
        var p = Vector3.Transform(new Vector3(x, y, 0), world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawBillboard(RenderFrame f, Billboard b)
    {
        var rot = f.Camera!.Transform.WorldRotation;
        // Half extents along the camera's own axes keep the quad parallel to the picture plane
        // wherever it stands.
        var right = Vector3.Transform(Vector3.UnitX, rot) * (b.Size.X / 2);
        var up = Vector3.Transform(Vector3.UnitY, rot) * (b.Size.Y / 2);
        var c = b.Transform.WorldPosition;
        // An additive billboard is not fogged: mixing in the fog colour would add that colour to
        // the picture behind it.
        var color = Fogged(b.Color, FogAt(f, c, !b.Additive));
        if (b.Additive) Raylib_cs.Raylib.BeginBlendMode(BlendMode.Additive);
        uint tex = b.Texture != null ? _textures.Get(b.Texture).Id : Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(c - right + up, 0, 0);
        Corner(c - right - up, 0, 1);
        Corner(c + right - up, 1, 1);
        Corner(c + right + up, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (b.Additive)
        {
            // The queued quad must go out while additive blending is still in force.
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.BeginBlendMode(BlendMode.Alpha);
        }
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void DrawLines(RenderFrame f, LineSet ls)
    {
        // Line width is GL state read at the flush, not stored per vertex, so earlier items are
        // flushed before it changes and these lines before it goes back to 1.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(ls.Width);
        var world = ls.Transform.WorldMatrix;
        Rlgl.Begin(DrawMode.Lines);
        var segs = ls.Segments;
        for (int i = 0; i < segs.Count; i++)
        {
            var s = segs[i];
            var a = ls.WorldSpace ? s.From : Vector3.Transform(s.From, world);
            var b = ls.WorldSpace ? s.To : Vector3.Transform(s.To, world);
            // Each segment gets a single colour, fogged at its midpoint, so a long segment shows
            // no gradient.
            var c = Fogged(s.Color, FogAt(f, (a + b) / 2, true));
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1);
    }

    private static void DrawParticles(RenderFrame f, ParticleField pf)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(pf.Width);
        // The whole field shares one fog value, taken at its transform's position and not per
        // particle.
        var color = Fogged(pf.Color, FogAt(f, pf.Transform.WorldPosition, true));
        var v = pf.Velocity;
        // The tail points back along the path: velocity (0, −10, 0) with a streak length of 0.5
        // gives (0, 0.5, 0). Near zero speed there is no direction to divide out, so a short
        // upright line is used.
        float speed = v.Length();
        // A dot is a streak one centimetre long, so both draw as lines in one batch.
        var tail = speed > 1e-4f ? -v / speed * MathF.Max(pf.StreakLength, 0.01f) : new Vector3(0, 0.01f, 0);
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < pf.Count; i++)
        {
            var p = pf.ParticlePosition(i);
            var q = p + tail;
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
            Rlgl.Vertex3f(q.X, q.Y, q.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1);
    }

    internal static RColor ToR(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _sky.Dispose();
        // Only the map array is freed. UnloadMaterial would also unload the shader and the bound
        // textures, which belong to _lit and the texture cache.
        Raylib_cs.Raylib.MemFree(_material.Maps);
        _lit.Dispose();
    }
}
