namespace Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    /// <summary>The transfer completed with a 2xx or 3xx status.</summary>
    Success,

    /// <summary>No answer: nothing listening, name not resolved, connection lost, time-out.</summary>
    ConnectionError,

    /// <summary>The server answered with HTTP 400 or above; the body is kept.</summary>
    ProtocolError,

    /// <summary>The answer arrived but could not be stored or decoded (for example the download file).</summary>
    DataProcessingError,
}
