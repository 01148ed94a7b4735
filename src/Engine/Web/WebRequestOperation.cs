using Engine.Routines;

namespace Engine.Web;

/// <summary>The wait for a sent <see cref="WebRequest"/>; yield it from a routine to go on once the request finished.</summary>
public sealed class WebRequestOperation : AsyncOperation, IWait
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    /// <summary>The download progress of the request, 1 once it finished.</summary>
    public override float Progress => IsDone ? 1f : Request.DownloadProgress;

    // Polling the request publishes a result the worker finished since the frame began, so a routine goes on in the
    // same frame the host sees it done.
    bool IWait.KeepWaiting => !Request.IsDone;

    internal void Finish() => Complete();
}
