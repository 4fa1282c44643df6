using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Car;

/// <summary>
/// Switches the scene's lighting between prepared sets. A set pairs the sun (its direction, colour
/// and strength) with the light of the sky that reaches every surface (the ambient colour).
/// </summary>
public class LightmapSwitcher : Component
{
    /// <summary>The sun of a lighting set: the direction it shines in, its colour and strength.</summary>
    public sealed record SunLight(Vector3 Direction, Color Color, float Intensity);

    /// <summary>The sky's light of a lighting set, named for the logs.</summary>
    public sealed record SkyLight(string Name, Color Ambient);

    /// <summary>One set as the scene data gives it.</summary>
    public sealed class LightMapStruct
    {
        public SunLight lightmapDir = new(new Vector3(0.3f, -1f, 0.5f), Color.White, 1f);
        public SkyLight lightmapLight = new("Luz", RenderSettings.DefaultAmbient);
    }

    /// <summary>A set ready to apply.</summary>
    public sealed record LightmapData(SunLight Directional, SkyLight Light);

    public List<LightMapStruct> lightMaps = [];
    public List<LightmapData> lightmapDatas = [];

    /// <summary>The sun the sets turn; the scene's first directional light when not set.</summary>
    public Light? sun;
    /// <summary>The scene's look the sets change; the active one when not set.</summary>
    public RenderSettings? renderSettings;

    /// <summary>The lighting in use: the one set last switched to (empty until then).</summary>
    public List<LightmapData> CurrentLighting { get; private set; } = [];

    protected override void Awake()
    {
        lightmapDatas = [];
        foreach (var pair in lightMaps)
        {
            var data = new LightmapData(pair.lightmapDir, pair.lightmapLight);
            Log.Info("-->" + pair.lightmapLight.Name);
            lightmapDatas.Add(data);
        }
    }

    public void ChangeLigthMap(int index)
    {
        Log.Info("switch to " + index);
        try
        {
            var chosen = new List<LightmapData> { lightmapDatas[index] };
            Apply(chosen[0]);
            CurrentLighting = chosen;
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Warning("Error: " + e.Message);
        }
    }

    private void Apply(LightmapData data)
    {
        var settings = renderSettings ?? Scene.FindObjectOfType<RenderSettings>();
        if (settings is not null)
        {
            settings.AmbientColor = data.Light.Ambient;
        }
        var light = sun ?? Scene.FindObjectsOfType<Light>().FirstOrDefault(l => l.Type == LightType.Directional);
        if (light is not null)
        {
            light.Transform.Rotation = Quaternions.LookRotation(data.Directional.Direction);
            light.Color = data.Directional.Color;
            light.Intensity = data.Directional.Intensity;
        }
    }

    /// <summary>The road's two sets: a high midday sun, and a low warm evening sun under a bluer sky.</summary>
    public static List<LightMapStruct> RoadSets() =>
    [
        new()
        {
            lightmapDir = new SunLight(new Vector3(0.25f, -1f, 0.45f), new Color(1f, 0.97f, 0.9f), 1.05f),
            lightmapLight = new SkyLight("Mediodia", new Color(0.50f, 0.53f, 0.58f)),
        },
        new()
        {
            lightmapDir = new SunLight(new Vector3(-0.8f, -0.28f, 0.55f), new Color(1f, 0.68f, 0.42f), 0.85f),
            lightmapLight = new SkyLight("Atardecer", new Color(0.36f, 0.36f, 0.48f)),
        },
    ];
}
