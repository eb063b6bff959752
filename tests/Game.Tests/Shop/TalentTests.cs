/*
 * Checks how talent levels turn into ability values, how they survive a level change, and when the
 * upgrade badges light. Tests fill the fixture's value tables and template rows, then drive its
 * talent system and read the results back, in places through the addition and wallet systems.
 * Values and rows have to be set before the upgrade or query that uses them.
 */
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Shop;

public sealed class TalentTests : IDisposable
{
    private readonly ShopFixture f = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so each starts from freshly built records and no
    /// upgrade carries over.
    /// </summary>
    public TalentTests() => f.BuildRecords();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Levels count from 1: Values(0.5f, 0.2f) stores 0.5 under 1 and 0.2 under 2. Level 0 has no
    /// entry, and the number of entries is the track's highest level.
    /// </summary>
    private static TalentUpgradeData Values(params float[] perLevel)
    {
        var data = new TalentUpgradeData();
        for (var i = 0; i < perLevel.Length; i++)
            data.upgradeValueLevelDic[i + 1] = perLevel[i];
        return data;
    }

    [Fact]
    public void Both_tracks_add_up_their_level_values()
    {
        f.NormalValues["1"] = Values(0.1f, 0.1f, 0.1f);
        f.SpecialValues["1"] = Values(0.5f, 0.5f);
        Assert.Equal(0f, f.Talent.GetTalentValueByIdInCurrentLevel("1"));
        for (var i = 0; i < 3; i++)
            f.Talent.TalentNormalUpgrade("1");
        f.Talent.TalentSpecialUpgrade("1");
        f.Talent.TalentSpecialUpgrade("1");
        // Three normal levels of 0.1 and two special levels of 0.5 add up to 1.3; five decimals
        // are compared because float sums are not exact.
        Assert.Equal(1.3f, f.Talent.GetTalentValueByTypeInCurrentLevel(EIdleAbilityType.ProbabilityOfTip), 5);
        // The tracks are counted apart, 3 and 2, while the talent's own level is their sum, 5.
        Assert.Equal((3, 2, 5), (f.Talent.GetNormalUnlockIndex(), f.Talent.GetSpecialUnlockIndex(), f.Talent.GetLevelById("1")));
        Assert.True(f.Talent.CheckIsMaxNormalLevel("1"));
        Assert.True(f.Talent.CheckIsMaxSpecialLevel("1"));
        Assert.Equal(1.3f, f.Addition.GetIdleAbilityValue(EIdleAbilityType.ProbabilityOfTip), 5);
        // a factor ability gets 1 added; with no talent it is 1, others 0
        Assert.Equal((1f, 0f), (f.Addition.GetIdleAbilityValue(EIdleAbilityType.CustomerHp), f.Addition.GetIdleAbilityValue(EIdleAbilityType.ExtraMakePerfect)));
    }

    [Fact]
    public void The_listed_abilities_take_the_reached_level_entry_times_the_level()
    {
        // as the preload builds them from "100,200,400,800" and "0.05,0.1,0.15,0.2"
        f.NormalValues["8"] = Values(100, 200, 400, 800);
        f.NormalValues["9"] = Values(0.05f, 0.1f, 0.15f, 0.2f);
        // Level 3 takes its own entry, 400, times 3, which is 1200; adding up the levels would
        // give 700. For "9" at level 4 it is 0.2 x 4 = 0.8, where the sum would be 0.5.
        Assert.Equal(1200f, f.Talent.GetTalentValueByIdAndLevel("8", 3, 0));
        Assert.Equal(0.8f, f.Talent.GetTalentValueByIdAndLevel("9", 4, 0), 5);
        Assert.Equal(0f, f.Talent.GetTalentValueByIdAndLevel("9", 0, 0));
    }

