using AulaVial.Engine;

namespace AulaVial.Circuit;

/// <summary>The circuit's junctions, as the scene lists them; the zone being driven through.</summary>
public class CircuitManager : Component
{
    public TurnZone? activeTurnZone;
    public List<TurnZone> turnZoneList = [];
}
