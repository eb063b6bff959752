namespace QZLibraryGameMail.Models;

/// <summary>
/// Writes "mail.dat" off the main thread. The main thread makes the bytes and hands them over; a newer snapshot
/// replaces one that still waits, so the file is never written older after newer. Each write is the crash-safe
/// whole-file write of <see cref="VARNIX.IOSystem"/>; a failed one comes back as a text the main thread takes with
/// <see cref="TryTakeError"/>, so nothing of the game's state is touched off its own thread. A write never overlaps a
/// copy or swap of the working folder (<see cref="IdleGarrow.State.WorkingFolderWriters"/>).
/// </summary>
internal sealed class MailFileWriter
{
    private readonly object gate = new();
    private readonly Queue<string> errors = new();
    private string? pendingPath;
    private byte[]? pending;
    private bool busy;
    private Thread? thread;

    /// <summary>Hands the file's newest bytes over (main thread).</summary>
    public void Queue(string path, byte[] bytes)
    {
        lock (gate)
        {
            pendingPath = path;
            pending = bytes;
            if (thread is null || !thread.IsAlive)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "mail file writer" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until what was handed over is written (or has failed).</summary>
    public void Flush()
    {
        lock (gate)
        {
            while ((pending is not null || busy) && thread is not null && thread.IsAlive)
                Monitor.Wait(gate, 100);
        }
    }

    public bool TryTakeError(out string error)
    {
        lock (gate)
            return errors.TryDequeue(out error!);
    }

    private void Run()
    {
        while (true)
        {
            string path;
            byte[] bytes;
            lock (gate)
            {
                // an idle writer ends after a while; the next hand-over starts a new one
                while (pending is null)
                {
                    if (!Monitor.Wait(gate, TimeSpan.FromSeconds(30)) && pending is null)
                    {
                        thread = null;
                        return;
                    }
                }
                path = pendingPath!;
                bytes = pending;
                pending = null;
                busy = true;
            }
            string? error;
            try
            {
                // the file lives in the working folder: a folder copy or swap of the saves waits for this write, and
                // this write for one in flight
                error = IdleGarrow.State.WorkingFolderWriters.Write(() =>
                    VARNIX.IOSystem.SafeWriteAllBytes(path, bytes, out var failed) ? null : failed ?? "the write of " + path + " failed");
            }
            catch (Exception e)
            {
                // the writer must outlive any failure of one write
                error = e.Message;
            }
            lock (gate)
            {
                busy = false;
                if (error is not null)
                    errors.Enqueue(error);
                Monitor.PulseAll(gate);
            }
        }
    }
}
