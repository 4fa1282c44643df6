using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// A mesh to draw this frame, with its world matrix, its distance ahead of the camera, its bounding
/// sphere in the world and the frame's local lights that reach it (bit i: <see cref="RenderFrame.LocalLights"/>[i]).
/// </summary>
internal readonly record struct MeshItem(MeshRenderer Renderer, Mesh Mesh, Material Material, Matrix4x4 World, float Depth,
    Vector3 Center, float Radius, int Lights = 0);

/// <summary>
/// What one frame draws, read from the active scene: the main camera, the scene settings, the
/// lights, the meshes inside the camera's view (opaque ones, then blended ones far to near), world
/// texts, lines, particle fields, billboards and the camera's post effects with their steps. Both
/// the recording renderer and the windowed one draw from this, so tests see what the window would
/// draw. The lists are reused from frame to frame (no allocation in steady state).
/// </summary>
internal sealed class RenderFrame
{
    public Camera? Camera;
    public RenderSettings? Settings;
    public Light? Sun;
    public float Aspect = 16f / 9f;
    public readonly List<Light> LocalLights = new();
    public readonly List<MeshItem> Opaque = new();
    public readonly List<MeshItem> Blended = new();
    public readonly List<WorldText> Texts = new();
    public readonly List<LineSet> Lines = new();
    public readonly List<ParticleField> Particles = new();
    public readonly List<Billboard> Billboards = new();
    public readonly List<PostEffect> Effects = new();
    /// <summary>Steps of each effect in <see cref="Effects"/>, same index.</summary>
    public readonly List<List<PostStep>> EffectSteps = new();

    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<Light> _lights = new();
    private readonly HashSet<(int, string)> _warned = new();
    private Vector3 _camPos;
    private Matrix4x4 _view;
    private float _tanY, _tanX;

    /// <summary>True when there is anything 3D to draw (a sky or something in view).</summary>
    public bool HasWorld =>
        Camera != null && (Settings?.Sky != null || Opaque.Count > 0 || Blended.Count > 0 || Texts.Count > 0 ||
                           Lines.Count > 0 || Particles.Count > 0 || Billboards.Count > 0 || Effects.Count > 0);

    public void Collect(GameHost host)
    {
        Clear();
        var scene = host.Scenes.ActiveScene;
        if (scene == null) return;
        Aspect = host.ScreenHeight > 0 ? (float)host.ScreenWidth / host.ScreenHeight : 16f / 9f;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        if (Camera == null) return;

        _camPos = Camera.Position;
        _view = Camera.ViewMatrix;
        _tanY = MathF.Tan(Camera.FieldOfView * MathF.PI / 360f);
        _tanX = _tanY * Aspect;
        for (int i = 0; i < _meshes.Count; i++) AddMesh(_meshes[i]);
        Blended.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        PickLights();
        LightsPerObject = host.Quality.LightsPerObject;
        if (LocalLights.Count > 0)
        {
            ChooseLights(Opaque);
            ChooseLights(Blended);
        }
        CollectEffects(host);
    }

    /// <summary>Lamps one object is lit by at most this frame (the drawing quality's).</summary>
    public int LightsPerObject = Light.MaxLocalLights;

