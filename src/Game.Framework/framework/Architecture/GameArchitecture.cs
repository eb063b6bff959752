using Garrow.Engine;

namespace Keelwork;

/// <summary>
/// The game's one container. Every registration root fills it; it becomes <see cref="Architecture.CurrentArchitecture"/>
/// when it is created, so views that do not name it still reach it.
/// </summary>
public sealed class GameArchitecture : Architecture
{
    private static readonly object gate = new();
    // the host's container (see HostScope): each test's own when several share the process
    private static readonly HostValue<GameArchitecture?> sharedValue = new();
    private static GameArchitecture? shared { get => sharedValue.Value; set => sharedValue.Value = value; }

    private GameArchitecture() { }

    /// <summary>The shared container of the process, created on first use.</summary>
    public static GameArchitecture Interface
    {
        get
        {
            var existing = shared;
            if (existing is not null)
                return existing;
            lock (gate)
            {
                if (shared is null)
                {
                    var made = new GameArchitecture();
                    CurrentArchitecture = made;
                    shared = made;
                    return made;
                }
                return shared;
            }
        }
    }

    /// <summary>True once the shared container exists.</summary>
    public static bool Exists => shared is not null;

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
