/*
 * Checks what the recording renderer of a headless host captures for each frame: camera, sky, fog,
 * lights, meshes, particles, lines and text. Most tests go through Start, which builds the shared
 * road scene, lets the test add its own objects, turns recording on and ticks once, so that
 * rec.Last holds a finished frame. Tests that change the scene afterwards must draw again, by Tick
 * or by a direct Render call, and then read rec.Last afresh. The test owns the host it gets and
 * disposes it.
 */
using System.Numerics;

namespace AulaVial.Engine.Tests.Rendering;

public class RecordingRendererTests
{
    /// <summary>
    /// The extra objects are added after the road scene's own, so they follow Road, RightBox and
    /// LeftBox in creation order, which the tests on mesh order rely on. The host comes back inside
    /// a tuple, which a using cannot dispose, so each caller puts it in a using variable of its
    /// own.
    /// </summary>
    private static (HeadlessHost Host, RecordingRenderer Rec) Start(Action<Scene>? extra = null)
    {
        var host = TestHost.With(s =>
        {
            WorldScene.Build(s);
            extra?.Invoke(s);
        });
        // Recording has to be on before the tick: until then the host has a NullRenderer, and
        // rec.Last would have no frame to show.
        var rec = host.RecordDrawing();
        host.Tick();
        return (host, rec);
    }

    [Fact]
    public void HeadlessHostDrawsNothingUntilAskedToRecord()
    {
        using var host = TestHost.With(WorldScene.Build);
        Assert.IsType<NullRenderer>(host.Renderer);
        var rec = host.RecordDrawing();
        // A second request hands back the same recorder. The frame count of 1 after one tick also
        // shows that asking for it draws nothing by itself.
        Assert.Same(rec, host.RecordDrawing());
        host.Tick();
        Assert.Equal(1, rec.FrameCount);
    }

    [Fact]
    public void RecordsCameraSkySunMeshesAndTextOfTheScene()
    {
        var (host, rec) = Start();
        using var _ = host;
        var f = rec.Last!;
        Assert.Equal("Main Camera", f.Camera!.Object);
        Assert.Equal(WorldScene.CameraAt, f.Camera.Position);
        Assert.Equal("Clear", f.Sky!.Name);
        Assert.False(f.Fog.Enabled);
        Assert.Single(f.LightsOf(LightType.Directional));
        // The comparison is ordered: opaque meshes are expected in the order in which
        // WorldScene.Build creates them.
        Assert.Equal(["Road", "RightBox", "LeftBox"], f.Meshes.Select(m => m.Object));
        Assert.Equal(new Vector3(2.5f, 0.75f, 6), f.MeshesOf("RightBox").Single().Position);
        Assert.Equal("Red", f.MeshesOf("RightBox").Single().Material.Name);
        var text = Assert.Single(f.Texts);
        Assert.Equal(("Sign", "PRECAUCIÓN"), (text.Object, text.Value));
    }

