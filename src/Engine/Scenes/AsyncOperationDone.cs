using Garrow.Engine.Tasks;

namespace Garrow.Engine;

/// <summary>An operation that is already complete (unloading, which happens at once).</summary>
public sealed class AsyncOperationDone : AsyncOperation
{
    public AsyncOperationDone() => Finish();
}
