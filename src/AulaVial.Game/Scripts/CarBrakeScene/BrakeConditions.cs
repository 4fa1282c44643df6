using AulaVial.Data;

namespace AulaVial.Car.Brake;

/// <summary>Where a condition starts the car on the brake track.</summary>
public enum SpawnPoint
{
    /// <summary>By the speed setting the car receives (<see cref="PlayerController.SelectSpawner"/>).</summary>
    BySpeed,
    Close,
    Medium,
    Far,
}

/// <summary>The sky, its ambient light and the sun's strength, which always go together.</summary>
public enum SkyLook
{
    Clear,
    Overcast,
    Night,
}

/// <summary>The scene's fog: none, the grey day fog that hides the zone, or the dark night haze.</summary>
public enum FogLook
{
    None,
    Day,
    Night,
}

/// <summary>
/// The car's headlights: off, on by day (they barely add to the daylight) or on in the dark,
/// where their beams are what the driver sees by.
/// </summary>
public enum HeadlightLook
{
    Off,
    Day,
    Night,
}

/// <summary>The road's grip; a wet road comes with its rain, an icy one with its frost, and both make the car skid.</summary>
public enum RoadSurface
{
    Dry,
    Wet,
    Ice,
}

/// <summary>
/// Everything that makes a brake-test condition what it is. The scene, the car, the screen and the
/// headless tools read a condition only from its row, so a new condition is a new row.
/// </summary>
public sealed record BrakeCondition
{
    public required Mode Mode { get; init; }

    /// <summary>The condition's name in the tools' CSV output.</summary>
    public required string Name { get; init; }

    /// <summary>The label the screen shows while the condition is played.</summary>
    public required string Label { get; init; }

    public required float WheelTorque { get; init; }
    public required float BrakeTorque { get; init; }
    public required SpawnPoint Spawn { get; init; }
    public required SkyLook Sky { get; init; }
    public required FogLook Fog { get; init; }
    public required HeadlightLook Headlights { get; init; }
    public required RoadSurface Road { get; init; }

    /// <summary>The unlit night road instead of the day's.</summary>
    public bool NightRoad { get; init; }

    /// <summary>The wipers sweep the windscreen.</summary>
    public bool Wipers { get; init; }

    /// <summary>The roadside texts fade with distance (the driver sees them late).</summary>
    public bool FadingTexts { get; init; }

    /// <summary>The drunk vision on the camera, at the run's drunk level.</summary>
    public bool DrunkVision { get; init; }

    /// <summary>The car's top speed is the setting times this; the speedometer shows the speed times <see cref="DisplayFactor"/>.</summary>
    public float SpeedFactor { get; init; } = 1f;

    public float DisplayFactor { get; init; } = 1f;

    /// <summary>Seconds between the brake command and the brake, drawn once per attempt; none when not set.</summary>
    public (float Min, float Max)? ReactionDelay { get; init; }

    public bool Rain => Road == RoadSurface.Wet;
    public bool Frost => Road == RoadSurface.Ice;
    public bool Skids => Road is RoadSurface.Wet or RoadSurface.Ice;
}

/// <summary>The brake test's driving conditions, one row each.</summary>
public static class BrakeConditions
{
    public const string normalModeMessage = "MODO NORMAL";
    public const string drunkModeMessage = "MODO ÉBRIO";
    public const string wetRoadModeMessage = "MODO MOJADO";
    public const string iceRoadModeMessage = "MODO HELADO";
    public const string fogRoadModeMessage = "MODO NIEBLA";
    public const string nightModeMessage = "MODO NOCHE";

    public static readonly IReadOnlyList<BrakeCondition> All =
    [
        new()
        {
            Mode = Mode.NORMAL, Name = "dry", Label = normalModeMessage,
            WheelTorque = 2000, BrakeTorque = 650, Spawn = SpawnPoint.BySpeed,
            Sky = SkyLook.Clear, Fog = FogLook.None, Headlights = HeadlightLook.Off, Road = RoadSurface.Dry,
        },
        new()
        {
            Mode = Mode.DRUNK, Name = "drunk", Label = drunkModeMessage,
            WheelTorque = 2500, BrakeTorque = 650, Spawn = SpawnPoint.BySpeed,
            Sky = SkyLook.Clear, Fog = FogLook.None, Headlights = HeadlightLook.Off, Road = RoadSurface.Dry,
            DrunkVision = true,
            // Faster than the driver believes, and late on the brake.
            SpeedFactor = CarBrakeSceneController.DrunkSpeedFactor, DisplayFactor = CarBrakeSceneController.DrunkDisplayFactor,
            ReactionDelay = (CarBrakeSceneController.DrunkDelayMin, CarBrakeSceneController.DrunkDelayMax),
        },
        new()
        {
            Mode = Mode.WET_ROAD, Name = "wet", Label = wetRoadModeMessage,
            WheelTorque = 2200, BrakeTorque = 350, Spawn = SpawnPoint.BySpeed,
            Sky = SkyLook.Overcast, Fog = FogLook.None, Headlights = HeadlightLook.Day, Road = RoadSurface.Wet,
            Wipers = true,
        },
        new()
        {
            Mode = Mode.ICE_ROAD, Name = "ice", Label = iceRoadModeMessage,
            WheelTorque = 2250, BrakeTorque = 650, Spawn = SpawnPoint.Medium,
            Sky = SkyLook.Overcast, Fog = FogLook.None, Headlights = HeadlightLook.Off, Road = RoadSurface.Ice,
        },
        new()
        {
            Mode = Mode.FOG, Name = "fog", Label = fogRoadModeMessage,
            WheelTorque = 2000, BrakeTorque = 650, Spawn = SpawnPoint.Medium,
            Sky = SkyLook.Overcast, Fog = FogLook.Day, Headlights = HeadlightLook.Day, Road = RoadSurface.Dry,
            FadingTexts = true,
        },
        new()
        {
            Mode = Mode.NIGHT, Name = "night", Label = nightModeMessage,
            WheelTorque = 2000, BrakeTorque = 650, Spawn = SpawnPoint.BySpeed,
            Sky = SkyLook.Night, Fog = FogLook.Night, Headlights = HeadlightLook.Night, Road = RoadSurface.Dry,
            NightRoad = true, FadingTexts = true,
        },
    ];

    /// <summary>The row of <paramref name="mode"/> in <paramref name="rows"/> (the game's table when not given), or null.</summary>
    public static BrakeCondition? Find(Mode mode, IReadOnlyList<BrakeCondition>? rows = null)
    {
        foreach (var row in rows ?? All)
        {
            if (row.Mode == mode)
            {
                return row;
            }
        }
        return null;
    }

    /// <summary>The row of <paramref name="mode"/>; the dry road's for a mode without one.</summary>
    public static BrakeCondition For(Mode mode, IReadOnlyList<BrakeCondition>? rows = null) => Find(mode, rows) ?? Find(Mode.NORMAL)!;
}
