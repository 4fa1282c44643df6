namespace AulaVial.Data;

/// <summary>State of a participant's current round, stored as its integer value in <c>estadoRonda</c>.</summary>
public enum RoundStatus
{
    NONE = 0,
    PENDING = 1,
    DOING = 2,
    FINISHED = 3,
}

/// <summary>Driving condition of a brake-simulator run.</summary>
public enum Mode
{
    NONE = 0,
    NORMAL = 1,
    DRUNK = 2,
    WET_ROAD = 3,
    ICE_ROAD = 4,
    FOG = 5,
    NIGHT = 6,
}
