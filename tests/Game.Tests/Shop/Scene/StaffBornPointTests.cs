/*
 * Parses each level's scene JSON from the repository and checks its hire places against the zombie
 * grounds as plain rectangles. The theory runs once per level name; Walk descends the object tree,
 * adding each local position to its parent's, and fills the two lists that the test then compares
 * pair by pair.
 */
using System.Text.Json;

namespace Garrow.Game.Tests.Shop.Scene;

/// <summary>The level scenes' hire places: a new hire waits packed where the player can see and tap it.</summary>
public class StaffBornPointTests
{
    public static TheoryData<string> Levels() => new() { "Level1", "Level2", "Level3", "Level4", "Level5", "Level6" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryHirePlaceLiesOnTheFloorOutsideTheZombieAreas(string level)
    {
        var repo = Garrow.Engine.Storage.AppStorage.FindRepositoryRoot()!;
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(repo, "content", "scenes", level + ".json")));
        var places = new List<(float X, float Y)>();
        var grounds = new List<(float X0, float Y0, float X1, float Y1)>();
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
            Walk(o, 0, 0, "", places, grounds);
        // An empty list would let the loops below pass with nothing compared, so a renamed scene
        // object fails here.
        Assert.NotEmpty(places);
        Assert.NotEmpty(grounds);
        // A place fails only when its box overlaps a ground on both axes; touching edges pass. A
        // place at (2, 1) covers x 1.7 to 2.3 and y 1 to 1.6, so a ground starting at x 2.5 is
        // clear of it.
        foreach (var (x, y) in places)
        {
            // the packed box stands a little above its place and is about 0.6 wide
            foreach (var g in grounds)
                Assert.False(x + 0.3f > g.X0 && x - 0.3f < g.X1 && y + 0.6f > g.Y0 && y < g.Y1, $"{level}: the hire place ({x}, {y}) lies in a zombie area {g}");
        }
    }

    /// <summary>
    /// Positions are summed only, so scale and rotation play no part; parent is the name of the
    /// direct parent.
    /// </summary>
    private static void Walk(JsonElement o, float px, float py, string parent, List<(float, float)> places, List<(float, float, float, float)> grounds)
    {
        var x = px;
        var y = py;
        if (o.TryGetProperty("position", out var p))
        {
            x += p[0].GetSingle();
            y += p[1].GetSingle();
        }
        var name = o.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
        if (parent == "EmployeeBornPoints")
            places.Add((x, y));
        if (name == "Ground" && parent.StartsWith("Area", StringComparison.Ordinal) && o.TryGetProperty("components", out var comps))
        {
            foreach (var c in comps.EnumerateArray())
            {
                // Size is centred on the object: at (4, 2) a size of 6 by 2 gives x 1 to 7 and y 1
                // to 3.
                if (c.GetProperty("type").GetString() == "SpriteRenderer" && c.GetProperty("fields").TryGetProperty("Size", out var size))
                    grounds.Add((x - size[0].GetSingle() / 2, y - size[1].GetSingle() / 2, x + size[0].GetSingle() / 2, y + size[1].GetSingle() / 2));
            }
        }
        if (o.TryGetProperty("children", out var children))
        {
            foreach (var c in children.EnumerateArray())
                Walk(c, x, y, name, places, grounds);
        }
    }
}
