using System.Globalization;
using AulaVial.Engine;

namespace AulaVial.Car.Brake;

/// <summary>
/// The speed-limit sign the car passes just after its start: each run stands it ahead of the
/// spawn point the run uses and shows the run's own speed, so the sign and the speedometer agree.
/// </summary>
public class SpeedLimitSign : Component
{
    /// <summary>Metres past the spawn point: seen as the car pulls away.</summary>
    public float ahead = 15f;

    /// <summary>The number on the sign's face.</summary>
    public WorldText? legend;

    public void Show(Transform? spawner, int kmh)
    {
        if (spawner is not null)
        {
            var at = Transform.WorldPosition;
            Transform.WorldPosition = at with { Z = spawner.WorldPosition.Z + ahead };
        }
        if (legend is not null)
        {
            legend.Value = kmh.ToString(CultureInfo.InvariantCulture);
        }
    }
}
