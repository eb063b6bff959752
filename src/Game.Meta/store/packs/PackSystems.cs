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

    /// <summary>
    /// The threshold packs: the measure (B battle level, L level id, H hammer level), opening and closing values. The
    /// level packs open inside the levels the game ships (1 to 6): the first pet offer on level 5, handing over to the
    /// second on the last level, the vehicle pack from the middle of the town on; their closing values lie past it.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (char Measure, int Opens, int Closes)> Thresholds = new Dictionary<string, (char, int, int)>(StringComparer.Ordinal)
    {
        ["weaponpack1"] = ('B', int.MinValue, 16),
        ["weaponpack2"] = ('B', 16, 26),
        ["weaponpack3"] = ('B', 26, 36),
        ["weaponpack4"] = ('B', 36, 51),
        ["petoffer1"] = ('L', 5, 6),
        ["petoffer2"] = ('L', 6, 28),
        ["vehiclepack"] = ('L', 4, 41),
        ["instanthammerupgrade1"] = ('H', 2, 4),
        ["instanthammerupgrade2"] = ('H', 4, 6),
        ["instanthammerupgrade3"] = ('H', 6, 15),
    };

    private TimedGiftPackageModel? model;
    private TimedGiftPackageInfoT? startPackage1, startPackage2;
    private RepeatTask? startPackageTicksTask;
    private IUnRegister? battleLevelHandler;

    /// <summary>The arena packs: named by the rules, they follow no measure and keep their state.</summary>
    public static readonly IReadOnlyList<string> ArenaPacks = ["arenapack1", "arenapack2", "arenapack3", "arenapack4", "arenapack5"];

    /// <summary>Whether a timed pack's type is one the offer rules know (a threshold, starter or arena pack).</summary>
    public static bool KnownType(string type) => Thresholds.ContainsKey(type) || type is Starter1 or Starter2 || ArenaPacks.Contains(type);

    /// <summary>The bundle row of a pack id; by default the loaded table.</summary>
    public Func<string, ShopIapBundleTemplate?> PackRow { get; set; } = static id => ShopIapBundleTemplateByte.Instance?.Tem(id);

    /// <summary>The bundle row of a pack id as the container's timed packs read it (the loaded table without them).</summary>
    public static ShopIapBundleTemplate? PackRowOf(IArchitecture c, string? id) =>
        string.IsNullOrEmpty(id) ? null : (c.GetSystem<TimedGiftPackageSystem>(autoCreate: false)?.PackRow ?? PackInfo.TableRow)(id);

    private TimedGiftPackageModel? Model => model ??= GetModel<TimedGiftPackageModel>();

    private static long Now => CustomExtensions.NowSeconds();

    protected override void OnInit()
    {
        model = GetModel<TimedGiftPackageModel>();
        battleLevelHandler = RegisterEvent<BattleActorLevelUpgradeEvent>(e => OnBattleActorLevelUpgradeEvent(e.needShowPopup));
        RegisterEvent<LevelChangedEvent>(e => OnLevelChange(e.levelId));
        // a finished hammer upgrade moves the hammer packs at once: the upgrade view shows the next pack without a restart
        RegisterEvent<HammerUpgradeFinishEvent>(_ => OnHammerLevelChange());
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

    /// <summary>A hammer level change: the threshold rule for the instant hammer packs, with the current hammer level; then save.</summary>
    public void OnHammerLevelChange()
    {
        var h = GetSystem<BattleSystem>(autoCreate: false)?.GetCurrentHammerLevel() ?? 1;
        foreach (var info in Records)
        {
            if (info.Type is { } type && Thresholds.TryGetValue(type, out var rule) && rule.Measure == 'H'
                && info.State is PackState.NotYet or PackState.OnOffer)
                info.State = ThresholdState(h, rule.Opens, rule.Closes);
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

    /// <summary>The weapon, pet, vehicle and instant hammer packs, each family in the order it opens.</summary>
    public static readonly IReadOnlyList<string> GearPacks = ["weaponpack1", "weaponpack2", "weaponpack3", "weaponpack4"],
        PetPacks = ["petoffer1", "petoffer2"], VehiclePacks = ["vehiclepack"],
        HammerLevelPacks = ["instanthammerupgrade1", "instanthammerupgrade2", "instanthammerupgrade3"];

    /// <summary>The pack id (bundle row key) of a timed pack type, or none; by default the loaded table's first timed row of it.</summary>
    public Func<string, string?> PackIdOfType { get; set; } = static type =>
    {
        foreach (var row in ShopIapBundleTemplateByte.Instance?.Data ?? [])
        {
            if (row.chestType == 2 && StoreKeyOf(row) == type)
                return row.key;
        }
        return null;
    };

    /// <summary>
    /// The pack id of the first of the types whose record is on offer (a threshold pack between its opening and
    /// closing values, not bought), or empty.
    /// </summary>
    public string OnOfferPackId(IReadOnlyList<string> types) => FirstPackId(types, static state => state == PackState.OnOffer);

    /// <summary>
    /// The arena pack on offer: the arena packs follow no measure, so once the arena is open the first that is not
    /// bought is offered, one after another as they are bought; empty while the arena is shut or all are bought.
    /// </summary>
    public string ArenaPackId(bool arenaOpen) => arenaOpen ? FirstPackId(ArenaPacks, static state => state != PackState.Bought) : string.Empty;

    private string FirstPackId(IReadOnlyList<string> types, Func<int, bool> offered)
    {
        foreach (var type in types)
        {
            if (Find(type) is { } info && offered(info.State) && PackIdOfType(type) is { Length: > 0 } id)
                return id;
        }
        return string.Empty;
    }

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

    /// <summary>
    /// Shows the first queued pop-up; with <paramref name="showOne"/> the rest of the queue is dropped, else only the
    /// shown entry is removed. A pack the content has no row for opens nothing: it is dropped with one error line,
    /// its show time is left unset (it may pop up once the content has it), and the next entry is shown instead.
    /// </summary>
    public void ShowPackage(bool showOne)
    {
        var openers = ViewOpeners.Of(GetArchitecture());
        var now = CustomExtensions.NowSeconds();
        var data = Model?.Data;
        while (popPackageList.Count > 0)
        {
            var kind = popPackageList[0];
            var (view, packId) = kind switch
            {
                Arena => (nameof(PackArenaDetailView), showArenaPack),
                Pet => (nameof(PackPetDetailView), showPetPack),
                Vehicle => (nameof(PackVehicleDetailView), showVehiclePack),
                _ => (nameof(PackStarterDetailView), ""),
            };
            var shown = kind == Starter
                ? openers.Open(view)
                : TimedGiftPackageSystem.PackRowOf(GetArchitecture(), packId) is not null
                    && openers.Open(view, new PackDetailViewData { id = packId, OpenFunction = EOpenPackDetailFunc.StartGame });
            popPackageList.RemoveAt(0);
            if (!shown)
            {
                LogError("the pop-up pack " + (packId.Length > 0 ? packId : "starter") + " (" + view + ") opens nothing: "
                    + (kind == Starter ? "the starter panel did not open" : "the content has no pack row for it") + "; the next pop-up is shown");
                continue;
            }
            if (data is not null)
            {
                if (kind == Arena)
                    data.ArenapackTime = now;
                else if (kind == Pet)
                    data.PetofferTime = now;
                else if (kind == Vehicle)
                    data.FlagpackTime = now;
            }
            if (showOne)
                popPackageList.Clear();
            break;
        }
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