    // Each object is shaded with the lamps that can reach it only: a lamp costs every pixel it is computed for.
    private void ChooseLights(List<MeshItem> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            int mask = LightsFor(item.Center, item.Radius, item.Material, LocalLights, LightsPerObject);
            if (mask != 0) items[i] = item with { Lights = mask };
        }
    }

    /// <summary>
    /// The lamps of <paramref name="lights"/> whose light can fall on a sphere (bit i for lights[i]), at
    /// most <paramref name="max"/> of them, the nearest kept. A retroreflective material's reach past a
    /// lamp's range counts.
    /// </summary>
    internal static int LightsFor(Vector3 center, float radius, Material material, List<Light> lights, int max)
    {
        float reach = material.Retroreflective > 0 ? MathF.Max(1, material.RetroreflectiveReach) : 1;
        int mask = 0, count = 0;
        for (int i = 0; i < lights.Count && i < 32; i++)
        {
            if (!Reaches(lights[i], center, radius, reach)) continue;
            mask |= 1 << i;
            count++;
        }
        while (count > max)
        {
            // Drop the farthest.
            int far = -1;
            float farthest = -1;
            for (int i = 0; i < lights.Count && i < 32; i++)
            {
                if ((mask & (1 << i)) == 0) continue;
                float d = Vector3.DistanceSquared(lights[i].Position, center);
                if (d > farthest) { farthest = d; far = i; }
            }
            mask &= ~(1 << far);
            count--;
        }
        return mask;
    }

    /// <summary>Whether a lamp's range (times <paramref name="reach"/>) and, for a spot, its cone meet a sphere.</summary>
    internal static bool Reaches(Light l, Vector3 center, float radius, float reach = 1)
    {
        var d = center - l.Position;
        float dist = d.Length();
        if (dist - radius >= l.Range * reach) return false;
        if (l.Type != LightType.Spot || dist <= radius) return true;
        float half = MathF.Acos(l.ConeCosines().Outer);
        float toAxis = MathF.Acos(Math.Clamp(Vector3.Dot(d / dist, l.Direction), -1, 1));
        return toAxis - MathF.Asin(Math.Clamp(radius / dist, 0, 1)) < half;
    }

    private void Clear()
    {
        Camera = null;
        Settings = null;
        Sun = null;
        LocalLights.Clear();
        Opaque.Clear();
        Blended.Clear();
        Texts.Clear();
        Lines.Clear();
        Particles.Clear();
        Billboards.Clear();
        Effects.Clear();
        _meshes.Clear();
        _lights.Clear();
    }

    private void Walk(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsPendingDestroy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer mr when mr.Visible && mr.Mesh != null && mr.Material != null: _meshes.Add(mr); break;
                case Light l: _lights.Add(l); break;
                case Camera cam when cam.IsMain && Camera == null: Camera = cam; break;
                case RenderSettings rs when Settings == null: Settings = rs; break;
                case WorldText t when t.Color.a > 0.002f && !string.IsNullOrEmpty(t.Value): Texts.Add(t); break;
                case LineSet ls when ls.Segments.Count > 0: Lines.Add(ls); break;
                case ParticleField pf when pf.Count > 0: Particles.Add(pf); break;
                case Billboard bb when bb.Color.a > 0.002f: Billboards.Add(bb); break;
            }
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
    }

    private void AddMesh(MeshRenderer mr)
    {
        var mesh = mr.Mesh!;
        var world = mr.Transform.WorldMatrix;
        var center = Vector3.Transform(mesh.BoundsCenter, world);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        float radius = mesh.BoundsRadius * scale;
        var v = Vector3.Transform(center, _view);
        if (!InView(v, radius)) return;
        var item = new MeshItem(mr, mesh, mr.Material!, world, v.Z, center, radius);
        if (mr.Material!.IsBlended) Blended.Add(item);
        else Opaque.Add(item);
    }

    /// <summary>Sphere (camera space) against the view pyramid between the clip planes.</summary>
    private bool InView(Vector3 v, float r)
    {
        var cam = Camera!;
        if (v.Z + r < cam.NearClip || v.Z - r > cam.FarClip) return false;
        // Distance from the side planes, which pass through the eye: |x| <= z tan + r / cos.
        float cx = MathF.Sqrt(1 + _tanX * _tanX), cy = MathF.Sqrt(1 + _tanY * _tanY);
        if (MathF.Abs(v.X) > v.Z * _tanX + r * cx) return false;
        if (MathF.Abs(v.Y) > v.Z * _tanY + r * cy) return false;
        return true;
    }

    private void PickLights()
    {
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (l.Type == LightType.Directional)
            {
                Sun ??= l;
                continue;
            }
            if (l.Intensity <= 0 || l.Range <= 0) continue;
            // Lamps whose reach does not come near the camera's surroundings still count: headlights
            // light the road far ahead. Keep the nearest ones when there are too many.
            LocalLights.Add(l);
        }
        if (LocalLights.Count > Light.MaxLocalLights)
        {
            var cam = _camPos;
            LocalLights.Sort((a, b) => Vector3.DistanceSquared(a.Position, cam).CompareTo(Vector3.DistanceSquared(b.Position, cam)));
            LocalLights.RemoveRange(Light.MaxLocalLights, LocalLights.Count - Light.MaxLocalLights);
        }
    }

    private void CollectEffects(GameHost host)
    {
        var comps = Camera!.GameObject.Components;
        int used = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not PostEffect fx || !fx.Enabled || fx.IsDestroyed) continue;
            while (EffectSteps.Count <= used) EffectSteps.Add(new List<PostStep>());
            var steps = EffectSteps[used];
            fx.GetSteps(steps);
            var error = PostEffect.Check(fx.Material, steps);
            if (error != null)
            {
                if (_warned.Add((fx.GetHashCode(), error)))
                    host.Log.Warning($"Post effect on '{fx.GameObject.Name}' skipped: {error}.");
                continue;
            }
            Effects.Add(fx);
            used++;
        }
    }
}
