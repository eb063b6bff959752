/*
 * Builds the world in which the main screen is tested: a WalletHarness whose container gets the
 * UI, unlock and shop systems, with hand-set fakes as the shop, enemy, guide and target sources. A
 * test constructs MainHarness, sets the fakes' properties, opens views through Open, then reads
 * the screen or what the fakes recorded. The fakes mostly hand back the values they were given, so
 * a figure on screen can be traced to the property that set it. Host, container and user data come
 * from the wallet harness, which is disposed together with this one.
 */
using Garrow.Game.Tests.State;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Main;

/// <summary>The shop figures as a test sets them.</summary>
internal sealed class FakeShop : IMainScreenShop
{
    public Dictionary<string, int> Furniture { get; } = [];
    /// <summary>
    /// Null means the total is summed from Furniture; a set value, 0 included, replaces that sum,
    /// so a test can state a total without listing pieces.
    /// </summary>
    public int? FurnitureSum { get; set; }
    public int[] ByIndex { get; set; } = [];
    public float GlobalProfit { get; set; } = 1;
    public bool BonusAffordable { get; set; }
    public float Addition { get; set; } = 1;
    public bool AnyBoost { get; set; }
    public Dictionary<int, float> Abilities { get; } = [];
    public float AreaBonus { get; set; }
    public float AreaStep { get; set; } = 0.1f;
    public int AreasCaptured { get; set; }
    public int VideoBoostsGranted { get; private set; }

    public int GetFurnitureLevel(string furnitureId) => Furniture.GetValueOrDefault(furnitureId);

    public int GetAllFurnitureLevel() => FurnitureSum ?? Furniture.Values.Sum();

    /// <summary>
    /// An index past the end reads as level 0, so a test lists only the leading entries it needs; a
    /// negative index throws.
    /// </summary>
    public int GetFurnitureLevelByIndex(int index) => index < ByIndex.Length ? ByIndex[index] : 0;

    public float GetGlobalProfitTotal() => GlobalProfit;

    public bool GetAnyBounsCanUpgrade() => BonusAffordable;

    public float GetCurrentAddition(bool includeIdleAbility) => Addition;

    public bool AnyAdditionAction() => AnyBoost;

    /// <summary>
    /// An ability that was not set reads as 1, not as the float default of 0.
    /// </summary>
    public float GetIdleAbilityValue(int abilityType) => Abilities.GetValueOrDefault(abilityType, 1f);

    /// <summary>
    /// Counts the call and nothing else: AnyBoost and Addition stay as the test set them.
    /// </summary>
    public void GetRVAddition() => VideoBoostsGranted++;

    public float GetAreaCaptureBonus() => AreaBonus;

    /// <summary>
    /// Linear in count: with the default step of 0.1, three areas give about 0.3.
    /// </summary>
    public float GetAreaCaptureBonusByAreaIndex(int count) => AreaStep * count;

    public int GetCurrentAreaIndex() => AreasCaptured;
}

internal sealed class FakeEnemies : IMainScreenEnemies
{
    public int TotalBossWeight { get; set; }
    public int CurrentBossWeight { get; set; }
    public float Progress { get; set; } = 1;
    public int TotalAreaCount { get; set; }
    public float AreaProgress { get; set; }
    public float? TargetProgress { get; set; }

    public float GetEnemyProgress() => Progress;

    /// <summary>
    /// Fixed text that does not follow Progress or the boss weights.
    /// </summary>
    public string GetEnemyProgressTxt() => "1/2";

    public float GetAreaProgress() => AreaProgress;

    public float? GetCurrentTargetAreaProgress() => TargetProgress;
}

/// <summary>The guide as a test sets it: completed, running and valid models, and the starts asked for.</summary>
internal sealed class FakeGuides : IUnlockGuides
{
    public HashSet<EGuideModel> Completed { get; } = [];
    public HashSet<EGuideModel> Running { get; } = [];
    public bool AllValid { get; set; } = true;
    public List<EGuideModel> Started { get; } = [];

    public bool IsCompleted(EGuideModel model) => Completed.Contains(model);

    public bool IsRunning(EGuideModel model) => Running.Contains(model);

    public bool IsValid(EGuideModel model) => AllValid;

