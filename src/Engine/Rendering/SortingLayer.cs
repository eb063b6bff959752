namespace Garrow.Engine.Rendering;

/// <summary>
/// The named sorting layers renderers are drawn in, back to front. "Default" always exists at value 0;
/// the game registers its own (floor, characters, effects ...) once at start-up. The layers are one set per host,
/// so a host that defines its own never reorders another's renderers.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    private static readonly HostValue<Set> current = HostValue.Made(() => new Set());

    /// <summary>Bumped by <see cref="Define"/>; renderers re-read their layer's value when it changes.</summary>
    public static int Version => current.Value.Version;

    /// <summary>Layer names in drawing order.</summary>
    public static IReadOnlyList<string> Layers => current.Value.Names;

    /// <summary>Defines the layers in back-to-front order; "Default" keeps its place if listed, else goes first.</summary>
    public static void Define(params string[] layers)
    {
        var set = current.Value;
        lock (set)
        {
            var names = set.Names;
            names.Clear();
            if (Array.IndexOf(layers, DefaultName) < 0)
                names.Add(DefaultName);
            foreach (var l in layers)
            {
                if (!names.Contains(l))
                    names.Add(l);
            }
            set.Values.Clear();
            for (var i = 0; i < names.Count; i++)
                set.Values[names[i]] = i;
            set.Version++;
        }
    }

    /// <summary>The drawing position of a layer; unknown names draw with "Default".</summary>
    public static int GetLayerValue(string name)
    {
        var set = current.Value;
        lock (set)
            return set.Values.TryGetValue(name, out var v) ? v - set.Values[DefaultName] : 0;
    }

    /// <summary>One host's layers: the names in drawing order, their values, and how often they were defined.</summary>
    private sealed class Set
    {
        public readonly List<string> Names = [DefaultName];
        public readonly Dictionary<string, int> Values = new() { [DefaultName] = 0 };
        public int Version;
    }
}
