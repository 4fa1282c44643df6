namespace AulaVial.Engine;

/// <summary>
/// Draws a host's active scene once per frame, after LateUpdate and the layout pass. Renderers
/// only read the scene (objects, widgets, cameras); they never change game state.
/// </summary>
public interface IRenderer
{
    void Render(GameHost host);
}

/// <summary>Draws nothing: headless runs.</summary>
public sealed class NullRenderer : IRenderer
{
    public static readonly NullRenderer Instance = new();
    public void Render(GameHost host) { }
}
