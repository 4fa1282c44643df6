/*
 * Turns an attempt's result into a light: SetAttemptResult stores the value and switches the
 * matching picture on.
 */
using AulaVial.Engine;

namespace AulaVial.PlayerHub;

/// <summary>One attempt light of a run: exactly one of its red, white and green pictures shows.</summary>
public class Attempts : Component
{
    public enum AttemptResult
    {
        Fail = 0,
        Success = 1,
        NotTaken = 2,
    }

    public Image imgRed = null!;
    public Image imgWhite = null!;
    public Image imgGreen = null!;
    public AttemptResult result = AttemptResult.NotTaken;

    public void SetAttemptResult(AttemptResult inputResult)
    {
        // A number cast to the enum can fall outside its names; it becomes NotTaken, so the stored
        // result is a named one.
        if (inputResult is not (AttemptResult.Fail or AttemptResult.Success or AttemptResult.NotTaken))
        {
            Log.Warning("From (" + Name + ").Attempts.SetLightToColor-> color " + inputResult + " no reconocido. Por defecto a blanco.");
            inputResult = AttemptResult.NotTaken;
        }
        // All three go dark first, so the earlier colour cannot stay lit beside the new one; Show
        // skips a null picture.
        Show(imgGreen, false);
        Show(imgWhite, false);
        Show(imgRed, false);
        result = inputResult;
        Show(result switch
        {
            AttemptResult.Fail => imgRed,
            AttemptResult.Success => imgGreen,
            _ => imgWhite,
        }, true);
    }

    private static void Show(Image? image, bool state) => image?.GameObject.SetActive(state);
}
