using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// How a mesh's surface looks: a colour (multiplied by the vertex colours and the texture), an
/// optional texture made by the project, an emissive colour added after lighting (lit road
/// markings at night), a specular highlight (wet or icy road), and flags. Materials are shared
/// freely between renderers; changing one changes every mesh that uses it from the next frame.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    /// <summary>Base colour; its alpha is the opacity of a <see cref="Transparent"/> material.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Optional texture (RGBA, made by code or loaded); null draws the plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Texture repeats per mesh texture unit (1, 1 = as the mesh's coordinates say).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off, added after lighting (black: none).</summary>
    public Color Emissive { get; set; } = Color.Black;

    /// <summary>Strength of the highlight (0: matt) and its tightness.</summary>
    public float Specular { get; set; }
    public float Shininess { get; set; } = 32f;

    /// <summary>
    /// Retroreflection (0: none): light from a lamp sent back towards it, as road paint with glass
    /// beads, sign sheeting and post reflectors do, so they shine in headlights and stay dark outside them.
    /// </summary>
    public float Retroreflective { get; set; }

    /// <summary>How far past a lamp's own range the retroreflection still catches its light (1: no further).</summary>
    public float RetroreflectiveReach { get; set; } = 1f;

    /// <summary>Mirror of the sky at grazing angles (0: none): the sheen of a wet or icy road.</summary>
    public float Reflection { get; set; }

    /// <summary>Ignores the lights: drawn in its own colour (still fogged unless <see cref="Fog"/> is off).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended over what is behind it by the colour's alpha; drawn after the opaque meshes, far to near.</summary>
    public bool Transparent { get; set; }

    /// <summary>Added onto what is behind it (glows, headlight beams); implies drawing with the transparent meshes.</summary>
    public bool Additive { get; set; }

    /// <summary>Drawn from both sides (signs and flat cards seen from behind).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Fades into the scene fog with distance (on by default).</summary>
    public bool Fog { get; set; } = true;

    /// <summary>True when drawn in the blended pass (transparent or additive).</summary>
    public bool IsBlended => Transparent || Additive;

    /// <summary>A lit material of one colour.</summary>
    public static Material Lit(string name, Color color) => new(name, color);

    /// <summary>An unlit material of one colour.</summary>
    public static Material Flat(string name, Color color) => new(name, color) { Unlit = true };

    /// <summary>A copy that can be changed on its own.</summary>
    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        Texture = Texture,
        TextureScale = TextureScale,
        Emissive = Emissive,
        Specular = Specular,
        Shininess = Shininess,
        Retroreflective = Retroreflective,
        RetroreflectiveReach = RetroreflectiveReach,
        Reflection = Reflection,
        Unlit = Unlit,
        Transparent = Transparent,
        Additive = Additive,
        DoubleSided = DoubleSided,
        Fog = Fog,
    };

    public override string ToString() => $"Material({Name}, {Color.ToHex()})";
}
