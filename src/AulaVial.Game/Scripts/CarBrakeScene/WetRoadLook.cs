using AulaVial.Engine;

namespace AulaVial.Car.Brake;

/// <summary>
/// The wet road's gloss: while its object is active (the rain's switch), the road's asphalt pieces
/// are drawn with <see cref="wet"/> (the asphalt under a film of water, as one material) and with
/// their own material again once the rain is off. One material instead of a see-through film
/// blended over the road: each pixel of the road is shaded once.
/// </summary>
public class WetRoadLook : Component
{
    public IReadOnlyList<MeshRenderer> asphalt = [];
    public Material? wet;

    private readonly List<(MeshRenderer Renderer, Material? Dry)> _wetted = [];

    protected override void OnEnable()
    {
        if (wet is null || _wetted.Count > 0)
        {
            return;
        }
        foreach (var renderer in asphalt)
        {
            _wetted.Add((renderer, renderer.Material));
            renderer.Material = wet;
        }
    }

    protected override void OnDisable()
    {
        foreach (var (renderer, dry) in _wetted)
        {
            renderer.Material = dry;
        }
        _wetted.Clear();
    }
}
