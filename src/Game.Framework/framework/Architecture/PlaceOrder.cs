namespace Keelwork;

/// <summary>A place in a registration order: its name, the places that must come before it, and what it registers.</summary>
public readonly record struct OrderedPlace<T>(string Name, string[] Needs, T Value);

/// <summary>
/// Orders named places from what each declares it needs, as a registration root lists its systems: a place comes
/// after every place it needs, and among the places free to go the one declared first goes first, so a list whose
/// needs all point back keeps its order and a place declared too early moves down behind its needs.
/// </summary>
public static class PlaceOrder
{
    /// <summary>
    /// The places in that order. Throws <see cref="InvalidOperationException"/> naming a name declared twice, a need
    /// no place has, or the places of a cycle.
    /// </summary>
    public static OrderedPlace<T>[] Derive<T>(IReadOnlyList<OrderedPlace<T>> places)
    {
        ArgumentNullException.ThrowIfNull(places);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var place in places)
        {
            if (!names.Add(place.Name))
                throw new InvalidOperationException("the place " + place.Name + " is declared twice");
        }
        foreach (var place in places)
        {
            foreach (var need in place.Needs)
            {
                if (!names.Contains(need))
                    throw new InvalidOperationException("the place " + place.Name + " needs " + need + ", which no place is");
            }
        }

        var ordered = new List<OrderedPlace<T>>(places.Count);
        var placed = new HashSet<string>(StringComparer.Ordinal);
        var waiting = places.ToList();
        while (waiting.Count > 0)
        {
            var next = waiting.FindIndex(p => p.Needs.All(placed.Contains));
            if (next < 0)
                throw new InvalidOperationException("the places " + string.Join(", ", waiting.Select(p => p.Name)) + " need each other in a cycle");
            ordered.Add(waiting[next]);
            placed.Add(waiting[next].Name);
            waiting.RemoveAt(next);
        }
        return [.. ordered];
    }
}
