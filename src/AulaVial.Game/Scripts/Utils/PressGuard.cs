namespace AulaVial.Core;

/// <summary>
/// One press at a time for a control that starts a request or a sequence: presses while that work
/// runs are ignored, and its end or failure makes the control usable again. Without it a double tap
/// sends two requests, or runs two sequences over each other.
/// </summary>
public sealed class PressGuard
{
    /// <summary>The work of the last accepted press is still running.</summary>
    public bool Busy { get; private set; }

    /// <summary>Takes the press when the control is free.</summary>
    public bool TryBegin()
    {
        if (Busy)
        {
            return false;
        }
        Busy = true;
        return true;
    }

    /// <summary>The work ended or failed: the next press is taken.</summary>
    public void Release() => Busy = false;
}
