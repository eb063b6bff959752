/*
 * Drives the automatic-loot panel through the test harness, pressing its controls and then reading
 * both the widgets and the battle settings behind them. xUnit builds a new instance for each test,
 * so the constructor gives each one battle level 5, ten hammers and a table of five loot counts,
 * and Dispose empties that table again because it is static. Tests that check what the panel shows
 * store the setting before opening it; tests that check what it stores press first. The last test
 * leaves the panel out and runs the loot loop itself until it stops.
 */
using System.Numerics;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Battle.Views;

/// <summary>The automatic-loot settings: saved choices shown again, locked counts, the quality look, the outside tap, the start and the filtered loot.</summary>
public sealed class AutoLootViewTests : IDisposable
{
    private readonly GearViewHarness h = new();

    public AutoLootViewTests()
    {
        // the scene start fills the preload store from the tables it finds; the fixture's levels go in after it
        h.F.SceneLoaded();
        // In ascending order these counts take the indexes 0 to 4, so a saved index of 2 means
        // count 3 and the last index means count 10.
        foreach (var (count, level) in new[] { (1, 1), (2, 25), (3, 1), (4, 40), (10, 45) })
            PreloadResourceData.lootCountBattleLevelDic[count] = level;
        h.F.BattleModel.Data.BattleActorLevel = 5;
        h.F.BattleModel.ChangeHammerCount(10);
    }

    public void Dispose()
    {
        PreloadResourceData.lootCountBattleLevelDic.Clear();
        h.Dispose();
    }

    private AutoLootView Open() => h.Ui.OpenPanel<AutoLootView>()!;

    /// <summary>
    /// The cells are put in Index order because the tests compare them with expected lists by
    /// position. They are looked up afresh on each call, and the tests press the dropdown open
    /// before asking for them.
    /// </summary>
    private static List<AutoLootCountDropdownItem> Cells(AutoLootView view) =>
        view.autoLootCountDropdown!.scrollView!.GetComponentsInChildren<AutoLootCountDropdownItem>().OrderBy(c => c.Index).ToList();

    [Fact]
    public void TheSavedCountIsShownAndMarkedWhenTheListOpens()
    {
        // The setting holds an index, not a count: 2 picks the third entry, whose count is 3. It
        // is saved before the panel opens, so the header text has to come from the stored value.
        h.Battle.SetLootCountIndex(2);
        var view = Open();
        var dropdown = view.autoLootCountDropdown!;
        Assert.False(dropdown.IsShow);
        Assert.Equal("3", dropdown.infoText!.Value);
        dropdown.dropdownButton!.Press();
        Assert.True(dropdown.IsShow);
        var cells = Cells(view);
        Assert.Equal([1, 2, 3, 4, 10], cells.Select(c => c.GetCount()));
        Assert.Equal([false, false, true, false, false], cells.Select(c => c.select!.ActiveSelf));
        // battle level 5 opens the counts 1 and 3 only
        Assert.Equal([false, true, false, true, true], cells.Select(c => c.lockFlag!.ActiveSelf));
    }

    /// <summary>
    /// The setting is at index 0 until a choice is made, so a refused press must leave it at 0 with
    /// the list still open, while taking count 3 moves it to 2.
    /// </summary>
    [Fact]
    public void ALockedCountAnswersWithItsLevelAndLeavesTheSettingAlone()
    {
        var view = Open();
        view.autoLootCountDropdown!.dropdownButton!.Press();
        var ten = Cells(view).Single(c => c.GetCount() == 10);
        Assert.True(ten.Banned, "count 10 opens at 45, " + ten.UnlockLevel);
        // A locked cell has to stay pressable, since the press is what brings up the message with
        // its level.
        Assert.True(ten.button!.IsActiveAndEnabled && ten.button.IsInteractable(), ten.button.IsActiveAndEnabled + " " + ten.button.IsInteractable() + " " + ReferenceEquals(ten.button.GameObject, ten.GameObject));
        ten.button!.Press();
        Assert.Equal(["Opens at battle level 45"], h.Toasts());
        Assert.Equal(0, h.Battle.GetLootCountIndex());
        Assert.True(view.autoLootCountDropdown.IsShow);
        // an open count is taken and closes the list
        Cells(view).Single(c => c.GetCount() == 3).button!.Press();
        Assert.Equal(2, h.Battle.GetLootCountIndex());
        Assert.Equal(3, h.Battle.GetCurrentSelectCount());
        Assert.False(view.autoLootCountDropdown.IsShow);
        Assert.Equal("3", view.autoLootCountDropdown.infoText!.Value);
    }

