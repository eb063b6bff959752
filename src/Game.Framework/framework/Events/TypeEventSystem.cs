using Garrow.Engine;

namespace Keelwork;

/// <summary>
/// The typed event bus of a container. A send runs every handler registered for the record type synchronously,
/// in registration order, on the sending thread. Handlers may register and unregister during a dispatch: the
/// dispatch walks the handler list as it was when the send began, and a handler removed meanwhile does not run
/// later in that pass. Sends from worker threads are safe against registrations on the main thread.
/// </summary>
public sealed class TypeEventSystem
{
    private readonly object gate = new();

    // PERF: channels are found by a per-type index into an array instead of a dictionary lookup per send.
    private object?[] channels = new object?[64];

    /// <summary>Adds a handler for <typeparamref name="T"/>; the same handler added twice runs twice per send.</summary>
    public IUnRegister Register<T>(Action<T> onEvent)
    {
        ArgumentNullException.ThrowIfNull(onEvent);
        return GetOrCreate<T>().Add(onEvent);
    }

    /// <summary>Removes one registration equal to <paramref name="onEvent"/> (same target and method), the latest one.</summary>
    public void UnRegister<T>(Action<T> onEvent)
    {
        if (onEvent is null)
            return;
        Find<T>()?.Remove(onEvent);
    }

    /// <summary>Sends a new default record of <typeparamref name="T"/>.</summary>
    public void Send<T>() where T : new() => Send(new T());

    /// <summary>Runs every handler of <typeparamref name="T"/> with <paramref name="e"/>; nothing happens without one.</summary>
    public void Send<T>(T e) => Find<T>()?.Dispatch(e);

    /// <summary>How many handlers are registered for <typeparamref name="T"/>.</summary>
    public int HandlerCount<T>() => Find<T>()?.Count ?? 0;

    private EventChannel<T>? Find<T>()
    {
        var id = EventTypeId<T>.Id;
        var snapshot = Volatile.Read(ref channels);
        return id < snapshot.Length ? snapshot[id] as EventChannel<T> : null;
    }

    private EventChannel<T> GetOrCreate<T>()
    {
        var existing = Find<T>();
        if (existing is not null)
            return existing;
        lock (gate)
        {
            var id = EventTypeId<T>.Id;
            var current = channels;
            if (id < current.Length && current[id] is EventChannel<T> made)
                return made;
            var next = new object?[Math.Max(current.Length, id + 1) * (id < current.Length ? 1 : 2)];
            Array.Copy(current, next, current.Length);
            var channel = new EventChannel<T>();
            next[id] = channel;
            // readers take the array without the lock; publish the filled copy in one write
            Volatile.Write(ref channels, next);
            return channel;
        }
    }

    private static class EventTypeIds
    {
        public static int Next = -1;
    }

    private static class EventTypeId<T>
    {
        public static readonly int Id = Interlocked.Increment(ref EventTypeIds.Next);
    }

    /// <summary>The handlers of one record type, kept as a copy-on-write array.</summary>
    private sealed class EventChannel<T>
    {
        private readonly object gate = new();
        private Registration[] handlers = [];

        public int Count => Volatile.Read(ref handlers).Length;

        public Registration Add(Action<T> onEvent)
        {
            var registration = new Registration(this, onEvent);
            lock (gate)
            {
                var current = handlers;
                var next = new Registration[current.Length + 1];
                Array.Copy(current, next, current.Length);
                next[^1] = registration;
                Volatile.Write(ref handlers, next);
            }
            return registration;
        }

        public void Remove(Action<T> onEvent)
        {
            lock (gate)
            {
                var current = handlers;
                for (var i = current.Length - 1; i >= 0; i--)
                {
                    if (current[i].Handler == onEvent)
                    {
                        RemoveAt(current, i);
                        return;
                    }
                }
            }
        }

        public void Remove(Registration registration)
        {
            lock (gate)
            {
                var current = handlers;
                var i = Array.IndexOf(current, registration);
                if (i >= 0)
                    RemoveAt(current, i);
            }
        }

        private void RemoveAt(Registration[] current, int index)
        {
            // a dispatch running on the old array checks this flag, so the handler does not run later in that pass
            current[index].Removed = true;
            var next = new Registration[current.Length - 1];
            Array.Copy(current, 0, next, 0, index);
            Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            Volatile.Write(ref handlers, next);
        }

        public void Dispatch(T e)
        {
            // PERF: no allocation here: the snapshot is the live array, and a value record is passed by value.
            var snapshot = Volatile.Read(ref handlers);
            for (var i = 0; i < snapshot.Length; i++)
            {
                var r = snapshot[i];
                if (r.Removed)
                    continue;
                if (r.Owner is not null && r.Owner.IsDestroyed)
                {
                    // the scene object that owned this handler is gone without its destroy callback having run
                    // (an object that never became active); drop the handler instead of calling into a dead view
                    r.UnRegister();
                    continue;
                }
                try
                {
                    r.Handler(e);
                }
                catch (Exception ex)
                {
                    Log.Error($"[{nameof(TypeEventSystem)}] handler of {typeof(T).Name} threw: {ex}");
                }
            }
        }

        public sealed class Registration(EventChannel<T> channel, Action<T> handler) : IUnRegister, IOwnedRegistration
        {
            public readonly Action<T> Handler = handler;
            public volatile bool Removed;
            public EngineObject? Owner;

            public void UnRegister()
            {
                if (!Removed)
                    channel.Remove(this);
            }

            void IOwnedRegistration.SetOwner(EngineObject owner) => Owner = owner;
        }
    }
}

/// <summary>A registration that can be tied to a scene object, so it lapses when the object is destroyed.</summary>
internal interface IOwnedRegistration
{
    void SetOwner(EngineObject owner);
}
