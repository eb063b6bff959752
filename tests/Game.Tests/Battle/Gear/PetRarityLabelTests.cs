using Garrow.Engine.UI;
using Garrow.Game.Tests.Tables;
using IdleGarrow.Battle;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Battle.Gear;

/// <summary>
/// The rarity names of the pet panels (the pet's own, the locked property rows, the fuse and the rarities' list) and of
/// the supply panel, in both languages: each is drawn whole in its box ("Common" once lost its last letter,
/// "Legendary" its last two).
/// </summary>
public sealed class PetRarityLabelTests : IDisposable
{
    private readonly BattleFixture fx = new();
    private readonly UISystem ui = new();
    private readonly CurrentContainer current;

    public PetRarityLabelTests()
    {
        GearTables.Load();
        fx.Container.GetSystem<HostLoopSystem>();
        fx.Container.RegisterSystem(ui);
        current = new CurrentContainer(fx.Container);
        GearViewTemplates.EnsureRegistered();
        fx.SceneLoaded();
    }

    public void Dispose()
    {
        current.Dispose();
        PetView.currentSelectUid = 0;
        PetFuseView.currentSelectUid1 = PetFuseView.currentSelectUid2 = 0;
        GearTables.Forget();
        fx.Dispose();
    }

    /// <summary>The five quality names of the shipped texts (ids 84..88), English and Chinese.</summary>
    public static TheoryData<string, string> Names()
    {
        var data = new TheoryData<string, string>();
        var rows = File.ReadLines(Path.Combine(ShippedContent.RepoRoot, "content", "tables", "Language.tsv")).Skip(1)
            .Select(l => l.Split('\t')).Where(p => p.Length > 3).ToDictionary(p => p[0], StringComparer.Ordinal);
        for (var id = 84; id <= 88; id++)
        {
            var row = rows[id.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            data.Add("en", row[3]);
            data.Add("zh", row[2]);
        }
        return data;
    }

    // a text is whole when one line of it fits its box: at its own size, or at a size best fit found above its least
    private static bool Whole(Text t)
    {
        var box = t.RectTransform!.Rect;
        if (t.ResizeTextForBestFit && t.ResolvedFontSize > t.ResizeTextMinSize)
            return true;
        var line = t.Measure(float.PositiveInfinity);
        return line.X <= box.Width + 1 && line.Y <= box.Height + 1;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_rarity_name_of_the_pet_panels_is_drawn_whole(string language, string name)
    {
        var uid = fx.Gear.AddBattlePet("1", 1);
        fx.Gear.AddBattlePet("1", 1);
        PetView.currentSelectUid = uid;
        var panels = new List<AbstractBasePanel> { ui.OpenPanel<PetView>()!, ui.OpenPanel<PetRarityInfoView>()! };
        var labels = panels.SelectMany(p => p.GetComponentsInChildren<RarityItem>(true).Select(r => r.rarityTxt)
            .Concat(p.GetComponentsInChildren<RarityBgItem>(true).Select(r => r.rarityTxt))).OfType<Text>().ToList();
        // the supply panel's selected supply names its rarity over its plate the same way
        labels.Add(ui.OpenPanel<SupplyView>()!.rarityTxt!);
        Assert.True(labels.Count >= 3, "rarity labels found: " + labels.Count);
        foreach (var t in labels)
        {
            // a locked row's label sits under rows shown only for a lock: every one is shown to be drawn
            for (var node = t.Transform; node is not null; node = node.Parent)
                node.GameObject.SetActive(true);
            t.Value = name;
        }
        fx.Engine.RunFrames(2);
        var cut = labels.Where(t => !Whole(t)).Select(t => language + " '" + t.Value + "' in " + t.Transform.Parent?.GameObject.Name + " " + t.RectTransform!.Rect.Width + " wide").ToList();
        Assert.True(cut.Count == 0, string.Join("; ", cut));
    }

    [Theory]
    // language column of the shipped tip text, rarity (of the fixture's rarity rows), the line the rarities' list shows
    [InlineData(3, 1, "Max bonus 2.4%")]
    [InlineData(2, 1, "最高加成2.4%")]
    [InlineData(3, 9, "Max bonus 0%")]
    public void A_rarity_tip_shows_its_top_bonus_with_one_percent_sign(int column, int rarity, string line)
    {
        var format = File.ReadLines(Path.Combine(ShippedContent.RepoRoot, "content", "tables", "Language.tsv"))
            .Select(l => l.Split('\t')).First(p => p[0] == RarityTipItem.TipText)[column];
        Assert.Equal(line, RarityTipItem.TipLine(format, rarity));
    }
}
