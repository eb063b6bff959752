using Garrow.Engine;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.App;
using IdleGarrow.Shop;
using Xunit;

namespace Garrow.Game.Tests.Shop.Staff;

/// <summary>The game started headless and played by the autoplay (with the other floor tests: they reset the floor's statics).</summary>
[CasesSideBySide]
public sealed class AutoPlayTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        data.Dispose();
    }

    [Fact]
    public void On_level_2_goods_use_bullets_and_the_scene_s_carrier_refills_the_stock()
    {
        using (var first = new ShopRun(data.Path))
        {
            first.StartShop();
            first.User.GetUserData().LevelId = 2;
            first.Seed(0);
        }
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var characters = shop.Container.GetSystem<CharacterSystem>();
        var values = shop.Container.GetSystem<SceneSystem>();
        Assert.Equal(2, shop.User.GetUserData().LevelId);
        Assert.Single(characters.GetCarryNpcList());
        var auto = new GameObject("AutoPlay").AddComponent<ShopAutoPlay>();
        auto.Architecture = shop.Container;
        var lowest = values.GetProductMat();
        var rises = 0;
        var last = lowest;
        for (var t = 0.0; t < 120; t += shop.Host.FrameSeconds)
        {
            shop.Host.Step();
            var now = values.GetProductMat();
            lowest = Math.Min(lowest, now);
            if (now > last)
                rises++;
            last = now;
        }

        Assert.True(lowest < values.GetMaxProductMat(), "no bullets were used");
        Assert.True(rises > 0, "the carrier never threw");
        // the stock label stands over the pile and follows the stock
        var pile = SceneFurnituresController.Of(shop.Container)!.productMatController!;
        Assert.True(pile.Label is { isShow: true }, "the stock label is not shown");
        Assert.Equal(values.GetRate(), pile.CountText);
        Assert.Equal(values.GetRate(), pile.Label!.wordTxt!.Value);
        // the autoplay's own check over the same run: orders taken and paid, the stock and the throws
        Assert.Empty(auto.Report.Failures(characters.GetCustomerList().Count));
        Assert.True(auto.Report.Staff.BulletsThrown > 0);
    }

    [Fact]
    public void A_tap_on_a_packed_hire_s_box_opens_it_through_the_shop_camera_and_a_tap_beside_it_does_not()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var characters = shop.Container.GetSystem<CharacterSystem>();
        var hire = characters.SpawnEmployee("2", immediately: true)!;
        shop.Host.Step();
        Assert.True(hire.IsClickable);
        var box = hire.ClickArea!.Transform.Position;
        // keep it where it stands, in the camera's view
        shop.CameraController.FocusOn(box, 4f);
        shop.Host.RunFrames(90);

        shop.Tap(box + new System.Numerics.Vector3(StaffTemplates.ClickAreaSize * 2, 0f, 0f));
        Assert.True(hire.IsClickable);

        shop.Tap(box);
        Assert.False(hire.IsClickable);
        Assert.NotEqual(CharacterState.EmployeeSeed, hire.GetCurrentCharacterState());
        Assert.False(hire.ClickArea!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_tap_on_a_landed_tip_pile_collects_it_through_the_shop_camera()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var drops = shop.Container.GetSystem<ZombieDropSystem>();
        var point = drops.Points[0].Transform.Position;
        var pile = drops.CreateDropObj(point + new System.Numerics.Vector3(0.5f, -1f, 0f), 7)!;
        shop.CameraController.FocusOn(point, 4f);
        shop.Host.RunFrames(90);
        Assert.True(pile.CanGet);
        var coin = shop.User.GetUserData().Coin;

        shop.Tap(pile.Transform.Position);

        Assert.False(pile.CanGet);
        Assert.Equal(coin + 7, shop.User.GetUserData().Coin);
        Assert.Equal(1, drops.CollectedCount);
    }

    [Fact]
    public void When_every_served_customer_tips_the_piles_are_dropped_and_the_autoplay_collects_them()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var drops = shop.Container.GetSystem<ZombieDropSystem>();
        // the first talent, a 5 % tip chance (a player takes it in the talent tree once the ability button shows)
        shop.Container.GetSystem<TalentSystem>().TalentNormalUpgrade("1");
        // the lowest draw of every roll: each tip roll falls under the talent's 5 %
        ShopRolls.Of(shop.Container).Customers = new LowestRolls();
        var auto = new GameObject("AutoPlay").AddComponent<ShopAutoPlay>();
        auto.Architecture = shop.Container;
        auto.RollSeed = null;
        var coinBefore = shop.User.GetUserData().Coin;

        shop.Host.RunFrames((int)(75 / shop.Host.FrameSeconds));

        Assert.True(drops.DroppedCount >= 2, auto.Report.Describe());
        Assert.True(drops.CollectedCount >= 1 && auto.Collected >= 1, auto.Report.Describe());
        Assert.True(drops.GetDropList().Count <= AutoPlayReport.MaxPilesLying, auto.Report.Describe());
        Assert.Empty(auto.Report.Failures(shop.Container.GetSystem<CharacterSystem>().GetCustomerList().Count));
    }

    private sealed class LowestRolls : IdleGarrow.Tables.IRandomSource
    {
        public float Range(float min, float max) => min;

        public int Range(int min, int maxExclusive) => min;
    }

    [Fact]
    public void From_a_fresh_save_the_staff_earn_the_coin_the_autoplay_spends_on_the_first_piece()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var characters = shop.Container.GetSystem<CharacterSystem>();
        Assert.NotNull(characters.GetActor());
        var levelBefore = shop.Record("1").Level;
        var auto = new GameObject("AutoPlay").AddComponent<ShopAutoPlay>();
        auto.Architecture = shop.Container;

        shop.Host.RunFrames((int)(90 / shop.Host.FrameSeconds));

        Assert.True(auto.Unpacked >= 1, "no part was unpacked");
        Assert.True(auto.Upgrades >= 1, "nothing was bought");
        Assert.True(shop.Record("1").Level > levelBefore);
        // level 1's goods take no ammunition: no stock label stands over the pile
        Assert.Null(SceneFurnituresController.Of(shop.Container)!.productMatController!.Label);

        // level 1 shows no ability button: the autoplay grants itself no chips and takes no talent step (the first
        // talent through the talent tree is played in the talent views' tests)
        var talents = shop.Container.GetSystem<TalentSystem>();
        Assert.Equal(0, talents.GetNormalUnlockIndex());
        Assert.Equal(0, talents.GetChipsCount());
        Assert.Null(auto.Report.TalentStep);

        var report = auto.Report;
        var floor = characters.GetCustomerList().Count;
        Assert.True(report.Staff.OrdersTakenByLeader >= 2, report.Describe(floor));
        Assert.True(report.Staff.Paid >= 2 && report.Staff.Paid + floor >= report.Staff.OrdersTaken, report.Describe(floor));
        Assert.True(report.LongestOrderWait <= AutoPlayReport.OrderWaitLimitSeconds, report.Describe(floor));
        Assert.Equal(0, report.PaymentMismatches);
        // the first upgrade of the first piece: 6 before, the economy's level-2 pay after, and that is what was paid next
        Assert.Equal("1", report.FirstUpgradeId);
        Assert.Equal(6, report.FirstUpgradePayBefore);
        Assert.Equal(6, report.PaymentBeforeUpgradeMax);
        Assert.True(report.FirstUpgradePayAfter > 6);
        Assert.True(report.FirstPaymentAfterUpgrade >= report.FirstUpgradePayAfter, report.Describe(floor));
    }
}
