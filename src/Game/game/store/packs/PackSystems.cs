using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Store;

/// <summary>The offer state of a timed pack.</summary>
public static class PackState
{
    public const int NotYet = 0, OnOffer = 1, Bought = 2, Closed = 3, TimedOut = 4;
}

/// <summary>
/// Which timed packs are on offer: the weapon, pet, vehicle and hammer packs open and close as the battle level,
/// the shop level or the hammer level crosses their thresholds; the two starter packs count down from reaching level
/// 3 and again level 10. A completed purchase of a pack's product marks it bought at once.
/// </summary>
public sealed class TimedGiftPackageSystem : AbstractSystem
{
    public const string Starter1 = "starterpack1", Starter2 = "starterpack2", Starter1Pack = "19", Starter2Pack = "20";

    /// <summary>The threshold packs: the measure (B battle level, L level id, H hammer level), opening and closing values.</summary>
    public static readonly IReadOnlyDictionary<string, (char Measure, int Opens, int Closes)> Thresholds = new Dictionary<string, (char, int, int)>(StringComparer.Ordinal)
    {
        ["weaponpack1"] = ('B', int.MinValue, 16),
        ["weaponpack2"] = ('B', 16, 26),
        ["weaponpack3"] = ('B', 26, 36),
        ["weaponpack4"] = ('B', 36, 51),
        ["petoffer1"] = ('L', 5, 13),
        ["petoffer2"] = ('L', 13, 28),
        ["vehiclepack"] = ('L', 11, 41),
        ["instanthammerupgrade1"] = ('H', 2, 4),
        ["instanthammerupgrade2"] = ('H', 4, 6),
        ["instanthammerupgrade3"] = ('H', 6, 15),
    };

    private TimedGiftPackageModel? model;
    private TimedGiftPackageInfoT? startPackage1, startPackage2;
    private RepeatTask? startPackageTicksTask;
    private IUnRegister? battleLevelHandler;

    /// <summary>The bundle row of a pack id; by default the loaded table.</summary>
    public Func<string, ShopIapBundleTemplate?> PackRow { get; set; } = static id => ShopIapBundleTemplateByte.Instance?.Tem(id);

    private TimedGiftPackageModel? Model => model ??= GetModel<TimedGiftPackageModel>();

    private static long Now => CustomExtensions.NowSeconds();

    protected override void OnInit()
    {
        model = GetModel<TimedGiftPackageModel>();
        battleLevelHandler = RegisterEvent<BattleActorLevelUpgradeEvent>(e => OnBattleActorLevelUpgradeEvent(e.needShowPopup));
        RegisterEvent<LevelChangedEvent>(e => OnLevelChange(e.levelId));
        // a completed pack purchase is marked at once, so its item goes away and it cannot be bought twice
        RegisterEvent<PurchaseFinishEvent>(e =>
        {
            if (e.result is 0 or 1)
                Model?.BuyGiftPack(e.sku);
        });
    }

    public void AfterSceneInit()
    {
        if (Model is null)
            return;
        Model.CheckNewPack();
        CheckPackageBought();
        RefreshAllPackageState();
        startPackageTicksTask?.UnRegister();
        startPackageTicksTask = GetSystem<TimerSystem>(autoCreate: false)?.AddRepeatTask(1f, StarterTick);
    }

    public void ClearDataAfterChangeLevel()
    {
        battleLevelHandler?.UnRegister();
        battleLevelHandler = null;
        startPackageTicksTask?.UnRegister();
        startPackageTicksTask = null;
    }

    /// <summary>Marks every pack whose product the store recorded as bought.</summary>
    public void CheckPackageBought()
    {
        if (GetModel<ShopModel>()?.Data.Items is not { } items || Model is not { } m)
            return;
        foreach (var sku in items.ToList())
            m.BuyGiftPack(sku);
    }

    private IEnumerable<TimedGiftPackageInfoT> Records => Model?.Data.TimedGiftPackageInfoList ?? [];

    /// <summary>The state a threshold pack in state 0 or 1 takes at measure <paramref name="value"/>.</summary>
    public static int ThresholdState(int value, int opens, int closes) => value < opens ? PackState.NotYet : value < closes ? PackState.OnOffer : PackState.Closed;

