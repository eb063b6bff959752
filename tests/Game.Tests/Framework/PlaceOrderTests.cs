using Keelwork;

namespace Garrow.Game.Tests.Framework;

public class PlaceOrderTests
{
    // "name:need,need" per place, in declaration order
    private static OrderedPlace<int>[] Places(string spec) =>
        [.. spec.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select((p, i) =>
        {
            var parts = p.Split(':');
            return new OrderedPlace<int>(parts[0], parts.Length > 1 ? parts[1].Split(',') : [], i);
        })];

    [Theory]
    [InlineData("a b:a c:b", "a b c")] // needs that point back keep the declared order
    [InlineData("b:a a c", "a b c")] // declared before its need: moves down behind it
    [InlineData("c:a,b a b", "a b c")] // two needs
    [InlineData("x a:x b y:b", "x a b y")] // free places keep their declared order around the moved ones
    [InlineData("late:z a b z", "a b z late")]
    public void APlaceComesAfterItsNeedsAndOtherwiseKeepsItsDeclaredPlace(string spec, string expected) =>
        Assert.Equal(expected, string.Join(' ', PlaceOrder.Derive(Places(spec)).Select(p => p.Name)));

    [Theory]
    [InlineData("a:b b:a c", "a, b need each other in a cycle")]
    [InlineData("a:a", "a need each other in a cycle")]
    [InlineData("a b:missing", "b needs missing, which no place is")]
    [InlineData("a b a", "a is declared twice")]
    public void ACycleAMissingNeedOrANameTwiceIsRefusedWithItsNames(string spec, string message)
    {
        var e = Assert.Throws<InvalidOperationException>(() => PlaceOrder.Derive(Places(spec)));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGameRootsSystemOrderDerivesFromItsNeedsAsDeclared()
    {
        // deriving runs as the root's type is first used; the order is the declared one, so every need points back
        var names = IdleGarrow.App.IdleGarrow.SystemOrder.Select(p => p.Name).ToList();
        Assert.Equal("ArchiveManager", names[0]);
        Assert.True(names.IndexOf("GuideManager") > names.IndexOf("AfterLoadGuideSystem"));
        Assert.Equal("FpsCounterSystem", names[^1]);
    }
}
