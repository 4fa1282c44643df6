namespace AulaVial.Server.Lan;

/// <summary>Where a class open to the room's network is, as the trainer reads it out.</summary>
/// <param name="BaseUrls">The base URL at each of the machine's addresses on the room's network (IPv4 first).</param>
/// <param name="Fingerprint">The certificate key's fingerprint, 64 uppercase hex.</param>
/// <param name="ShortFingerprint">Its first 16 digits in four groups: what devices show to compare.</param>
public sealed record ClassNetworkInfo(
    IReadOnlyList<string> BaseUrls,
    string Fingerprint,
    string ShortFingerprint,
    string DisplayName,
    int Port);
