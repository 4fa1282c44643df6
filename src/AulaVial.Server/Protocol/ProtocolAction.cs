namespace AulaVial.Server.Protocol;

/// <summary>Endpoint metadata: the action path below "/admin/" the endpoint answers, e.g. "api/user/update/".</summary>
public sealed class ProtocolAction(string path)
{
    public string Path { get; } = path;
}
