using System.Reflection;

namespace Garrow.Game.Tests.Framework;

/// <summary>
/// Each kind of thing the game names is one enum: a copy of an enum in another layer (the level bonuses' kinds once
/// lived in the shop and in the UI) drifts from its original and leaves two names for one table column.
/// </summary>
public class OneEnumPerKindTests
{
    // the game's assemblies beside the tests: the layers and features the player's build ships (not the developer's)
    internal static List<Assembly> GameAssemblies() => Directory.GetFiles(AppContext.BaseDirectory, "Garrow.Game*.dll")
        .Select(Path.GetFileNameWithoutExtension)
        .Where(n => n is not null && n != "Garrow.Game.Dev" && !n.EndsWith(".Tests", StringComparison.Ordinal))
        .Select(n => Assembly.Load(n!))
        .ToList();

    // the members an enum names (its "None" aside), as "Name=value"
    private static string Members(Type e) => string.Join(",", Enum.GetNames(e)
        .Where(n => n != "None")
        .Select(n => n + "=" + Convert.ToInt64(Enum.Parse(e, n), System.Globalization.CultureInfo.InvariantCulture))
        .Order(StringComparer.Ordinal));

    [Fact]
    public void NoTwoEnumsOfTheGameNameTheSameMembers()
    {
        var assemblies = GameAssemblies();
        Assert.Contains(typeof(IdleGarrow.UI.BounsUpgradeType).Assembly, assemblies);
        Assert.Contains(typeof(IdleGarrow.Store.ShopSystem).Assembly, assemblies);
        var enums = assemblies.SelectMany(a => a.GetTypes()).Where(t => t.IsEnum && Enum.GetNames(t).Count(n => n != "None") >= 3).ToList();
        Assert.Contains(typeof(IdleGarrow.UI.BounsUpgradeType), enums);
        var copies = enums.GroupBy(Members).Where(g => g.Count() > 1)
            .Select(g => string.Join(" and ", g.Select(t => t.FullName)))
            .ToList();
        Assert.True(copies.Count == 0, "enums naming the same members: " + string.Join("; ", copies));
    }

    [Fact]
    public void TheCheckAnswersACopyOfTheLevelBonusKinds()
    {
        // the fixture: the shop's old copy of the kinds, without None
        Assert.Equal(Members(typeof(IdleGarrow.UI.BounsUpgradeType)), Members(typeof(CopiedKinds)));
    }

    private enum CopiedKinds
    {
        AddCustomer = 1, AddWaiter = 2, FurnitureProduceTime = 3, CharacterSpeed = 4, FurnitureProfit = 5,
        GlobalProfit = 6, AddAmmo = 7, AddWorker = 8, WorkerLimit = 9,
    }
}