    /// <summary>
    /// Records the model without invoking startAction or adding to Running; a test that needs the
    /// guide to be running sets that itself.
    /// </summary>
    public void Start(EGuideModel model, Action startAction) => Started.Add(model);
}

/// <summary>Feature targets that open or refuse as a test says, recording what was asked.</summary>
internal sealed class FakeTargets : IMainScreenTargets
{
    public HashSet<MainTarget> Present { get; } = [];
    public HashSet<MainTarget> OpenNow { get; } = [];
    public List<string> Calls { get; } = [];

    /// <summary>What a present target does on screen as it opens (true) and closes (false), when a test gives it.</summary>
    public Dictionary<MainTarget, Action<bool>> Effects { get; } = [];

    public bool Toggle(MainTarget target, bool open, MainTopOpenArgs args)
    {
        // Logged before the Present check, so refused requests are recorded too. Opening the shop
        // appends its page; closing it logs the name alone.
        Calls.Add((open ? "open " : "close ") + target + (target == MainTarget.Shop && open ? " " + args.ShopPage : ""));
        if (!Present.Contains(target))
            return false;
        // The effect runs only on a real change of state, so opening an already open target skips
        // it. It runs before OpenNow is updated and would still find the old state there.
        if (open != OpenNow.Contains(target) && Effects.TryGetValue(target, out var effect))
            effect(open);
        // Add returns false for a target that is already open; "|| true" keeps the add and still
        // reports success. Closing, by contrast, reports false when the target was not open.
        if (open)
            return OpenNow.Add(target) || true;
        return OpenNow.Remove(target);
    }
}

/// <summary>The wallet's harness with the unlocks, the store's unlock, the UI system and fake shop sources.</summary>
internal sealed class MainHarness : IDisposable
{
    public MainHarness(int level = 2)
    {
        // These values are static and outlive a harness, so they are cleared before anything is
        // built on them.
        OfflineEarnCommand.ResetForTests();
        OfflineEarningsView.isPopOffile = false;
        MainFormat.ResetForTests();
        Wallet = new WalletHarness();
        C.RegisterSystem(new GlobalConfigSystem());
        C.GetSystem<HostLoopSystem>();
        Ui = new UISystem();
        C.RegisterSystem(Ui);
        MainWalletScreen.Install(C);
        // Property initialisers run before the constructor body, so Guides and the other fakes
        // already exist when they are handed over here and below.
        Unlock = new CheckUnlockSystem { Guides = Guides };
        C.RegisterSystem(Unlock);
        C.RegisterSystem(new ShopSystem());
        var screen = MainScreen.Of(C);
        screen.Shop = Shop;
        screen.Enemies = Enemies;
        screen.Targets = Targets;
        MainScreenTemplates.EnsureRegistered();
        // The setter writes through Wallet, so this has to come after Wallet is assigned.
        Level = level;
    }

    public WalletHarness Wallet { get; }
    public Architecture C => Wallet.Container;
    public UISystem Ui { get; }
    public CheckUnlockSystem Unlock { get; }
    public FakeShop Shop { get; } = new();
    public FakeEnemies Enemies { get; } = new();
    public FakeGuides Guides { get; } = new();
    public FakeTargets Targets { get; } = new();
    public Garrow.Engine.Hosting.HeadlessHost Host => Wallet.State.Host;

    public int Level
    {
        get => Wallet.User.GetUserData().LevelId;
        set => Wallet.User.GetUserData().LevelId = value;
    }

    public double Coins
    {
        set
        {
            Wallet.User.SetTempCoin(value);
            Wallet.User.ApplyCoin();
        }
    }

    /// <summary>Events of one type sent from now on.</summary>
    public List<T> Record<T>()
    {
        // The caller gets the live list, which starts empty and grows as events arrive: call this
        // before the action under test and read it afterwards.
        var list = new List<T>();
        C.RegisterEvent<T>(list.Add);
        return list;
    }

    public T Open<T>(BasePanelData? data = null) where T : AbstractBasePanel
    {
        var view = Ui.OpenPanel<T>(data)!;
        // Two frames run before the view is handed back, so a test reads it after its first
        // updates and not in the state it had on opening.
        Host.RunFrames(2);
        return view;
    }

    public void Dispose()
    {
        Wallet.Dispose();
    }
}
