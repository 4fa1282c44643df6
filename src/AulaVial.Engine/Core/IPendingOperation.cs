namespace AulaVial.Engine;

/// <summary>
/// An asynchronous platform operation (HTTP, echo probe, scene load, name lookup) whose
/// completion is observed on the main thread. Yield it from a sequence to wait for it.
/// </summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
