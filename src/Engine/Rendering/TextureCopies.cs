namespace Garrow.Engine.Rendering;

/// <summary>
/// A backend's own copies of the engine's textures (GPU textures, framebuffers), each tied to its texture only
/// weakly: a copy must not keep alive a texture the game let go. <see cref="Sweep"/> frees the copies whose texture
/// was collected or, for a render texture, released. Not thread-safe: the backend's drawing thread owns it.
/// </summary>
/// <typeparam name="T">The backend's copy.</typeparam>
public sealed class TextureCopies<T>
    where T : class
{
    private readonly List<Entry> entries = new();

    /// <summary>Copies held now.</summary>
    public int Count => entries.Count;

    /// <summary>Bytes of the copies held now, as given to <see cref="Add"/>.</summary>
    public long Bytes { get; private set; }

    /// <summary>Keeps <paramref name="copy"/> of <paramref name="texture"/>, <paramref name="bytes"/> large.</summary>
    public void Add(Texture texture, T copy, long bytes)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(copy);
        entries.Add(new Entry(new WeakReference<Texture>(texture), copy, bytes));
        Bytes += bytes;
    }

    /// <summary>
    /// Frees (through <paramref name="free"/>) every copy whose texture is gone, or released when
    /// <paramref name="collectedToo"/> is false only released ones; clears the texture's handle when it is still
    /// there. Returns how many were freed. Allocates nothing.
    /// </summary>
    public int Sweep(Action<T> free, bool collectedToo = true)
    {
        ArgumentNullException.ThrowIfNull(free);
        var freed = 0;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            var alive = e.Texture.TryGetTarget(out var texture);
            var released = alive && texture is RenderTexture { IsReleased: true };
            if (alive ? !released : !collectedToo)
                continue;
            free(e.Copy);
            if (texture is not null && ReferenceEquals(texture.BackendHandle, e.Copy))
                texture.BackendHandle = null;
            Bytes -= e.Bytes;
            entries[i] = entries[^1];
            entries.RemoveAt(entries.Count - 1);
            freed++;
        }
        return freed;
    }

    /// <summary>Counts <paramref name="bytes"/> for <paramref name="copy"/> from now on (it was replaced by a copy of another size).</summary>
    public void Resize(T copy, long bytes)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (!ReferenceEquals(entries[i].Copy, copy))
                continue;
            Bytes += bytes - entries[i].Bytes;
            entries[i] = entries[i] with { Bytes = bytes };
            return;
        }
    }

    /// <summary>Frees every copy (the backend shuts down).</summary>
    public void Clear(Action<T> free)
    {
        ArgumentNullException.ThrowIfNull(free);
        foreach (var e in entries)
        {
            free(e.Copy);
            if (e.Texture.TryGetTarget(out var texture) && ReferenceEquals(texture.BackendHandle, e.Copy))
                texture.BackendHandle = null;
        }
        entries.Clear();
        Bytes = 0;
    }

    private readonly record struct Entry(WeakReference<Texture> Texture, T Copy, long Bytes);
}
