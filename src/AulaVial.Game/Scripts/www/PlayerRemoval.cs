using AulaVial.Protocol;
using AulaVial.Core;

namespace AulaVial.Network;

/// <summary>
/// What the device has been told about players the trainer removed from their course: any answer
/// refused as <see cref="ErrorCodes.Removed"/> notes the player its request named, with the server's
/// Spanish message. The hub of that player shows the message and goes back to the code bar.
/// </summary>
public static class PlayerRemoval
{
    public const string DefaultMessage = "Tu formador te ha quitado del curso. Vuelve a entrar con el código del curso.";

    private static readonly HostLocal<Dictionary<int, string>> removed = new(() => []);

    /// <summary>Notes a refusal of a request whose form named the player by its "id" field.</summary>
    public static void Note(IReadOnlyList<KeyValuePair<string, string>> form, ResponseModel response)
    {
        if (response.error != ErrorCodes.Removed)
        {
            return;
        }
        foreach (var (key, value) in form)
        {
            if (key == Fields.Id && int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
            {
                removed.Value![id] = string.IsNullOrEmpty(response.message) ? DefaultMessage : response.message;
            }
        }
    }

    /// <summary>The message for a removed player, or null while the player is still in the course as far as this device knows.</summary>
    public static string? MessageFor(int id) => removed.Value!.TryGetValue(id, out var message) ? message : null;

    /// <summary>The device has taken the player back to the code bar.</summary>
    public static void Forget(int id) => removed.Value!.Remove(id);
}
