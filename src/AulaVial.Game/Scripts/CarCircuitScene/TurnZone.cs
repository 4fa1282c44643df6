using AulaVial.Engine;

namespace AulaVial.Circuit;

/// <summary>
/// A junction of the circuit: the trigger volume (tagged "TurnZone", on this object or a child)
/// where the GPS asks for a direction, the two exit markers and the correct turn. The event runs
/// when the car leaves the zone after a right choice.
/// </summary>
public class TurnZone : Component
{
    public const string Tag = "TurnZone";

    public enum Direction
    {
        Left = 0,
        Right = 1,
        None = 2,
    }

    public Transform? nextWayPoint;
    public Transform? leftDirection;
    public Transform? rightDirection;
    public Direction turnDirection = Direction.None;
    public CircuitManager? circuitManager;
    public UiEvent? onExitEvent;

    protected override void Start()
    {
        // The car steers until it points the way of this marker, so it must face the road on.
        if (GetSelectedTurnTransform(turnDirection) is { } marker && nextWayPoint is not null)
        {
            var towards = nextWayPoint.WorldPosition - marker.WorldPosition;
            towards.Y = 0;
            marker.WorldRotation = Quaternions.LookRotation(towards);
        }
    }

    public Direction GetDirection() => turnDirection;

    public bool CheckIfCorrectDirection(Direction inputDirection) => inputDirection == turnDirection;

    public Transform? GetSelectedTurnTransform(Direction direction) => direction switch
    {
        Direction.Right => rightDirection,
        Direction.Left => leftDirection,
        _ => null,
    };
}
