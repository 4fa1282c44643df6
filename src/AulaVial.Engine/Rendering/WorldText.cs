namespace AulaVial.Engine;

/// <summary>
/// Text standing in the 3D scene (roadside messages). It lies in its object's local XY plane,
/// reading along +X and facing −Z, so an unturned text faces a camera that looks along +Z.
/// <see cref="Color"/>'s alpha fades it (the game fades texts with distance). With
/// <see cref="Billboard"/> it turns to face the camera instead.
/// </summary>
public sealed class WorldText : Component
{
    public string Value { get; set; } = "";

    /// <summary>Colour and opacity; alpha 0 hides it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Font size in metres (capitals are about 0.7 of it; lines are 1.2 of it apart).</summary>
    public float Size { get; set; } = 1f;

    public bool Bold { get; set; }

    /// <summary>Where the object's origin sits on the text block (centre by default).</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Always faces the camera.</summary>
    public bool Billboard { get; set; }

    /// <summary>
    /// Takes the scene's light like painted paint (road letters, sign legends): full colour by day,
    /// dark at night except where a lamp reaches it. Off: drawn in its own colour whatever the light.
    /// </summary>
    public bool Lit { get; set; }

    /// <summary>Fades into the scene fog with distance, like meshes.</summary>
    public bool Fog { get; set; } = true;
}
