/*
 * Runs the autoplay's equipment round against real views on a view harness. The constructor
 * unlocks equipment, opens the top bar and creates the autoplay component; a test then sets the
 * stock it needs and calls PlayRound, which repeats ForgeAndWear until it returns false. The
 * checks read the saved data, the autoplay's report and which views are still open.
 */
using IdleGarrow.Equipment;
using IdleGarrow.LevelChange;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Equipment;

/// <summary>The autoplay's equipment round played through the views: the Bag tab, Forge, Equip, science, the tab again.</summary>
public sealed class AutoPlayEquipmentTests : IDisposable
{
    private readonly ViewHarness h = new();
    private readonly ShopAutoPlay play;
    private readonly MainTopView top;

    public AutoPlayEquipmentTests()
    {
        h.C.RegisterSystem(new CheckUnlockSystem { IdleEquipmentUnlock = true });
        MainScreen.Of(h.C).Targets = new MainScreenTargets(h.C);
        MainScreenTemplates.EnsureRegistered();
        top = h.Open<MainTopView>();
        top.RefreshBag();
        play = new Garrow.Engine.GameObject("AutoPlay").AddComponent<ShopAutoPlay>();
        play.Architecture = h.C;
    }

    public void Dispose() => h.Dispose();

    /// <summary>Plays acts until the round reports nothing to do (or the cap), letting the views settle between them.</summary>
    private int PlayRound(int cap = 80)
    {
        var acts = 0;
        // The cap is tested first, so a round that keeps finding work stops after 80 acts and
        // fails its test instead of hanging.
        while (acts < cap && play.ForgeAndWear(h.C))
        {
            acts++;
            h.Host.RunFrames(40);
        }
        return acts;
    }

    [Fact]
    public void The_round_forges_the_random_blueprints_wears_the_better_piece_and_closes_the_bag()
    {
        (h.F.Data.RandomMapCount, h.F.Data.NormalMaterialCount) = (2, 100);
        var acts = PlayRound();
        Assert.True(acts < 80, "the round did not end");
        Assert.Equal(0, h.F.Data.RandomMapCount);
        Assert.Equal(2, play.Report.Forges);
        // Two pieces are forged but one is worn and reported: the second did not replace the
        // first.
        Assert.Single(h.Model.GetAlreadyEquiped());
        Assert.Equal(1, play.Report.Worn);
        Assert.False(h.IsOpen<IdleEquipmentBagView>());
        Assert.False(h.IsOpen<IdleEquipmentCraftView>());
        Assert.False(top.idleEquipmentButton!.IsOn);
    }

    [Fact]
    public void A_science_upgrade_is_started_by_its_button_and_nothing_to_do_leaves_the_bag_closed()
    {
        h.F.Data.ScienceExp = 20;
        PlayRound();
        Assert.True(h.F.Data.ScienceUpgradeFinishTime > 0);
        Assert.False(h.IsOpen<IdleEquipmentScienceLevelView>());
        // The upgrade is already running and nothing else is in stock, so this call must return
        // false without opening the bag.
        Assert.False(play.ForgeAndWear(h.C));
        Assert.False(h.IsOpen<IdleEquipmentBagView>());
    }
}
