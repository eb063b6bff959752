using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Samples.Shop;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Shop;

/// <summary>
/// Every road coins take into or out of the wallet, through the real systems of one container (the wallet, the
/// furniture economy, the boosts and talents, a customer on a one-place counter, the offline command and the reward
/// grant). Each row checks what the wallet tests check for the model alone: the record, the working coins, the coin
/// events and the wallet's save mark.
/// </summary>
public sealed class CoinPathTests : IDisposable
{
    public enum Path
    {
        CustomerPays,
        CustomerPaysPerfect,
        LeaderPaysPerfect,
        CustomerPaysForTheLockedFirstPiece,
        Upgrade,
        UpgradeShortOfCoin,
        OfflinePay,
        OfflinePayDoubledByVideo,
        CoinReward,
        WorkingCoinOnly,
        LevelStartWithoutTalent,
        LevelStartWithFirstTalentStep,
        LevelStartWithEveryTalentStep,
    }

    private readonly HeadlessHost host = new(0.1);
    private readonly ShopFixture f = new(pieces: 3);
    private readonly List<string> events = [];

    public CoinPathTests()
    {
        // the customer reaches its systems through the current container
        Keelwork.Architecture.CurrentArchitecture = f.C;
        f.C.RegisterEvent<ResourcesChangeEvent>(e => events.Add("resources " + e.type));
        f.C.RegisterEvent<CoinChangeEvent>(_ => events.Add("coin"));
        f.BuildRecords();
        f.SetLevel("1", 1);
    }

    public void Dispose()
    {
        Keelwork.Architecture.CurrentArchitecture = null;
        f.Dispose();
        host.Dispose();
    }

    private UserDataModel User => f.Wallet.User;

    [Theory]
    // a customer pays one product of piece "1" at level 1: 6 coins, applied and marked at once
    [InlineData(Path.CustomerPays, 100, 106, 106, "resources Coin,coin")]
    // a perfect roll (the double-pay attribute at 100 %) pays twice
    [InlineData(Path.CustomerPaysPerfect, 100, 112, 112, "resources Coin,coin")]
    // the leader's own double pay counts only when the leader serves
    [InlineData(Path.LeaderPaysPerfect, 100, 112, 112, "resources Coin,coin")]
    // the locked first piece's product: base 8 at level 0, N(8 x 1.08^-1) = 7 (never wished for in play, but every
    // reader of its profit gets this number)
    [InlineData(Path.CustomerPaysForTheLockedFirstPiece, 100, 107, 107, "resources Coin,coin")]
    // level 1 -> 2 of piece "1" costs floor(8 x 1.1^0 x 1) = 8
    [InlineData(Path.Upgrade, 100, 92, 92, "resources Coin,coin")]
    [InlineData(Path.UpgradeShortOfCoin, 7, 7, 7, "")]
    // level 2, 150 s away at the shop's 32 coins a second (its floor below level 3): 32 x 150 x 0.1 x 0.6 = 288
    [InlineData(Path.OfflinePay, 100, 388, 388, "resources Coin,coin")]
    [InlineData(Path.OfflinePayDoubledByVideo, 100, 190, 190, "resources Coin,coin")]
    [InlineData(Path.CoinReward, 100, 400, 400, "resources Coin,coin")]
    // the working coins change, the record and the events wait for the apply, the file gets them with the next frame
    [InlineData(Path.WorkingCoinOnly, 100, 100, 110, "")]
    // a level starts with 100 x (t - 1) coins for a starting-coin talent of value t, 5 without one (no event is sent)
    [InlineData(Path.LevelStartWithoutTalent, 100, 5, 5, "")]
    [InlineData(Path.LevelStartWithFirstTalentStep, 100, 9_900, 9_900, "")]
    [InlineData(Path.LevelStartWithEveryTalentStep, 100, 219_900, 219_900, "")]
    public void A_coin_path_sets_the_record_the_working_coins_the_events_and_the_save_mark(Path path, double start, double record, double working, string sent)
    {
        f.Coin = start;
        f.Wallet.Flush();
        Assert.False(User.IsDirty);
        events.Clear();

        Take(path);

        Assert.Equal((record, working), (User.GetUserData().Coin, User.TempCoin));
        Assert.Equal(sent, string.Join(",", events));
        // every change marks the wallet for the next frame's save; a refused one changes and marks nothing
        Assert.Equal(path != Path.UpgradeShortOfCoin, User.IsDirty);
    }

