namespace Engine.Tests.Net;

/// <summary>Tests that depend on the process-wide <c>WebRequest.Transport</c> run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WebTransportCollection
{
    public const string Name = "WebRequest.Transport";
}
