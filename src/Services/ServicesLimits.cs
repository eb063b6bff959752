using Microsoft.AspNetCore.Http;

namespace Garrow.Services;

/// <summary>
/// The budget of large bodies in flight (archive and bind uploads past <see cref="ServicesOptions.LargeBodyBytes"/>):
/// a body takes its Content-Length (or the whole budget when it has none, or is larger) from
/// <see cref="ServicesOptions.LargeBodyBudgetBytes"/> before it is read, and gives it back when its request ends, so
/// the memory the bodies in flight take is bounded whatever the number of callers. The others wait in order, and one
/// that waits past <see cref="Wait"/> is answered 503 with its body unread.
/// </summary>
public sealed class LargeBodyGate(long budget)
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private readonly Lock gate = new();
    private readonly LinkedList<(long Bytes, TaskCompletionSource Granted)> waiting = new();
    private readonly long budget = Math.Max(1, budget);
    private long free = Math.Max(1, budget);

    /// <summary>Takes the body's share when it is large (or of unknown length); returns at once for a small one.</summary>
    public async Task EnterAsync(HttpContext ctx, ServicesOptions options)
    {
        if (ctx.Request.ContentLength is { } length && length <= options.LargeBodyBytes)
            return;
        var bytes = Math.Min(budget, ctx.Request.ContentLength ?? budget);
        LinkedListNode<(long, TaskCompletionSource)>? node = null;
        lock (gate)
        {
            if (waiting.Count == 0 && free >= bytes)
                free -= bytes;
            else
                node = waiting.AddLast((bytes, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)));
        }
        if (node is not null)
        {
            try
            {
                await node.Value.Item2.Task.WaitAsync(Wait, ctx.RequestAborted);
            }
            catch (Exception e) when (e is TimeoutException or OperationCanceledException)
            {
                lock (gate)
                {
                    if (node.List is not null)
                    {
                        waiting.Remove(node);
                        node = null;
                    }
                }
                // granted just as the wait ended: the share is held, and given back below when the request ends
                if (node is null)
                    throw e is TimeoutException ? new BadBodyException(StatusCodes.Status503ServiceUnavailable, "busy with large bodies; try again") : e;
            }
        }
        ctx.Response.RegisterForDispose(new Share(this, bytes));
    }

    private void Release(long bytes)
    {
        lock (gate)
        {
            free += bytes;
            // in order: the first waiter goes when its share is free, and the ones behind it wait for it
            while (waiting.First is { } first && free >= first.Value.Bytes)
            {
                free -= first.Value.Bytes;
                waiting.RemoveFirst();
                first.Value.Granted.SetResult();
            }
        }
    }

    private sealed class Share(LargeBodyGate owner, long bytes) : IDisposable
    {
        private int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) != 0)
                return;
            // HACK: a large body leaves its text and the statement's copy (about three times its size) on the large
            // object heap, which the collector lets pile up over several bodies before a full collection; one here
            // keeps the process near its budget's worth (measured: 12 bodies of 60 MB, 1.9 GB peak without it).
            // Only large bodies pay it; the game's own uploads are far below the threshold.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true);
            owner.Release(bytes);
        }
    }
}