    private void Take(Path path)
    {
        switch (path)
        {
            case Path.CustomerPays:
                Serve(isActor: false);
                break;
            case Path.CustomerPaysPerfect:
                f.Attributes[(int)EIdleEquipmentAttribute.DoublePay] = 100;
                Serve(isActor: false);
                break;
            case Path.LeaderPaysPerfect:
                f.Attributes[(int)EIdleEquipmentAttribute.OwnDoublePay] = 100;
                Serve(isActor: true);
                break;
            case Path.CustomerPaysForTheLockedFirstPiece:
                Serve(isActor: false, wish: "1", wishLevel: 0);
                break;
            case Path.Upgrade:
            case Path.UpgradeShortOfCoin:
                f.Furniture.DoFurnitureUpgrade("1");
                break;
            case Path.OfflinePay:
                AwayAtLevelTwo(150);
                f.C.SendCommand(new OfflineEarnCommand(true));
                break;
            case Path.OfflinePayDoubledByVideo:
                f.Wallet.System.GetOfflineEarnByRV(90);
                break;
            case Path.CoinReward:
                GameUtils.GetItemByCommonData(f.C, GameUtils.FullCommonItemData("1001:1001:300"), EResourceFromType.ChestOpen);
                break;
            case Path.WorkingCoinOnly:
                User.ChangeWorkingCoin(10);
                break;
            case Path.LevelStartWithoutTalent:
                f.Wallet.System.ClearData();
                break;
            case Path.LevelStartWithFirstTalentStep:
                StartingCoinTalent(100);
                f.Wallet.System.ClearData();
                break;
            case Path.LevelStartWithEveryTalentStep:
                StartingCoinTalent(2_200);
                f.Wallet.System.ClearData();
                break;
        }
    }

    // a customer at the front of a one-place counter, wishing one product, served by an employee (or the leader)
    private void Serve(bool isActor, string? wish = null, int wishLevel = 1)
    {
        var scene = new DemoScene { CharacterNode = new GameObject("Characters").Transform };
        scene.Queues.Add(new DemoQueue(f.C, Vector3.Zero));
        f.Character.Scene = scene;
        f.Character.AfterSceneInit();
        var row = new CustomerTemplate { key = "1", prefabName = "Customer_Man", skinName = "skin1", moveSpeed = 2f, healthPoint = 60 };
        using var log = new Garrow.Game.Tests.Framework.LogCapture();
        var customer = f.Character.AddCustomer(row, Vector3.Zero, ECustomerType.Regular)!;
        Assert.True(customer is not null && !customer.GetIsRemove(), string.Join("\n", log.Lines.Select(l => l.Text)));
        if (wish is not null)
        {
            f.SetLevel(wish, wishLevel);
            customer.GetRequirementData().SetData(wish, 1);
        }
        customer.TransportFinish(isActor);
    }

    private void AwayAtLevelTwo(long seconds)
    {
        OfflineEarnCommand.ResetForTests();
        f.C.RegisterSystem(new GlobalConfigSystem());
        User.GetUserData().LevelId = 2;
        f.Wallet.Offline.Data.OfflineTicks_ = f.Wallet.Clock.Seconds - seconds;
        f.Wallet.Offline.OnFocus();
    }

    // the starting-coin ability at talent value t: one normal step of value t
    private void StartingCoinTalent(float t)
    {
        var id = ((int)EIdleAbilityType.StartingCoinBonus).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var data = new TalentUpgradeData { id = id };
        data.upgradeValueLevelDic[1] = t;
        f.NormalValues[id] = data;
        f.Talent.TalentNormalUpgrade(id);
        Assert.Equal(t, f.Addition.GetIdleAbilityValue(EIdleAbilityType.StartingCoinBonus));
    }
}
