/*
 * Checks the small gear panels by opening them on the harness's UI stack and reading the widgets
 * they fill. xunit builds a new instance for each test case, so the constructor and Dispose frame
 * every case with a fresh harness and supply table. The supply rows have to be loaded before a
 * draw opens, because the ids handed to the panel are keys into that table. Expected powers are
 * taken from the battle and gear systems of the same harness, so those cases compare two paths
 * through the game and don't pin a formula.
 */
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Battle.Views;

/// <summary>The supplies-obtained panel, the gear detail, the gear source tip and the property bubble's gear look.</summary>
public sealed class GearSmallViewTests : IDisposable
{
    private readonly GearViewHarness h = new();

    public GearSmallViewTests()
    {
        // Loads keys 2001 to 2020, the range that Ids hands out. The rarity i % 9 + 1 stays within
        // 1 to 9: row 1 gets 2, row 8 gets 9 and row 9 wraps to 1.
        BattleTables.Load<BattleSupplyEquipmentTemplateByte, BattleSupplyEquipmentTemplate>(Enumerable.Range(1, 20)
            .Select(i => new BattleSupplyEquipmentTemplate { key = (2000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), icon = "supply_1", rarity = i % 9 + 1 }).ToArray());
        h.F.SceneLoaded();
    }

    public void Dispose()
    {
        // This table is static and the harness resets only the language table by name, so the rows
        // loaded here are cleared here.
        TableCollection<BattleSupplyEquipmentTemplateByte, BattleSupplyEquipmentTemplate>.ResetForTests();
        h.Dispose();
    }

    /// <summary>
    /// Counts up from 2001. Keep n at 20 or below, since the constructor loads no rows past 2020.
    /// </summary>
    private static List<string> Ids(int n) => Enumerable.Range(1, n).Select(i => (2000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();

    [Fact]
    public void ALargerDrawMakesRowsAndASmallerOneHidesTheRest()
    {
        var view = GetSupplyShowView.Open(h.Ui, Ids(10), 0)!;
        Assert.Equal(10, view._supplyGetShowItems.Count);
        GetSupplyShowView.Open(h.Ui, Ids(20), 0);
        Assert.Equal(20, view._supplyGetShowItems.Count);
        Assert.All(view._supplyGetShowItems, r => Assert.True(r.GameObject.ActiveSelf));
        // Going from 20 back to 10 must keep the twenty rows and switch off the last ten. The same
        // view variable is read after each Open, so the test also relies on a second Open
        // refilling the panel that is already there.
        GetSupplyShowView.Open(h.Ui, Ids(10), 0);
        Assert.Equal(20, view._supplyGetShowItems.Count);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i < 10), view._supplyGetShowItems.Select(r => r.GameObject.ActiveSelf));
        Assert.Equal(Ids(10), view._supplyGetShowItems.Take(10).Select(r => r.Id));
    }

