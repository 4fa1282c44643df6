using System.Globalization;

namespace AulaVial.Protocol;

/// <summary>
/// A device in the room asks the class server for the seal secret with the course code the trainer
/// gave out. Not sealed: the device has no secret yet. The server answers it only over HTTPS or from
/// its own machine, and limits wrong codes per address. The answer carries the secret in
/// <see cref="RoomSecretAnswer.secreto"/>; the device keeps it in memory only.
/// </summary>
public sealed record RoomSecretRequest(int Codigo) : IRequest<RoomSecretAnswer>
{
    /// <summary>The action path, appended to the base URL like every other request (no seal suffix).</summary>
    public const string Action = Routes.RoomSecret;

    public List<KeyValuePair<string, string>> Form() => [new(Fields.Codigo, Codigo.ToString(CultureInfo.InvariantCulture))];
}
