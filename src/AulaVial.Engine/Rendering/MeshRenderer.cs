namespace AulaVial.Engine;

/// <summary>
/// Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's place (the
/// Transform's world matrix, so children follow their parents: wheels on a car). Drawn while the
/// component is enabled, its object is active in the hierarchy and <see cref="Visible"/> is true.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>Hides the mesh without disabling the component or its object.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Sets mesh and material in one call (builders chain it after AddComponent).</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
        return this;
    }
}
