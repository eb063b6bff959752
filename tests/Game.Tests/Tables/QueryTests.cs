/*
 * Pins how a zombie table answers its queries: Tem for one row, Lis and Arr for rows whose keys
 * start with a prefix, Data for the whole table. Most tests encode keys into a binary block, load
 * it through ReloadByBytes and compare prefabName values, which carry each row's position in the
 * block, so an expected "r2 r1" checks both the choice and the order of rows. Loads refill one
 * shared instance, so a table obtained earlier shows the rows of the latest load.
 */
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Tables;

public class QueryTests
{
    /// <summary>A zombie table block whose rows have these keys; each row's prefabName is "r" + its position.</summary>
    internal static byte[] Block(params string[] keys)
    {
        using var stream = new MemoryStream();
        var writer = new TableWriter(stream);
        // The row count comes before the rows, so no keys still give a valid block that holds only
        // a zero count.
        writer.Write(keys.Length);
        for (var i = 0; i < keys.Length; i++)
            new ZombieTemplate { key = keys[i], prefabName = "r" + i }.WriteToStream(writer);
        return stream.ToArray();
    }

    private static ZombieTemplateByte Load(params string[] keys) => ZombieTemplateByte.ReloadByBytes(Block(keys))!;

    private static string Names(IEnumerable<ZombieTemplate> rows) => string.Join(" ", rows.Select(r => r.prefabName));

    // keys "7", "5", "7": Tem takes the last row, Lis one row per key at the first position, Arr every row in file order
    [Theory]
    [InlineData("tem", "7", "r2")]
    [InlineData("tem", "5", "r1")]
    [InlineData("lis", "7", "r2")]
    [InlineData("lis", "", "r2 r1")]
    [InlineData("arr", "7", "r0 r2")]
    [InlineData("arr", "", "r0 r1 r2")]
    [InlineData("data", "", "r0 r1 r2")]
    public void DuplicateKeys(string query, string key, string expected)
    {
        var table = Load("7", "5", "7");
        var result = query switch
        {
            "tem" => table.Tem(key)!.prefabName,
            "lis" => Names(table.Lis(key)),
            "arr" => Names(table.Arr(key)),
            _ => Names(table.Data),
        };
        Assert.Equal(expected, result);
    }

    [Fact]
    public void RowsGivenWithoutALoadAnswerAsLoadedRowsDo()
    {
        // Rows set straight into data skip the load, so the queries must work from that array
        // alone and still apply the duplicate rules.
        var table = new ZombieTemplateByte
        {
            data = [new ZombieTemplate { key = "7", prefabName = "r0" }, new ZombieTemplate { key = "5", prefabName = "r1" }, new ZombieTemplate { key = "7", prefabName = "r2" }],
        };
        Assert.Equal("r2", table.Tem("7")!.prefabName);
        Assert.Equal("r2 r1", Names(table.Lis("")));
        Assert.Equal("r2", Names(table.Lis("7")));
    }

    [Theory]
    [InlineData("100", "r0 r1 r2")]
    [InlineData("100:", "r2")]
    [InlineData("10", "r0 r1 r2 r3")]
    [InlineData("2", "")]
    public void PrefixIgnoresTheColon(string prefix, string expected)
    {
        // The keys are distinct, so Lis and Arr must agree. Prefix "100" also takes "1001", as a
        // colon is no boundary, while "2" finds nothing because "100:2" only ends with it.
        var table = Load("100", "1001", "100:2", "10");
        Assert.Equal(expected, Names(table.Lis(prefix)));
        Assert.Equal(expected, Names(table.Arr(prefix)));
    }

    [Fact]
    public void SeveralKeysJoinWithColons()
    {
        var table = Load("a:b", "a:b:1", "a:bc", "a");
        Assert.Equal("r0", table.Tem("a", "b")!.prefabName);
        // Several keys get a closing colon too: the prefix "a:b:" leaves out "a:b" and "a:bc". A
        // single key gets none, so "a" below also matches the row "a" itself.
        Assert.Equal("r1", Names(table.Lis("a", "b")));
        Assert.Equal("r1", Names(table.Arr("a", "b")));
        Assert.Equal("r0 r1 r2 r3", Names(table.Lis(["a"])));
        Assert.Equal("r0 r1 r2 r3", Names(table.Lis([])));
        Assert.Null(table.Tem("a", "b", "2"));
        // The cast passes null as one key, not as a null key array.
        Assert.Null(table.Tem((string)null!));
    }

    [Fact]
    public void EmptyKeyArrIsTheTablesOwnArrayAndLisIsANewList()
    {
        var table = Load("1", "2");
        // Writing into this array changes the table itself, whereas adding to or removing from a
        // Lis result does not.
        Assert.Same(table.data, table.Arr(""));
        Assert.NotSame(table.Lis(""), table.Lis(""));
    }

    [Fact]
    public void EmptyTableExists()
    {
        var table = Load();
        Assert.NotNull(ZombieTemplateByte.LoadedInstance);
        Assert.Null(table.Tem("1"));
        Assert.Empty(table.Lis("1"));
        Assert.Empty(table.Arr("1"));
    }

    [Fact]
    public void ReloadReplacesTheRowsOfTheSameInstance()
    {
        var first = Load("1", "2");
        var oldRow = first.Tem("1")!;
        var second = Load("3");
        Assert.Same(first, second);
        Assert.Null(second.Tem("1"));
        Assert.Equal("3", Assert.Single(second.Data).key);
        Assert.Equal("r0", oldRow.prefabName);
    }
}
