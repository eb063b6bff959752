using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// The toasts on the screen now, so that several coming at once stack instead of covering each other: a rising
/// toast starts under every toast whose way it would cross, and a toast that stays put (the furniture card's "Profit
/// up!") waits until nothing rises through its place. Kept in screen pixels, as the toasts hang under different
/// canvases; a toast leaves the stack when it goes back to its pool or is hidden.
/// </summary>
public static class ToastStack
{
    /// <summary>The least room between two stacked toasts, in screen pixels.</summary>
    public const float Gap = 6;

    private sealed record Entry(RectTransform Toast, float Rise);

    private static readonly HostValue<List<Entry>> live = HostValue.Made(static () => new List<Entry>());

    /// <summary>How many toasts are on the screen (tests).</summary>
    public static int Count
    {
        get
        {
            Prune();
            return live.Value.Count;
        }
    }

    /// <summary>
    /// Moves a toast that is about to rise by <paramref name="rise"/> of its own units down until its whole way up
    /// stays clear of every toast on the screen, and counts it among them.
    /// </summary>
    public static void Place(RectTransform toast, float rise)
    {
        ArgumentNullException.ThrowIfNull(toast);
        Remove(toast);
        Prune();
        // each pass moves it under one toast it meets; as many passes as there are toasts reach the bottom of the pile
        for (var pass = 0; pass <= live.Value.Count; pass++)
        {
            var (way, scale) = Way(toast, rise);
            var below = 0f;
            foreach (var other in live.Value)
            {
                var taken = Way(other.Toast, other.Rise).Box;
                if (Crosses(way, taken))
                    below = MathF.Max(below, taken.YMax + Gap - way.YMin);
            }
            if (below <= 0 || scale <= 0)
                break;
            var p = toast.LocalPosition;
            toast.LocalPosition = p with { Y = p.Y - below / scale };
        }
        live.Value.Add(new Entry(toast, rise));
    }

    /// <summary>Whether a toast that stays where it is would be clear of every toast on the screen and of their ways up.</summary>
    public static bool IsClear(RectTransform place)
    {
        ArgumentNullException.ThrowIfNull(place);
        Prune();
        var box = RectTransformUtility.GetScreenRect(place);
        foreach (var other in live.Value)
        {
            if (other.Toast != place && Crosses(box, Way(other.Toast, other.Rise).Box))
                return false;
        }
        return true;
    }

    /// <summary>Counts a toast that stays put among those on the screen (until it is hidden).</summary>
    public static void Hold(RectTransform place) => Place(place, 0);

    /// <summary>Takes a toast off the stack.</summary>
    public static void Remove(RectTransform toast) => live.Value.RemoveAll(e => e.Toast == toast);

    // the toast's box on the screen from where it is now up to where its rise ends (screen y grows downwards), and
    // its screen pixels per unit of its own
    private static (Rect Box, float Scale) Way(RectTransform toast, float rise)
    {
        var box = RectTransformUtility.GetScreenRect(toast);
        var height = toast.Rect.Height;
        var scale = height > 0 ? box.Height / height : 0;
        var up = MathF.Max(0, rise) * scale;
        return (Rect.FromMinMax(box.XMin, box.YMin - up, box.XMax, box.YMax), scale);
    }

    private static bool Crosses(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin) > 0.5f;

    private static void Prune() => live.Value.RemoveAll(e => e.Toast.IsDestroyed || !e.Toast.GameObject.ActiveInHierarchy);
}
