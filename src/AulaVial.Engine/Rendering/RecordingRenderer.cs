/*
 * Turns the scene state that RenderFrame gathers into a DrawnFrame of names, values and
 * references, with no drawing. Render collects first and records second, since Record only reads
 * what Collect left in the shared frame. Record then converts each kind of item, through MeshOf,
 * LightOf and LinesOf where more than a plain copy of fields is needed.
 */
namespace AulaVial.Engine;

/// <summary>
/// A headless renderer that records what each frame would draw (see <see cref="DrawnFrame"/>),
/// read from the same scene state as the windowed renderer. Install it on a headless host with
/// <see cref="HeadlessHost.RecordDrawing"/>; <see cref="Last"/> is the latest frame.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    /// <summary>
    /// Cleared and refilled by each Collect, so a DrawnFrame must not hold any of its lists.
    /// </summary>
    private readonly RenderFrame _frame = new();

    /// <summary>The most recent frame, or null before the first.</summary>
    public DrawnFrame? Last { get; private set; }

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount { get; private set; }

    public void Render(GameHost host)
    {
        _frame.Collect(host);
        Last = Record(_frame, host.Clock.FrameCount);
        FrameCount++;
    }

    private static DrawnFrame Record(RenderFrame f, int frameNumber)
    {
        var cam = f.Camera;
        // Without a main camera Collect stops before culling and light picking. Texts or lines it
        // already gathered are left out here too.
        if (cam == null) return new DrawnFrame { Frame = frameNumber, Ambient = RenderSettings.DefaultAmbient };
        var s = f.Settings;
        // The sun, when present, takes index 0 and shifts the lamps by one, so the bits of a
        // mesh's light mask do not index this list.
        var lights = new List<LightDraw>();
        if (f.Sun != null) lights.Add(LightOf(f.Sun));
        foreach (var l in f.LocalLights) lights.Add(LightOf(l));
        var meshes = new List<MeshDraw>();
        foreach (var m in f.Opaque) meshes.Add(MeshOf(f, m));
        foreach (var m in f.Blended) meshes.Add(MeshOf(f, m));
        var passes = new List<PostPassDraw>();
        // Bounded by Effects, because EffectSteps keeps its spare lists between frames and can be
        // longer.
        for (int i = 0; i < f.Effects.Count; i++)
        {
            var fx = f.Effects[i];
            // A copy, so a later SetFloat on the material leaves the recorded passes unchanged;
            // the steps of one effect share it.
            var values = new Dictionary<string, PostParameter>(fx.Material!.Parameters);
            foreach (var step in f.EffectSteps[i])
                passes.Add(new PostPassDraw(fx.GameObject.Name + "/" + fx.GetType().Name, fx.Material.Name, step.Pass, step.Source, step.Target, values) { Rows = step.Rows });
        }
        // ToList runs the queries now; left lazy, they would read the frame's lists after the next
        // Collect had refilled them.
        return new DrawnFrame
        {
            Frame = frameNumber,
            Camera = new CameraDraw(cam.GameObject.Name, cam.Position, cam.Forward, cam.FieldOfView, cam.NearClip, cam.FarClip, cam.ClearColor),
            Sky = s?.Sky,
            Ambient = s?.AmbientColor ?? RenderSettings.DefaultAmbient,
            Fog = s == null
                ? new FogDraw(false, Color.Clear, FogMode.Linear, 0, 0, 0)
                : new FogDraw(s.Fog, s.FogColor, s.FogMode, s.FogStart, s.FogEnd, s.FogDensity),
            Lights = lights,
            Meshes = meshes,
            Texts = f.Texts.Select(t => new TextDraw(t.GameObject.Name, t.Value, t.Color, t.Size, t.Transform.WorldPosition)).ToList(),
            Lines = f.Lines.Select(LinesOf).ToList(),
            Particles = f.Particles.Select(p => new ParticleDraw(p.GameObject.Name, p.Count, p.Color, p.StreakLength, p.Velocity)).ToList(),
            Billboards = f.Billboards.Select(b => new BillboardDraw(b.GameObject.Name, b.Transform.WorldPosition, b.Size, b.Color, b.Texture)).ToList(),
            PostPasses = passes,
        };
    }

    private static MeshDraw MeshOf(RenderFrame f, MeshItem m)
    {
        // Bit i of the mask stands for LocalLights[i]: a mask of 5 (binary 101) names lamps 0 and
        // 2. The sun is never named.
        var names = new List<string>();
        for (int i = 0; i < f.LocalLights.Count; i++)
            if ((m.Lights & (1 << i)) != 0) names.Add(f.LocalLights[i].GameObject.Name);
        return new MeshDraw(m.Renderer.GameObject.Name, m.Mesh, m.Material, m.World) { Lights = names };
    }

    private static LightDraw LightOf(Light l) =>
        new(l.GameObject.Name, l.Type, l.Color, l.Intensity, l.Position, l.Direction, l.Range, l.SpotAngle);

    /// <summary>
    /// Local segments have both ends moved by the world matrix: with a shift of 10 along X, an end
    /// at X 1 is recorded at 11. Width is passed on unscaled.
    /// </summary>
    private static LineDraw LinesOf(LineSet ls)
    {
        var world = ls.Transform.WorldMatrix;
        var segs = ls.Segments.Select(s => ls.WorldSpace ? s
            : new LineSegment(System.Numerics.Vector3.Transform(s.From, world), System.Numerics.Vector3.Transform(s.To, world), s.Color)).ToList();
        return new LineDraw(ls.GameObject.Name, segs, ls.Width);
    }
}