    [Fact]
    public void TickedPropertiesAreShownAgainAndFillingTheBoxesChangesNothing()
    {
        var view = Open();
        // Box i stands for the property with value i + 3: Stun is 4 and sits in box 1, Regen is 9
        // and sits in box 6. Block is pressed twice, which ticks and unticks it, so it must be
        // missing from the saved list.
        view.propertySelectItemList[(int)CharacterProperty.Stun - 3].button!.Press();
        view.propertySelectItemList[(int)CharacterProperty.Regen - 3].button!.Press();
        view.propertySelectItemList[(int)CharacterProperty.Block - 3].button!.Press();
        view.propertySelectItemList[(int)CharacterProperty.Block - 3].button!.Press();
        h.Ui.ClosePanel<AutoLootView>();
        h.Host.RunFrames(5);
        Assert.Equal([4, 9], h.F.AutoLoot.Data.PropertyCompareList);

        // the level's start rebuilds the battle's set from the saved list; the view fills its boxes from it
        h.Battle.AfterSceneInit();
        view = Open();
        var ticked = view.propertySelectItemList.Select((b, i) => (b, i)).Where(x => x.b.IsOn).Select(x => (CharacterProperty)(x.i + 3));
        Assert.Equal([CharacterProperty.Stun, CharacterProperty.Regen], ticked);
        // Setting the boxes while the view opens must not count as presses; if it did, toggling 4
        // and 9 again would take them out of the list.
        Assert.Equal([4, 9], h.F.AutoLoot.Data.PropertyCompareList);
        Assert.True(view.propertySelectItemList[1].onObject!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 1, "pinzhi01", "xing02")]
    [InlineData(2, 1, "pinzhi01", "xing03")]
    [InlineData(5, 3, "pinzhi03", "xing02")]
    [InlineData(10, 5, "pinzhi05", "xing03")]
    public void AQualityShowsItsBandPlateAndStars(int quality, int color, string plate, string star2)
    {
        // In these cases two neighbouring qualities share a band, (quality + 1) / 2 rounded down:
        // 1 and 2 give 1, 5 gives 3, 10 gives 5. The last value tells the two apart, xing02 for
        // the odd quality and xing03 for the even one.
        Assert.Equal((color, plate, "xing03", star2), LootQualityDropdownItem.QualityLook(quality));
    }

    [Fact]
    public void TheHeaderShowsTheChosenQualityByName()
    {
        // The rarity index counts from 0 and the quality from 1, so index 4 must read back as
        // quality 5.
        h.Battle.SetRarityIndex(4);
        var view = Open();
        Assert.Equal("Epic", view.lootQualityDropdown!.lootQualityDropdownItem!.qualityNameTxt!.Value);
        Assert.Equal(5, view.lootQualityDropdown.lootQualityDropdownItem.GetQuality());
    }

    [Fact]
    public void ATouchOnTheDropdownsKeepsThemOpenAndAnyOtherClosesBoth()
    {
        var view = Open();
        var count = view.autoLootCountDropdown!;
        var quality = view.lootQualityDropdown!;
        h.Host.Step();
        count.Show();
        quality.Show();
        h.Host.Step();
        // a touch that begins on a dropdown (its pointer then slides off, so it is no click)
        h.Host.Input.Press(Center(count.Transform));
        h.Host.Step();
        Assert.True(count.IsShow && quality.IsShow);
        // The release happens away from both dropdowns, yet they must stay open: where the touch
        // began decides, not where it ended.
        h.Host.Input.MoveTo(1, 1);
        h.Host.Step();
        h.Host.Input.Release();
        h.Host.Step();
        Assert.True(count.IsShow && quality.IsShow);
        Touch(Center(view.speedTxt!.Transform));
        Assert.False(count.IsShow || quality.IsShow);
    }

