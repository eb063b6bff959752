/*
 * Takes one two-key map through a single run of adds, overwrites and removals, in which each count
 * relies on the steps before it.
 */
using VARNIX;

namespace Garrow.Game.Tests.Foundation;

public class MultiKeyDictionaryTests
{
    [Fact]
    public void MultiKeyDictionaryGroupsByFirstKey()
    {
        var map = new MultiKeyDictionary<int, string, int>();
        map.Add(1, "a", 10);
        map[1, "b"] = 11;
        map[1, "b"] = 12;
        Assert.True(map.TryAdd(2, "a", 20));
        Assert.False(map.TryAdd(2, "a", 21));
        Assert.Equal(3, map.Count);
        Assert.Equal(12, map[1, "b"]);
        Assert.Equal(["a", "b"], map[1].Keys);
        // An unknown first key gives an empty group, while an unknown second key throws.
        Assert.Empty(map[9]);
        Assert.Throws<KeyNotFoundException>(() => map[2, "z"]);
        // Removing by first key returns how many entries went, here "a" and "b".
        Assert.Equal(2, map.Remove(1));
        Assert.True(map.Remove(2, "a"));
        Assert.Equal(0, map.Count);
        Assert.False(map.ContainsKey(2));
    }
}
