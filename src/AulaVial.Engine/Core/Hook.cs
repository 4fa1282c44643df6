namespace AulaVial.Engine;

/// <summary>The component hooks the host calls (dispatched by a switch, so no delegate is made per call).</summary>
internal enum Hook
{
    Awake,
    OnEnable,
    Start,
    Update,
    FixedUpdate,
    LateUpdate,
    OnDisable,
    OnDestroy,
}
