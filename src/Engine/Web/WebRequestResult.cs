namespace Engine.Web;

/// <summary>How a web request ended. A server's error status is a <see cref="ProtocolError"/>, never a connection error.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,
    /// <summary>An answer with a status below 400 arrived in full (or a local file was read).</summary>
    Success,
    /// <summary>No answer: unreachable network, refused connection, unknown host, time-out, abort, missing local file.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or more; <see cref="WebRequest.ResponseCode"/> holds it.</summary>
    ProtocolError,
    /// <summary>The answer arrived but could not be stored (the download file could not be written).</summary>
    DataProcessingError,
}