    /// <summary>
    /// A step follows the press and another the release, so the host handles the two in separate
    /// frames.
    /// </summary>
    private void Touch(Vector2 at)
    {
        h.Host.Input.Press(at);
        h.Host.Step();
        h.Host.Input.Release();
        h.Host.Step();
    }

    private static Vector2 Center(Garrow.Engine.Transform t) => RectTransformUtility.GetScreenRect((RectTransform)t).Center;

    [Fact]
    public void StartIsGreyedWithoutHammersAndOtherwiseStartsTheRun()
    {
        // Takes away the ten hammers from the constructor, which leaves 0.
        h.F.BattleModel.ChangeHammerCount(-10);
        var view = Open();
        Assert.False(view.startAutoLootBtn!.Interactable);
        h.Ui.ClosePanel<AutoLootView>();
        h.Host.RunFrames(3);

        h.F.BattleModel.ChangeHammerCount(4);
        // A count left over from an earlier run makes the reset visible: 7 must become 0 when the
        // run starts.
        h.Battle.RunState.currentLootCount = 7;
        var starts = h.F.Record<AutoLootStartEvent>();
        view = Open();
        Assert.True(view.startAutoLootBtn!.Interactable);
        view.startAutoLootBtn.Press();
        Assert.Single(starts);
        Assert.Equal(0, h.Battle.RunState.currentLootCount);
        // After the press the panel may still be closing or already be hidden; either one passes.
        Assert.True(view.IsClosing || !view.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheSpeedReadsOneWithoutVip()
    {
        var view = Open();
        Assert.Equal("Speed x1.0", view.speedTxt!.Value);
    }

    [Fact]
    public void AnAutoLootOfSingleHammersBreaksDownUntilTheFirstPieceThatPassesTheFilter()
    {
        // rarities 2, 5 and 6 from the hammer (two entries from 5 on); a piece is kept when it is rarity 3 or more
        // and has Stun (and-mode)
        BattleTables.Load<BattleOpenChestTemplateByte, BattleOpenChestTemplate>(
            new BattleOpenChestTemplate { key = "1", charLevel = 5, rarityIndex_1 = 0.2f, rarityIndex_4 = 0.4f, rarityIndex_5 = 0.4f },
            new BattleOpenChestTemplate { key = "2", charLevel = 10, rarityIndex_1 = 0.2f, rarityIndex_4 = 0.4f, rarityIndex_5 = 0.4f });
        h.F.BattleModel.Data.DefaultGetGearList?.Clear();
        h.Battle.SetIsAnd(true);
        // Index 2 means rarity 3, so the rarity 2 rolls fail on rarity alone and the higher ones
        // still need Stun.
        h.Battle.SetRarityIndex(2);
        h.Battle.AddPropertyCompare(CharacterProperty.Stun);
        h.F.BattleModel.ChangeHammerCount(20);
        var exp = h.Battle.GetActorBattleExp();
        h.Battle.ToLoot(true);
        // The run has to come to rest before anything is read, otherwise the counts below would be
        // taken in the middle of it.
        Assert.True(h.F.Host.RunUntilIdle());
        var kept = h.Gear.GetCurrentTempGear();
        Assert.NotNull(kept);
        Assert.True(kept!.Rarity >= 3 && kept.EntryList!.Contains((int)CharacterProperty.Stun));
        Assert.Single(h.F.GearModel.Data.CurrentTempGearUnitList!);
        // Ten hammers from the constructor and twenty added make 30. A piece costs one hammer and
        // gives 1 experience when broken down; the last piece is kept and gives none yet, so 4
        // hammers spent would mean 3 experience.
        var spent = 30 - h.Battle.GetCurrentHammerCount();
        Assert.True(spent >= 2, "the seeded rolls should break at least one piece down first, spent " + spent);
        Assert.Equal(exp + spent - 1, h.Battle.GetActorBattleExp());
        Assert.Equal(spent, h.Battle.RunState.currentLootCount);
        Assert.Equal("view gear " + kept.Id, h.F.View.Calls[^1]);
    }
}