    [Fact]
    public void TheDrawnPanelReadsOnTheScreenStarsIncluded()
    {
        GetSupplyShowView.Open(h.Ui, Ids(6), 0);
        h.Host.RunFrames(30);
        // The check takes no view. It reads whatever is on screen, which is why the frames are run
        // first.
        var problems = Garrow.Engine.Testing.ScreenTextCheck.Run(out var shown, out _);
        // the title, the power line, the button and a star or two on each of the six supplies
        Assert.True(shown >= 12, "only " + shown + " texts shown");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheRewardGrantsShowOfADrawOpensThePanelByName()
    {
        var openers = ViewOpeners.Of(h.F.Container);
        // The literal 0L makes the payload a (List<string>, long) tuple; a plain 0 would give a
        // different tuple type.
        Assert.True(openers.Open("GetSupplyShowView", (Ids(3), 0L)));
        Assert.Equal(3, h.Ui.GetOpenedPanel<GetSupplyShowView>()!._supplyGetShowItems.Count(r => r.GameObject.ActiveSelf));
        using var log = new Framework.LogCapture();
        // A bare id is the wrong payload type: the opener answers false and logs the type it was
        // given, and it does not throw.
        Assert.False(openers.Open("GetSupplyShowView", "2001"));
        Assert.True(log.Has(Garrow.Engine.LogLevel.Error, "asked to open with String"));
    }

    [Fact]
    public void ThePowerAndItsRiseAreShortNumbers()
    {
        var power = h.Battle.GetActorPropertyInfo()!.GetPower();
        // The last argument is the power before the draw, so passing the present power less 1500
        // must show a rise of 1500.
        var view = GetSupplyShowView.Open(h.Ui, Ids(1), power - 1500)!;
        Assert.Equal(Tools.GetNumberSampleStr(power), view.currentPowerTxt!.Value);
        Assert.Equal("(+" + Tools.GetNumberSampleStr(1500) + ")", view.deltaCountTxt!.Value);
        Assert.Contains("SFX_Common_UI_FurnitureUpgrade", h.Sounds);
    }

    [Fact]
    public void TheDetailShowsAnEquippedPiecesOwnPower()
    {
        var piece = GearViewHarness.Piece("1056", 50, 10, 3, 4, CharacterProperty.Stun);
        // The expected number is measured, not written down: the hero's power after equipping
        // minus the power before it is what this piece adds.
        var before = h.Battle.GetActorPropertyInfo()!.GetPower();
        h.Equip(piece);
        var added = h.Battle.GetActorPropertyInfo()!.GetPower() - before;
        var view = h.Ui.OpenPanel<GearDetailView>(new GearDetailViewData { item = h.Gear.GetNormalUnitItemByType(1)! })!;
        var card = view.gearDetailItem!;
        // The card drops the fraction, so the measured difference is floored before it is
        // formatted.
        Assert.Equal(Tools.GetNumberSampleStr(MathF.Floor(added)), card.powerTxt!.Value);
        Assert.True(card.powerNode!.ActiveSelf);
        Assert.False(card.newFlag!.ActiveSelf);
        // Hp, Atk and the Stun entry, no arrows
        Assert.Equal([true, true, true, false], card._battleComparePropertyItemList.Take(4).Select(r => r.GameObject.ActiveSelf));
        Assert.All(card._battleComparePropertyItemList.Take(3), r => Assert.False(r.upArrow!.ActiveSelf || r.downArrow!.ActiveSelf));
    }

    [Fact]
    public void TheTipSendsThePlayerToTheFightOrTheBoxPage()
    {
        var battle = h.F.Record<ToBattleByFromViewEvent>();
        var shop = h.F.Record<ToShopByFromViewEvent>();
        // The tip is opened anew for each button, with three frames in between. One event in each
        // recorder at the end shows that neither button raised the other's event.
        h.Ui.OpenPanel<GearFromTipView>()!.gotoBattle!.Press();
        h.Host.RunFrames(3);
        h.Ui.OpenPanel<GearFromTipView>()!.gotoShopBox!.Press();
        Assert.Single(battle);
        Assert.True(battle[0].needCloseIdleEquipment);
        Assert.Single(shop);
        Assert.Equal((EShopPage.Box, true), (shop[0].shopPage, shop[0].needCloseIdleEquipment));
    }

    [Theory]
    [InlineData("1056", false, false)]
    [InlineData("1056", true, false)]
    [InlineData("1056", true, true)]
    [InlineData("1001", true, false)]
    [InlineData("1001", true, true)]
    public void TheViewsPowerChangeOfABuiltPieceEqualsTheRecordsOne(string id, bool worn, bool isSelf)
    {
        if (worn)
        {
            // The worn pieces differ from the fresh one in stats, rarity, level and entries, so
            // replacing either of them changes the power.
            h.Equip(GearViewHarness.Piece("1056", 300, 40, 7, 9, CharacterProperty.Stun, CharacterProperty.Block, CharacterProperty.Critical));
            h.Equip(GearViewHarness.Piece("1001", 20, 90, 5, 6, CharacterProperty.Combo, CharacterProperty.Combo));
        }
        var fresh = GearViewHarness.Piece(id, 150, 60, 6, 8, CharacterProperty.Stun, CharacterProperty.Regen);
        // One overload takes the raw record, the other the unit item built from it. Both get the
        // same isSelf, and the results must match exactly.
        var expected = h.Gear.GetDeltaGearPower(fresh, isSelf);
        Assert.Equal(expected, h.Gear.GetDeltaGearPower(new BattleNormalUnitItem(fresh), isSelf));
        // Without this the comparison would also pass if both overloads returned 0.
        Assert.NotEqual(0f, expected);
    }

    [Theory]
    // type, value -> row text (Hp and Atk as numbers, the chances as percentages)
    [InlineData(CharacterProperty.Hp, 1500f, "Hp +1.50k")]
    [InlineData(CharacterProperty.Atk, 12f, "Atk +12")]
    [InlineData(CharacterProperty.Stun, 0.0125f, "Stun +1.25%")]
    [InlineData(CharacterProperty.Critical, 0.2f, "Critical +20.00%")]
    public void ThePropertyBubbleNamesEachPropertyAndItsValue(CharacterProperty type, float value, string text)
    {
        var look = new BattleGearPropertyLook();
        // Hp and Atk go through the short number form, 1500 giving 1.50k, while a chance is
        // multiplied by 100 and keeps two decimals, 0.0125 giving 1.25%.
        Assert.Equal(text, look.Format((int)type, value));
    }

    [Theory]
    [InlineData(1, "FFFFFF")]
    [InlineData(4, "72AEF0")]
    [InlineData(5, "EA8DF8")]
    [InlineData(10, "F35A59")]
    public void TheBubbleColoursARarityByItsGearBand(int rarity, string hex)
    {
        var (name, color) = h.F.Container.GetUtility<IGearPropertyLook>()!.RarityLook(rarity);
        Assert.True(Garrow.Engine.Rendering.Color.TryParseHtml(hex, out var expected));
        Assert.Equal(expected, color);
        // Rarity 5 is checked against the literal text of the harness's language table; the other
        // rarities are compared with what GameUtils returns.
        Assert.Equal(rarity is 5 ? "Epic" : GameUtils.GetQualityNameByRarity(rarity), name);
    }
}