    [Fact]
    public void Talents_are_read_back_at_level_start_and_dropped_at_the_level_change()
    {
        f.NormalValues["3"] = Values(0.2f);
        f.Talent.TalentNormalUpgrade("3");
        // Only the values worked out for the running level are dropped. The saved upgrade remains,
        // and AfterSceneInit builds the 0.2 from it again.
        f.Talent.ClearDataAfterChangeLevel();
        Assert.Equal(0f, f.Talent.GetTalentValueByIdInCurrentLevel("3"));
        f.Talent.AfterSceneInit();
        Assert.Equal(0.2f, f.Talent.GetTalentValueByIdInCurrentLevel("3"));
    }

    [Fact]
    public void A_chip_change_is_saved_and_announced()
    {
        var sent = 0;
        f.C.RegisterEvent<ChipsCountChangeEvent>(_ => sent++);
        f.Talent.ChangeChipsCount(5);
        f.Talent.ChangeChipsCount(-2);
        // The count is 0 + 5 - 2 = 3, and spending raises the event just as gaining does, so two
        // are sent.
        Assert.Equal((3, 2), (f.Talent.GetChipsCount(), sent));
        Assert.True(f.C.GetModel<IdleGarrow.State.TalentModel>()!.IsDirty);
    }

    /// <summary>Next normal step: craft 1, 4 chips or 40 diamonds; next special step: craft 2, 5 chips or 50 diamonds.</summary>
    [Theory]
    [InlineData(1, 4, 0, true, false)]
    [InlineData(1, 3, 40, false, true)]
    [InlineData(1, 3, 39, false, false)]
    // enough chips for the special step (not yet allowed) rules the diamond badge out, whatever the diamonds
    [InlineData(1, 5, 1000, true, false)]
    [InlineData(0, 5, 1000, false, false)]
    [InlineData(2, 0, 50, false, true)]
    public void The_two_badges(int craft, int chips, int diamonds, bool byChips, bool onlyDiamond)
    {
        // Each step is open once the craft level reaches its shopLevel, so at craft 1 only the
        // normal step counts and at craft 2 both do. With 3 chips, one short of 4, 40 diamonds
        // light the diamond badge and 39 do not.
        f.TalentRows.Add(new TalentTemplate { key = "1", shopLevel = 1, leftAbilityId = "1", leftUnlockChips = 4, leftUnlockDiamond = 40 });
        f.TalentMainRows.Add(new TalentMainTemplate { key = "1", shopLevel = 2, rightAbilityId = "8", rightUnlockChips = 5, rightUnlockDiamond = 50 });
        f.CraftLevel = craft;
        f.Talent.ChangeChipsCount(chips);
        f.Wallet.System.ChangeDiamond(diamonds, true);
        // The two badges are compared as a pair, so a case also fails if the badge it does not
        // expect lights.
        Assert.Equal((byChips, onlyDiamond), (f.Talent.CheckHaveUpgradeTalentByChips(), f.Talent.CheckHaveUpgradeTalentOnlyDiamond()));
    }

    [Fact]
    public void With_the_normal_track_done_the_chips_badge_follows_the_special_track()
    {
        f.TalentRows.Add(new TalentTemplate { key = "1", shopLevel = 1, leftAbilityId = "1", leftUnlockChips = 1 });
        f.TalentMainRows.Add(new TalentMainTemplate { key = "1", shopLevel = 1, rightAbilityId = "8", rightUnlockChips = 9 });
        f.CraftLevel = 5;
        f.Talent.ChangeChipsCount(5);
        // The table has one normal row, so this single upgrade finishes that track. The call takes
        // no chips itself: the balance stays 5, and the 4 added below bring it to exactly the 9
        // the special step costs.
        f.Talent.TalentNormalUpgrade("1");
        Assert.False(f.Talent.CheckHaveUpgradeTalentByChips());
        f.Talent.ChangeChipsCount(4);
        Assert.True(f.Talent.CheckHaveUpgradeTalentByChips());
    }
}
