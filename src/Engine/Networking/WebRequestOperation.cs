using Garrow.Engine.Tasks;

namespace Garrow.Engine.Networking;

/// <summary>A web request in flight; yield it from a task, or listen to <see cref="AsyncOperation.Completed"/>.</summary>
public sealed class WebRequestOperation : AsyncOperation
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    /// <summary>The answer once done; null before.</summary>
    public WebRequestResult? Result { get; private set; }

    internal void Complete(WebRequestResult result)
    {
        Result = result;
        Finish();
    }
}
