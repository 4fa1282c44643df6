namespace AulaVial.Engine;

/// <summary>Fills the host's <see cref="InputState"/> at the start of every frame.</summary>
public interface IInputSource
{
    /// <summary>Called once per frame, after <see cref="InputState.BeginFrame"/>, on the main thread.</summary>
    void Poll(InputState state);
}
