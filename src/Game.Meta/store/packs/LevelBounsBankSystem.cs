using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Store;

/// <summary>The round state of the bonus bank.</summary>
public enum LevelBounsBankState
{
    inCurrentRound = 1,
    waitingNextRound = 2,
    canIntoNextRound = 3,
}

/// <summary>Sent when the bonus bank's round state changes, with the state after the change.</summary>
public readonly record struct LevelBounsBankStateChangeEvent(LevelBounsBankState state);

/// <summary>
/// The bonus bank (a piggy bank): every level bonus bought fills it one step; a full bank is sold as a product,
/// which raises its level (1 to 3). It runs in rounds of 7 days of buying and 4 of waiting; after a long absence a
/// round's end stays on the 7-day grid of the old wait end.
/// </summary>
public sealed class LevelBounsBankSystem : AbstractSystem
{
    public const long RoundStep = 604800, WaitSeconds = 345600, FirstResetSeconds = 7 * 86400, FirstWaitSeconds = 11 * 86400;

    private LevelBounsBankModel? model;
    private RepeatTask? repeatTask;
    private LevelBounsBankState levelBounsBankState = LevelBounsBankState.inCurrentRound, lastLevelBounsBankState = LevelBounsBankState.inCurrentRound;

    /// <summary>The bank rows by level; by default the loaded table.</summary>
    public Func<string, PigBankTemplate?> BankRow { get; set; } = static key => PigBankTemplateByte.Instance?.Tem(key);

    /// <summary>The store row of a product id; by default the loaded store table.</summary>
    public Func<string, StoreTemplate?> StoreRowOfKey { get; set; } = static key => StoreTemplateByte.Instance?.Tem(key);

    private LevelBounsBankModel? Model => model ??= GetModel<LevelBounsBankModel>();

    private bool Unlocked => GetSystem<CheckUnlockSystem>(autoCreate: false)?.LevelBounsBankUnlock == true;

    private static long Now => CustomExtensions.NowSeconds();

    protected override void OnInit()
    {
        model = GetModel<LevelBounsBankModel>();
        RegisterEvent<PurchaseFinishEvent>(e =>
        {
            if (e.result == 0 && IsBankProduct(e.sku))
                AfterBuyPack();
        });
        // every bonus bought, by coin, video or diamonds, fills the bank one step
        RegisterEvent<LevelBonusBoughtEvent>(_ => OnBuyBoun());
    }

    public void AfterSceneInit()
    {
        levelBounsBankState = lastLevelBounsBankState = LevelBounsBankState.inCurrentRound;
        repeatTask?.UnRegister();
        repeatTask = GetSystem<TimerSystem>(autoCreate: false)?.AddRepeatTask(1f, CheckState);
    }

    public void ClearDataAfterChangeLevel()
    {
        repeatTask?.UnRegister();
        repeatTask = null;
    }

    public LevelBounsBankDataT? GetCurData() => Model?.Data;

    public int GetCurLevel() => Model?.Data.Level ?? 1;

    public LevelBounsBankState GetCurState() => levelBounsBankState;

    /// <summary>The bank row of the current level.</summary>
    public PigBankTemplate? CurrentRow => BankRow(GetCurLevel().ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The product that buys the bank at the current level.</summary>
    public string CurrentProduct => CurrentRow is { } row ? StoreRowOfKey(row.iapId)?.IapId ?? "" : "";

    private bool IsBankProduct(string sku)
    {
        for (var level = 1; level <= 3; level++)
        {
            if (BankRow(level.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } row && StoreRowOfKey(row.iapId)?.IapId == sku)
                return true;
        }
        return false;
    }

    /// <summary>The once-a-second check: starts the first round, moves to waiting at the round's end and starts the next.</summary>
    public void CheckState()
    {
        if (!Unlocked || Model is not { } m)
            return;
        var data = m.Data;
        if (data.ResetTime <= 0 || data.WaitTime <= 0)
            StartNewRound();
        var now = Now;
        var state = now >= data.WaitTime ? LevelBounsBankState.canIntoNextRound
            : now < data.ResetTime ? LevelBounsBankState.inCurrentRound : LevelBounsBankState.waitingNextRound;
        lastLevelBounsBankState = levelBounsBankState;
        levelBounsBankState = state;
        if (lastLevelBounsBankState == levelBounsBankState)
            return;
        RefreshState(state);
        SendEvent(new LevelBounsBankStateChangeEvent(levelBounsBankState));
    }

    public void RefreshState(LevelBounsBankState state)
    {
        if (state is LevelBounsBankState.inCurrentRound or LevelBounsBankState.canIntoNextRound)
            StartNewRound();
    }

    public void StartNewRound()
    {
        if (Model is not { } m)
            return;
        var data = m.Data;
        data.Progress = 0;
        data.BoughtState = false;
        var now = Now;
        if (data.ResetTime <= 0 || data.WaitTime <= 0)
        {
            data.ResetTime = now + FirstResetSeconds;
            data.WaitTime = now + FirstWaitSeconds;
        }
        else
        {
            var reset = data.WaitTime;
            if (reset <= now)
                reset += ((now - reset) / RoundStep + 1) * RoundStep;
            data.ResetTime = reset;
            data.WaitTime = reset + WaitSeconds;
        }
        m.Save();
        levelBounsBankState = lastLevelBounsBankState = LevelBounsBankState.inCurrentRound;
    }

    public void IntoWaitingNextRound() { }

    /// <summary>One level bonus was bought: one step more, while unlocked and buying; a full bank stays full.</summary>
    public void OnBuyBoun()
    {
        if (!Unlocked || levelBounsBankState != LevelBounsBankState.inCurrentRound || Model is not { } m || CurrentRow is not { } row)
            return;
        if (m.Data.Progress + 1 > row.needUpgradeCount)
            return;
        m.Data.Progress++;
        m.Save();
    }

    /// <summary>The bank of the current level was bought: the next level (level 3 marks the round bought).</summary>
    public void AfterBuyPack()
    {
        if (levelBounsBankState != LevelBounsBankState.inCurrentRound || Model is not { } m)
            return;
        var data = m.Data;
        data.BoughtState = data.Level >= 3;
        data.Progress = 0;
        if (data.Level < 3)
            data.Level++;
        GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<LevelBounsWithBankView>()?.RefreshBank();
        m.Save();
    }
}