    /// <summary>
    /// Each name is both the label of the case and the key of the switch in the test. "shown" has
    /// no branch there because it leaves the probe as built, and "destroyed this frame" is handled
    /// after the first frame. A new name without a branch would silently test the plain, visible
    /// probe.
    /// </summary>
    public static TheoryData<string, bool> Visibility => new()
    {
        { "shown", true },
        { "hidden by Visible", false },
        { "renderer disabled", false },
        { "object inactive", false },
        { "parent inactive", false },
        { "behind the camera", false },
        { "beyond the far clip", false },
        { "off to the side", false },
        { "big enough to reach into view", true },
        { "no mesh", false },
        { "destroyed this frame", false },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void MeshIsDrawnOnlyWhenShownAndInView(string setup, bool drawn)
    {
        var (host, rec) = Start(s =>
        {
            var parent = s.CreateObject("Parent");
            var go = s.CreateObject("Probe", parent);
            // This is the very point the camera is aimed at, 18 m in front of it, so the untouched
            // probe is surely in view and each case hides it for one reason only.
            go.Transform.Position = new Vector3(0, 1, 10);
            var mr = go.AddComponent<MeshRenderer>().Set(Mesh.Box(Vector3.One), Material.Lit("m", Color.White));
            switch (setup)
            {
                case "hidden by Visible": mr.Visible = false; break;
                case "renderer disabled": mr.Enabled = false; break;
                case "object inactive": go.SetActive(false); break;
                case "parent inactive": parent.SetActive(false); break;
                // The camera stands at z = -8, so this is 12 m behind it.
                case "behind the camera": go.Transform.Position = new Vector3(0, 1, -20); break;
                // That is 1508 m from the camera, so the case relies on the camera's default far
                // clip being nearer than that.
                case "beyond the far clip": go.Transform.Position = new Vector3(0, 1, 1500); break;
                case "off to the side": go.Transform.Position = new Vector3(40, 1, 0); break;
                // The centre is as far to the side as in the case above, but a width of 80 brings
                // the near end back to about x = 0, in front of the camera. Culling by the centre
                // alone would wrongly drop it.
                case "big enough to reach into view":
                    go.Transform.Position = new Vector3(40, 1, 0);
                    go.Transform.Scale = new Vector3(80, 1, 1);
                    break;
                case "no mesh": mr.Mesh = null; break;
            }
        });
        using var _ = host;
        // Start has already recorded a frame with the probe in it. Calling Render directly draws
        // another one with no tick in between, so the object must drop out at once and not only
        // after the next update.
        if (setup == "destroyed this frame")
        {
            EngineObject.Destroy(host.Scenes.ActiveScene!.Get("Probe"));
            host.Renderer.Render(host);
        }
        Assert.Equal(drawn, rec.Last!.Drew("Probe"));
    }

    [Fact]
    public void ChildMeshesFollowTheirParentsWorldMatrix()
    {
        var (host, rec) = Start(s =>
        {
            var car = s.CreateObject("Car");
            car.Transform.Position = new Vector3(1, 0, 5);
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            var wheel = s.CreateObject("Wheel", car);
            // The position is relative to the car, as the wheel is created as its child.
            wheel.Transform.Position = new Vector3(0, 0.3f, 1.3f);
            wheel.AddComponent<MeshRenderer>().Set(Mesh.Cylinder(0.3f, 0.2f), Material.Lit("tyre", Color.Black));
        });
        using var _ = host;
        // Turned 90° to the right, the car's front (+Z) points along +X.
        var at = rec.Last!.MeshesOf("Wheel").Single().Position;
        // The wheel's local (0, 0.3, 1.3) turns into (1.3, 0.3, 0), and adding the car's (1, 0, 5)
        // gives (2.3, 0.3, 5). The tolerance takes up the rounding of the quarter turn.
        Assert.Equal(new Vector3(2.3f, 0.3f, 5), at, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void BlendedMeshesComeAfterOpaqueOnesFarthestFirst()
    {
        var (host, rec) = Start(s =>
        {
            // Created near, far, middle: neither this order nor its reverse runs from far to near,
            // so only a real sort by distance can give the expected list.
            foreach (var (name, z) in new[] { ("GlassNear", 5f), ("GlassFar", 30f), ("GlassMid", 15f) })
            {
                var go = s.CreateObject(name);
                go.Transform.Position = new Vector3(0, 1, z);
                go.AddComponent<MeshRenderer>().Set(Mesh.Quad(1, 1), new Material("glass", new Color(1, 1, 1, 0.3f)) { Transparent = true });
            }
        });
        using var _ = host;
        Assert.Equal(["Road", "RightBox", "LeftBox", "GlassFar", "GlassMid", "GlassNear"], rec.Last!.Meshes.Select(m => m.Object));
    }

    [Fact]
    public void FogSkyAndAmbientChangesShowOnTheNextFrame()
    {
        var (host, rec) = Start();
        using var _ = host;
        var settings = host.Scenes.ActiveScene!.Get<RenderSettings>("World");
        // Kept in a local so that Assert.Same can check that the frame carries this very object.
        var night = Sky.Night();
        settings.Sky = night;
        settings.Fog = true;
        settings.FogColor = new Color(0.5f, 0.5f, 0.5f);
        settings.AmbientColor = new Color(0.1f, 0.1f, 0.15f);
        host.Tick();
        var f = rec.Last!;
        Assert.Same(night, f.Sky);
        // The test leaves the mode, start, end and density alone, so the frame must carry their
        // defaults along with the two values set above.
        Assert.Equal(new FogDraw(true, new Color(0.5f, 0.5f, 0.5f), FogMode.Linear, settings.FogStart, settings.FogEnd, settings.FogDensity), f.Fog);
        Assert.Equal(new Color(0.1f, 0.1f, 0.15f), f.Ambient);
    }

    [Fact]
    public void SceneWithoutSettingsHasNoSkyNoFogAndTheDefaultAmbient()
    {
        // Start cannot be used here, because WorldScene.Build adds a RenderSettings and the test
        // needs a scene without one.
        using var host = TestHost.With(s =>
        {
            s.CreateObject("Cam").AddComponent<Camera>();
            s.CreateObject("Cube").AddComponent<MeshRenderer>().Set(Mesh.Box(Vector3.One), Material.Lit("m", Color.White));
            // Moved out along +Z, the way an unturned camera faces, so that the last assertion can
            // show that meshes are still drawn without settings.
            s.Get("Cube").Transform.Position = new Vector3(0, 0, 5);
        });
        var rec = host.RecordDrawing();
        host.Tick();
        Assert.Null(rec.Last!.Sky);
        Assert.False(rec.Last.Fog.Enabled);
        Assert.Equal(RenderSettings.DefaultAmbient, rec.Last.Ambient);
        Assert.True(rec.Last.Drew("Cube"));
    }

    [Fact]
    public void HeadlightsAreRecordedWhileEnabledAndFollowTheCar()
    {
        var (host, rec) = Start(s =>
        {
            var car = s.CreateObject("Car");
            foreach (var x in new[] { -0.7f, 0.7f })
            {
                var lamp = s.CreateObject(x < 0 ? "HeadlightL" : "HeadlightR", car);
                lamp.Transform.Position = new Vector3(x, 0.7f, 2.1f);
                lamp.Transform.Rotation = Quaternions.LookRotation(new Vector3(0, -0.1f, 1));
                var l = lamp.AddComponent<Light>();
                l.Type = LightType.Spot;
                l.SpotAngle = 50;
                l.Range = 40;
                // Switched off at first, so that the first frame shows that a disabled light is
                // left out.
                l.Enabled = false;
            }
        });
        using var _ = host;
        Assert.Empty(rec.Last!.LightsOf(LightType.Spot));

        var scene = host.Scenes.ActiveScene!;
        foreach (var l in scene.Get("Car").GetComponentsInChildren<Light>()) l.Enabled = true;
        scene.Get("Car").Transform.Position = new Vector3(0, 0, 10);
        host.Tick();
        var spots = rec.Last!.LightsOf(LightType.Spot).ToList();
        Assert.Equal(["HeadlightL", "HeadlightR"], spots.Select(l => l.Object));
        // The car's z of 10 plus the lamp's local 2.1.
        Assert.All(spots, l => Assert.Equal(12.1f, l.Position.Z, 4));
        // The direction (0, -0.1, 1) has a length of about 1.005, so normalised its Z is about
        // 0.995 and its Y about -0.1.
        Assert.All(spots, l => Assert.True(l.Direction.Z > 0.99f && l.Direction.Y < 0));
    }

    [Fact]
    public void OnlyTheEightLampsNearestTheCameraAreUsed()
    {
        var (host, rec) = Start(s =>
        {
            // The lamps stand at z = 100, 90 and so on down to -10. From the camera at z = -8 the
            // nearest eight are Lamp4 (z = 60) to Lamp11 (z = -10); Lamp11 is behind the camera
            // and still counts, so the choice goes by distance and not by view.
            for (int i = 0; i < 12; i++)
            {
                var l = s.CreateObject($"Lamp{i}").AddComponent<Light>();
                l.Type = LightType.Point;
                l.Transform.Position = new Vector3(0, 5, 100 - i * 10);
            }
        });
        using var _ = host;
        // The order within the frame is not part of the check, so the names are sorted here, by
        // number because as text "Lamp10" would come before "Lamp4". The sun is directional: it is
        // not in this list and takes none of the eight places.
        var names = rec.Last!.LightsOf(LightType.Point).Select(l => l.Object).OrderBy(n => int.Parse(n[4..])).ToList();
        Assert.Equal(Enumerable.Range(4, 8).Select(i => $"Lamp{i}"), names);
    }

    [Fact]
    public void RainFieldAndLinesAreRecordedInWorldSpace()
    {
        var (host, rec) = Start(s =>
        {
            var rain = s.CreateObject("Rain").AddComponent<ParticleField>();
            rain.Count = 300;
            var guide = s.CreateObject("Guide");
            guide.Transform.Position = new Vector3(0, 0, 10);
            // The ends are given relative to the guide, which stands at z = 10; the recorded
            // segment must have that added to both.
            guide.AddComponent<LineSet>().Add(Vector3.Zero, new Vector3(0, 2, 0), Color.Yellow);
        });
        using var _ = host;
        var f = rec.Last!;
        Assert.Equal(300, Assert.Single(f.Particles).Count);
        Assert.Equal(new LineSegment(new Vector3(0, 0, 10), new Vector3(0, 2, 10), Color.Yellow), Assert.Single(Assert.Single(f.Lines).Segments));
    }

    [Fact]
    public void TextFadedToNothingIsNotDrawn()
    {
        var (host, rec) = Start();
        using var _ = host;
        // The colour is the one the sign already has, with only the alpha changed to 0, so nothing
        // else can explain the missing text.
        host.Scenes.ActiveScene!.Get<WorldText>("Sign").Color = new Color(1, 0.76f, 0.05f, 0);
        host.Tick();
        Assert.Empty(rec.Last!.Texts);
    }
}
