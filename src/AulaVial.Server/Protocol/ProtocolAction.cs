using AulaVial.Protocol;

namespace AulaVial.Server.Protocol;

/// <summary>Endpoint metadata: the request of the protocol the endpoint answers.</summary>
public sealed class ProtocolAction(RequestShape shape)
{
    public RequestShape Shape { get; } = shape;

    public string Path => Shape.Action;
}
