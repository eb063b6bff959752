using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// Sells and grants the level bonuses (coin, diamonds, or free for a rewarded video) and applies each one's
/// immediate effect. A bonus is bought once: a second purchase is refused and pays nothing.
/// </summary>
public sealed class SceneBounsUpgradeSystem : AbstractSystem
{
    private SceneModel? sceneModel;
    private SceneSystem? scene;
    private UserDataSystem? userData;

    private SceneModel Model => sceneModel ??= GetModel<SceneModel>() ?? throw new InvalidOperationException("no scene model");
    private SceneSystem Scene => scene ??= GetSystem<SceneSystem>();
    private UserDataSystem User => userData ??= GetSystem<UserDataSystem>();

    /// <summary>The panel that sells diamonds when a bonus costs more than the player holds.</summary>
    public const string QuickShopView = "ShopQuickView";

    protected override void OnInit() => sceneModel = GetModel<SceneModel>();

    protected override void OnReset() => sceneModel = null;

    /// <summary>Level start: an unbought record for each of the level's bonuses that has none; the scene model is saved.</summary>
    public void AfterSceneInit()
    {
        scene = GetSystem<SceneSystem>();
        var level = User.GetCurrentLevelId().ToString(CultureInfo.InvariantCulture);
        var upgrades = Model.Data.Upgrades ??= new SceneBounsUpgradeDataT();
        var levels = upgrades.Levels ??= new List<SceneBounsUpgradeLevelDataT>();
        foreach (var row in ShopTables.Of(GetArchitecture()).Bonuses())
        {
            if (row.level != level || Scene.GetBounsData(row.key) is not null)
                continue;
            levels.Add(new SceneBounsUpgradeLevelDataT { Id = row.key, Bought = false });
        }
        Model.Save();
        Scene.RebuildBoughtCache();
    }

    // a purchase needs an unbought record and its row
    private bool Offer(string id, out SceneBounsUpgradeLevelDataT record, out LevelBounsTemplate row)
    {
        record = Scene.GetBounsData(id)!;
        row = null!;
        if (record is null)
            return false;
        if (record.Bought)
        {
            LogWarning("level bonus " + id + " is already bought; refused");
            return false;
        }
        if (Scene.GetBounsRow(id) is not { } found)
        {
            LogError("level bonus " + id + " has no row; refused");
            return false;
        }
        row = found;
        return true;
    }

    /// <summary>Buys a bonus with coin; false when it is unknown, already bought or the coin is short.</summary>
    public bool BuyBouns(string id)
    {
        if (!Offer(id, out var record, out var row))
            return false;
        var price = SceneSystem.Double(row.unlockPrice);
        if (!User.CheckCoin(price))
            return false;
        User.ChangeCoin(-price);
        SendEvent(new ResourceTrackEvent("useResource", 1, 1, price.ToString("f0", CultureInfo.InvariantCulture),
            User.GetResourcesCount(ResourcesType.Coin, false), ShopTrackTarget.UpgradeLevelBonus, id));
        Bought(record, row, 1);
        SendEvent(default(CoinChangeEvent));
        SendEvent(default(BounsChangeEvent));
        return true;
    }

    /// <summary>Buys a bonus with diamonds; too few diamonds open the diamond shop and return false.</summary>
    public bool BuyBounsByDiamond(string id)
    {
        if (!Offer(id, out var record, out var row))
            return false;
        var price = row.diamondPrice;
        if (!User.CheckDiamond(price))
        {
            // the store's quick shop for diamonds, opened by name (the store registers its opener)
            UI.ViewOpeners.Of(GetArchitecture()).Open(QuickShopView, ResourcesType.Diamond);
            return false;
        }
        User.ChangeDiamond(-price, true);
        SendEvent(new ResourceTrackEvent("useResource", 1, 2, price.ToString("f0", CultureInfo.InvariantCulture),
            User.GetResourcesCount(ResourcesType.Diamond, false), ShopTrackTarget.UpgradeLevelBonusWithDiamond, id));
        Bought(record, row, 3);
        GetSystem<AdditionSystem>().RefreshCoinOffer();
        SendEvent(default(CoinChangeEvent));
        SendEvent(default(BounsChangeEvent));
        return true;
    }

    /// <summary>Grants a bonus for free; nothing when it is unknown or already bought.</summary>
    public void GetBouns(string id)
    {
        if (!Offer(id, out var record, out var row))
            return;
        Bought(record, row, 2);
        GetSystem<AdditionSystem>().RefreshCoinOffer();
        SendEvent(default(BounsChangeEvent));
    }

    /// <summary>Grants the first unbought bonus (the level-bonus video offer's reward).</summary>
    public void GetFirstBoun()
    {
        foreach (var level in Scene.GetAllUnboughtBouns())
        {
            GetBouns(level.Id);
            return;
        }
    }

    private void Bought(SceneBounsUpgradeLevelDataT record, LevelBounsTemplate row, int buyType)
    {
        record.Bought = true;
        Model.Save();
        Scene.RebuildBoughtCache();
        DoBouns(row);
        SendEvent(new SceneUpgradeTrackEvent(1, row.key, buyType));
        SendEvent(new LevelBonusBoughtEvent(row.key, buyType));
    }

    /// <summary>The immediate effect of a bought bonus.</summary>
    public void DoBouns(LevelBounsTemplate row)
    {
        var character = GetSystem<CharacterSystem>();
        switch ((BounsUpgradeType)row.upgradeType)
        {
            case BounsUpgradeType.AddCustomer:
                character.ChangeGenerateCustomerCount(SceneSystem.Int(row.param0));
                break;
            case BounsUpgradeType.AddWaiter:
                character.AddEmployee(row.param0, true);
                SendEvent(new AddEmployeeEvent(row.param0));
                break;
            case BounsUpgradeType.CharacterSpeed:
                Scene.MultiplySpeedAddition(SceneSystem.Float(row.param0, 1f));
                character.RefreshEmployeeSpeed();
                break;
            case BounsUpgradeType.AddAmmo:
                Scene.SetMaxProductMat(false);
                SendEvent(default(ProductMaterialCountChangeEvent));
                break;
            case BounsUpgradeType.AddWorker:
                character.AddCarryNpc(row.param0, true);
                SendEvent(new AddEmployeeEvent(row.param0));
                break;
            case BounsUpgradeType.WorkerLimit:
                Scene.ChangeCarryNpcCanCarryCount(SceneSystem.Int(row.param0));
                break;
        }
    }

    /// <summary>The bought profit bonuses (see <see cref="SceneSystem.GetLevelBounsProfitBoughts"/>).</summary>
    public IReadOnlyDictionary<string, List<LevelBounsTemplate>> GetProfitBoughts() => Scene.GetLevelBounsProfitBoughts();
}
