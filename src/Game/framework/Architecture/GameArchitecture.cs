namespace Keelwork;

/// <summary>
/// The game's one container. Every registration root fills it; it becomes <see cref="Architecture.CurrentArchitecture"/>
/// when it is created, so views that do not name it still reach it.
/// </summary>
public sealed class GameArchitecture : Architecture
{
    private static readonly object gate = new();
    private static GameArchitecture? shared;

    private GameArchitecture() { }

    /// <summary>The shared container of the process, created on first use.</summary>
    public static GameArchitecture Interface
    {
        get
        {
            var existing = Volatile.Read(ref shared);
            if (existing is not null)
                return existing;
            lock (gate)
            {
                if (shared is null)
                {
                    var made = new GameArchitecture();
                    CurrentArchitecture = made;
                    Volatile.Write(ref shared, made);
                }
                return shared;
            }
        }
    }

    /// <summary>True once the shared container exists.</summary>
    public static bool Exists => Volatile.Read(ref shared) is not null;

    /// <summary>Forgets the shared container, so a test can start from an empty one; the roots register again on next use.</summary>
    internal static void ResetForTests()
    {
        lock (gate)
        {
            if (shared is not null && ReferenceEquals(CurrentArchitecture, shared))
                CurrentArchitecture = null;
            shared = null;
        }
    }
}