    public void RefreshAllPackageState()
    {
        var battle = GetSystem<BattleSystem>(autoCreate: false);
        var b = battle?.GetActorBattleLevel() ?? 0;
        var h = battle?.GetCurrentHammerLevel() ?? 1;
        var l = GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 1;
        var now = Now;
        foreach (var info in Records)
        {
            if (Thresholds.TryGetValue(info.Type ?? "", out var rule))
            {
                if (info.State is PackState.NotYet or PackState.OnOffer)
                    info.State = ThresholdState(rule.Measure switch { 'B' => b, 'L' => l, _ => h }, rule.Opens, rule.Closes);
                continue;
            }
            if (info.Type is Starter1 or Starter2)
            {
                if (info.State is PackState.NotYet or PackState.OnOffer && now >= info.EndTime)
                    info.State = PackState.TimedOut;
                if (info.Type == Starter1)
                    startPackage1 = info;
                else
                    startPackage2 = info;
            }
        }
        Model?.Save();
    }

    public void OnBattleActorLevelUpgradeEvent(bool needShowPopup)
    {
        var b = GetSystem<BattleSystem>(autoCreate: false)?.GetActorBattleLevel() ?? 0;
        foreach (var info in Records)
        {
            if (info.Type is { } type && type.StartsWith("weaponpack", StringComparison.Ordinal) && Thresholds.TryGetValue(type, out var rule)
                && info.State is PackState.NotYet or PackState.OnOffer)
                info.State = ThresholdState(b, rule.Opens, rule.Closes);
        }
        Model?.Save();
    }

    /// <summary>Reaching level 3 or 10 starts both starter packs' countdowns again, unless bought.</summary>
    public void OnLevelChange(int levelId)
    {
        if (levelId is not (3 or 10))
            return;
        var now = Now;
        Restart(startPackage1 ?? Find(Starter1), Starter1Pack, now);
        Restart(startPackage2 ?? Find(Starter2), Starter2Pack, now);
        Model?.Save();
        SendEvent(new RefreshStarterPackEvent());
    }

    private TimedGiftPackageInfoT? Find(string type) => Records.FirstOrDefault(i => i.Type == type);

    private void Restart(TimedGiftPackageInfoT? info, string packId, long now)
    {
        if (info is null || info.State == PackState.Bought)
            return;
        info.State = PackState.OnOffer;
        info.EndTime = now + (PackRow(packId)?.packDuration ?? 0);
    }

    /// <summary>The one-second tick: a starter pack whose countdown ran out times out.</summary>
    public void StarterTick()
    {
        var now = Now;
        if (TimeOut(startPackage1, now) | TimeOut(startPackage2, now))
            Model?.Save();
    }

    private static bool TimeOut(TimedGiftPackageInfoT? info, long now)
    {
        if (info is null || info.State is not (PackState.NotYet or PackState.OnOffer) || now < info.EndTime)
            return false;
        info.State = PackState.TimedOut;
        return true;
    }

    private TimedGiftPackageInfoT? StarterRecordOf(string packId)
    {
        var type = StoreKeyOf(PackRow(packId));
        return type is Starter1 or Starter2 ? (type == Starter1 ? startPackage1 : startPackage2) ?? Find(type) : null;
    }

    /// <summary>The pack type: the store-row key after the first ":" of the row's price.</summary>
    public static string StoreKeyOf(ShopIapBundleTemplate? row)
    {
        var key = row?.iap_key ?? "";
        var i = key.IndexOf(':');
        return i < 0 ? "" : key[(i + 1)..];
    }

    /// <summary>Seconds left on a starter pack's countdown (may be negative); 0 for any other pack.</summary>
    public long GetStarterPackageRemainTime(string packId) => StarterRecordOf(packId) is { } info ? info.EndTime - Now : 0;

    /// <summary>A starter pack's state; 0 for any other pack.</summary>
    public int GetStarterPackageState(string packId) => StarterRecordOf(packId)?.State ?? 0;

    /// <summary>Whether a starter pack is on offer (the store's starter flag).</summary>
    public bool AnyStarterOnOffer() => GetStarterPackageState(Starter1Pack) == PackState.OnOffer || GetStarterPackageState(Starter2Pack) == PackState.OnOffer;
}

