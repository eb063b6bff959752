using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Analytics;

/// <summary>
/// The tracked actions of the features below the fights (the idle events' nodes): built as
/// <c>QuorvaneTrackHelper</c> builds its own, which reads the fights' figures and so sits above them. Without a
/// runtime in the container nothing is sent.
/// </summary>
public static class ShopTracking
{
    private static IArchitecture? Arch => Architecture.CurrentArchitecture ?? (GameArchitecture.Exists ? GameArchitecture.Interface : null);

    /// <summary>T: total play time in whole seconds.</summary>
    public static long T => Arch?.GetSystem<UserDataSystem>(autoCreate: false)?.totalGameTime ?? 0;

    public static void TrackNode(int action, string eventId)
    {
        if (Arch?.GetSystem<QuorvaneSystem>(autoCreate: false) is { } runtime)
            runtime.Track(new QuorvaneNodeEvent(action, eventId, T));
    }
}
