namespace IdleGarrow.State;

/// <summary>
/// The working folder is written by more than the save writer: the mail file's own writer thread keeps "mail.dat" in
/// it. A folder copy or swap (<see cref="LoginFolders.Mirror"/>, <see cref="LoginFolders.Delete"/>) lists, copies,
/// renames and removes the folder's files, so a write in flight meanwhile would be copied half done (its temporary
/// and lock files beside the old file), fail the copy (a file gone between the listing and the copy), or land in
/// the folder that was just moved aside. Each such writer runs every write through <see cref="Write"/>, and a copy
/// or swap holds the same gate for its whole run: it waits for the write in flight, and the next write waits for it.
/// The writers above this layer (the mail file) call in; this layer knows none of them.
/// </summary>
public static class WorkingFolderWriters
{
    private static readonly object gate = new();

    /// <summary>Runs one whole write of a working folder's file (on the writer's own thread), never during a folder copy or swap.</summary>
    public static T Write<T>(Func<T> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        lock (gate)
            return write();
    }

    /// <summary>Runs a folder copy, swap or removal once no write of <see cref="Write"/> is in flight, holding them off until it ends.</summary>
    internal static T Swap<T>(Func<T> swap)
    {
        lock (gate)
            return swap();
    }
}
