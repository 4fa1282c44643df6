using AulaVial.Engine;

namespace AulaVial.Core;

/// <summary>Enter in a form's field sends the form, as on any login form.</summary>
public static class EnterKey
{
    /// <summary>
    /// Enter in <paramref name="field"/> runs <paramref name="send"/> when <paramref name="allowed"/> holds.
    /// The field ends its edit on Enter before any component's frame step (and drops its focus), so
    /// the end of the edit, not the focus, is where Enter is seen.
    /// </summary>
    public static void Sends(InputField? field, Func<bool> allowed, Action send) =>
        field?.OnEndEdit.AddListener(_ =>
        {
            if ((Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)) && allowed())
            {
                send();
            }
        });
}
