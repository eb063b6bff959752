namespace Garrow.Engine.Rendering;

/// <summary>
/// The named sorting layers renderers are drawn in, back to front. "Default" always exists at value 0;
/// the game registers its own (floor, characters, effects ...) once at start-up.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    private static readonly List<string> names = [DefaultName];
    private static readonly Dictionary<string, int> values = new() { [DefaultName] = 0 };

    /// <summary>Bumped by <see cref="Define"/>; renderers re-read their layer's value when it changes.</summary>
    public static int Version { get; private set; }

    /// <summary>Layer names in drawing order.</summary>
    public static IReadOnlyList<string> Layers => names;

    /// <summary>Defines the layers in back-to-front order; "Default" keeps its place if listed, else goes first.</summary>
    public static void Define(params string[] layers)
    {
        lock (names)
        {
            names.Clear();
            if (Array.IndexOf(layers, DefaultName) < 0)
                names.Add(DefaultName);
            foreach (var l in layers)
            {
                if (!names.Contains(l))
                    names.Add(l);
            }
            values.Clear();
            for (var i = 0; i < names.Count; i++)
                values[names[i]] = i;
            Version++;
        }
    }

    /// <summary>The drawing position of a layer; unknown names draw with "Default".</summary>
    public static int GetLayerValue(string name)
    {
        lock (names)
            return values.TryGetValue(name, out var v) ? v - values[DefaultName] : 0;
    }
}
