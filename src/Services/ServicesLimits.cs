using Microsoft.AspNetCore.Http;

namespace Garrow.Services;

/// <summary>
/// The places for large bodies (archive and bind uploads past <see cref="ServicesOptions.LargeBodyBytes"/>): at most
/// <see cref="ServicesOptions.MaxConcurrentLargeBodies"/> are read and handled at once, so the memory they take is
/// bounded whatever the number of callers; the others wait, and one that waits too long is answered 503 with its
/// body unread. A place is held until the request ends.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "a SemaphoreSlim whose wait handle is never asked for holds nothing to dispose")]
public sealed class LargeBodyGate(int places)
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private readonly SemaphoreSlim free = new(Math.Max(1, places));

    /// <summary>Takes a place when the request's body is large (or of unknown length); returns at once for a small one.</summary>
    public async Task EnterAsync(HttpContext ctx, ServicesOptions options)
    {
        if (ctx.Request.ContentLength is { } length && length <= options.LargeBodyBytes)
            return;
        if (!await free.WaitAsync(Wait, ctx.RequestAborted))
            throw new BadBodyException(StatusCodes.Status503ServiceUnavailable, "busy with large bodies; try again");
        ctx.Response.RegisterForDispose(new Place(free));
    }

    private sealed class Place(SemaphoreSlim free) : IDisposable
    {
        private int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
                free.Release();
        }
    }
}