/// <summary>
/// The pack pop-ups at game start: starter, arena, pet and vehicle packs, at most two, shown one after another;
/// each but the starter pack pops up once per pop-up record.
/// </summary>
public sealed class PopPackageSystem : AbstractSystem
{
    public const int Starter = 1, Arena = 2, Pet = 3, Vehicle = 4;

    private readonly List<int> popPackageList = [];
    private bool showStarterPack;
    private string showArenaPack = "", showPetPack = "", showVehiclePack = "";

    public IReadOnlyList<int> Queue => popPackageList;

    /// <summary>What the store offers for the pop-ups (starter flag, arena, pet and vehicle pack ids); unset, the store's getters.</summary>
    public Func<(bool Starter, string Arena, string Pet, string Vehicle)>? Offers { get; set; }

    private PopPackageModel? Model => GetModel<PopPackageModel>();

    private bool shownAtStart;

    // the pop-ups open once the main screen stands, or they would open under it
    protected override void OnInit() =>
        Shop.GameSceneController.AfterLevelLoadSteps.Fill(GetArchitecture(), Shop.GameSceneController.StartPopUpsStep,
            static a => a.GetSystem<PopPackageSystem>(autoCreate: false)?.ShowAtGameStart());

    /// <summary>After each level scene: nothing; the pop-ups wait for the main screen (see <see cref="ShowAtGameStart"/>).</summary>
    public void AfterSceneInit() { }

    /// <summary>At game start (the first scene only): the pop-up queue, and its first pop-up.</summary>
    public void ShowAtGameStart()
    {
        if (shownAtStart)
            return;
        shownAtStart = true;
        ShowPackageList();
        ShowPackage(false);
    }

    public void ShowPackageList()
    {
        popPackageList.Clear();
        var shop = GetSystem<ShopSystem>(autoCreate: false);
        (showStarterPack, showArenaPack, showPetPack, showVehiclePack) = Offers?.Invoke()
            ?? (shop?.GetStarterPackShow() == true, shop?.GetArenaPackId() ?? "", shop?.GetPetPackId() ?? "", shop?.GetVehiclePackId() ?? "");
        var data = Model?.Data;
        if (showStarterPack)
            popPackageList.Add(Starter);
        if (showArenaPack.Length > 0 && data?.ArenapackTime == 0)
            popPackageList.Add(Arena);
        if (showPetPack.Length > 0 && data?.PetofferTime == 0)
            popPackageList.Add(Pet);
        if (showVehiclePack.Length > 0 && data?.FlagpackTime == 0)
            popPackageList.Add(Vehicle);
        if (popPackageList.Count > 2)
            popPackageList.RemoveRange(2, popPackageList.Count - 2);
    }

    public void ShowPackage(bool showOne)
    {
        if (popPackageList.Count == 0)
            return;
        var openers = ViewOpeners.Of(GetArchitecture());
        var now = CustomExtensions.NowSeconds();
        var data = Model?.Data;
        switch (popPackageList[0])
        {
            case Starter:
                openers.Open(nameof(PackStarterDetailView));
                break;
            case Arena:
                openers.Open(nameof(PackArenaDetailView), new PackDetailViewData { id = showArenaPack, OpenFunction = EOpenPackDetailFunc.StartGame });
                if (data is not null)
                    data.ArenapackTime = now;
                break;
            case Pet:
                openers.Open(nameof(PackPetDetailView), new PackDetailViewData { id = showPetPack, OpenFunction = EOpenPackDetailFunc.StartGame });
                if (data is not null)
                    data.PetofferTime = now;
                break;
            case Vehicle:
                openers.Open(nameof(PackVehicleDetailView), new PackDetailViewData { id = showVehiclePack, OpenFunction = EOpenPackDetailFunc.StartGame });
                if (data is not null)
                    data.FlagpackTime = now;
                break;
        }
        if (showOne)
            popPackageList.Clear();
        else
            popPackageList.RemoveAt(0);
        Model?.Save();
    }

    public void ResetPopPackageList()
    {
        popPackageList.Clear();
        if (Model is not { } m)
            return;
        m.Data = SaveRecordDefaults.NewPopPackageData();
        m.Save();
    }
}
