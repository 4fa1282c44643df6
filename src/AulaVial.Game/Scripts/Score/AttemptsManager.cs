/*
 * Walks a run through its three lights in order. SetNextAttempt judges the current light, records
 * in successNumber whether it succeeded, and moves on whatever the result. ResetAttempts returns
 * to the first light for another run.
 */
using AulaVial.Engine;
using AulaVial.Core;
using static AulaVial.PlayerHub.Attempts;

namespace AulaVial.PlayerHub;

/// <summary>The three attempts of a run; raises <see cref="OnLastAttemptFinished"/> once the third is judged.</summary>
public class AttemptsManager : Component
{
    public required Attempts attempt1;
    public required Attempts attempt2;
    public required Attempts attempt3;
    public Attempts? currentAttempt;

    /// <summary>1, 2 or 3: the attempt that succeeded; 0 when the one just judged did not; −1 after a reset.</summary>
    public int successNumber = -1;

    /// <summary>The third attempt has been judged, whatever its result. The scene's controller listens on its own manager.</summary>
    public event Action? OnLastAttemptFinished;

    /// <summary>
    /// Keeps a current attempt assigned before Awake; the lights themselves are not touched here.
    /// </summary>
    protected override void Awake() => currentAttempt ??= attempt1;

    public void ResetAttempts()
    {
        successNumber = -1;
        currentAttempt = attempt1;
        attempt1.SetAttemptResult(AttemptResult.NotTaken);
        attempt2.SetAttemptResult(AttemptResult.NotTaken);
        attempt3.SetAttemptResult(AttemptResult.NotTaken);
    }

    public void SetNextAttempt(AttemptResult result)
    {
        if (currentAttempt is null)
        {
            Log.Warning("From AttemptsManager.SetNextAttempt-> error con el intento.");
            return;
        }
        currentAttempt.SetAttemptResult(result);
        // Must come after the light stores its result, which this reads, and before currentAttempt
        // moves on. Fail then Success gives 0, then 2; a Fail on the third puts it back to 0.
        successNumber = SetCorrectAttemptNumber(currentAttempt);
        if (currentAttempt == attempt1)
        {
            currentAttempt = attempt2;
        }
        else if (currentAttempt == attempt2)
        {
            currentAttempt = attempt3;
        }
        else if (currentAttempt == attempt3)
        {
            Log.Info("From AttemptsManager.SetNextAttempt-> Último intento finalizado");
            // Raised after successNumber is set, so listeners can read the final outcome.
            // currentAttempt stays on the third light until ResetAttempts.
            OnLastAttemptFinished?.Invoke();
        }
        else
        {
            Log.Warning("From AttemptsManager.SetNextAttempt-> error con el intento.");
        }
    }

    /// <summary>
    /// Not the position of the current light: after a Fail on the second it gives 0.
    /// </summary>
    public int GetCurrentAttempt() => successNumber;

    /// <summary>
    /// Reads the third light only, so it is NotTaken until that one is judged.
    /// </summary>
    public AttemptResult GetLastAttemptResult() => attempt3.result;

    public int SetCorrectAttemptNumber(Attempts actualAttempt)
    {
        if (actualAttempt.result != AttemptResult.Success)
        {
            return 0;
        }
        if (actualAttempt == attempt1)
        {
            return 1;
        }
        if (actualAttempt == attempt2)
        {
            return 2;
        }
        if (actualAttempt == attempt3)
        {
            return 3;
        }
        Log.Warning("From AttemptsManager.SetNextAttempt-> error con el intento.");
        return 0;
    }
}
