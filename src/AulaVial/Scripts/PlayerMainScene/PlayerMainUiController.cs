using AulaVial.Engine;

namespace AulaVial;

/// <summary>The hub's screen (filled in by the hub's own work).</summary>
public class PlayerMainUiController : UiController
{
    public PlayerMainSceneController playerMainSceneController = null!;
}
