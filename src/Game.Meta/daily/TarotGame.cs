using System.Globalization;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Daily;

/// <summary>The rewarded-video sources of the tarot's result panels.</summary>
public enum EVideoFrom
{
    TarotSuccessSkipRv = 14,
    TarotSuccessCompleteRv = 15,
    TarotFailedRv = 16,
}

/// <summary>The tracked tarot actions.</summary>
public enum QwETarotAction
{
    OpenView = 1, JoinTurn = 2, FlipCard = 3, ClickReward2Exit = 4, OpenSuccView = 5, SuccReward = 6, SuccDouble = 7,
    SuccDoubleReward = 8, OpenFailedView = 9, FailedClickVedio = 10, FailedVedioCall = 11, FailedExit = 12, Exit = 13,
}

/// <summary>One card of the board: turned over by the player, decided, and what it holds (none for the punishment).</summary>
public sealed class TarotCard
{
    public bool IsOpen, IsDraw, IsPunish;

    /// <summary>Taken away by a revive (the punishment card after a loss).</summary>
    public bool IsRemoved;

    public RewardItem? RewardItem;

    /// <summary>Turned face down and undecided, ready for the next deal.</summary>
    public void Reset()
    {
        IsOpen = IsDraw = IsPunish = IsRemoved = false;
        RewardItem = null;
    }
}

/// <summary>One pot entry: the reward key and the reward whose count grows with each win of that key.</summary>
public sealed class TarotPotEntry(string key, RewardItem reward)
{
    public string Key { get; } = key;

    public RewardItem Reward { get; } = reward;
}

/// <summary>What a card tap did.</summary>
public enum TarotTurnResult
{
    Ignored,
    Good,
    Lost,
}

/// <summary>
/// The rules of one tarot game, shared by the board and its two result panels: turns, the board's draw, the pot,
/// the tallies of the tracked kinds, revive and the one pay-out. One per container (<see cref="Of"/>); the board
/// starts a new game with <see cref="Begin"/>.
/// </summary>
public sealed class TarotGame
{
    public const int Cards = 4, Turns = 10;

    /// <summary>The dealer's lines: three after a good turn, two after a loss.</summary>
    public static readonly string[] talkIds = ["484", "485", "486", "487", "488"];

    /// <summary>The tallied reward kinds: coins, hammers, diamonds and two item kinds.</summary>
    public static readonly string[] qwAwardIds = ["1001:1000", "1002:1000", "1000:1000", "4001:16", "4001:17"];

    private readonly IArchitecture architecture;
    private readonly List<TarotPotEntry> pot = [];
    private bool settled;

    public TarotGame(IArchitecture architecture) => this.architecture = architecture;

    /// <summary>The game of <paramref name="architecture"/>, made on first ask.</summary>
    public static TarotGame Of(IArchitecture architecture) => architecture.GetOrRegisterUtility(static a => new TarotGame(a));

    /// <summary>
    /// Installs the tarot's red mark: it shows while the game is unlocked and its cooldown is over. The cooldown's
    /// start re-triggers it (<see cref="UserDataSystem.ResetTarotBeginTime"/>), and so does its countdown label.
    /// </summary>
    public static void InstallMark(IArchitecture architecture) =>
        architecture.GetSystem<IdleGarrow.UI.RedMarkSystem>(autoCreate: false)?.SetCheck(IdleGarrow.UI.MarkType.TarotOpen, () =>
            (architecture.GetSystem<Progress.CheckUnlockSystem>(autoCreate: false)?.CheckTarotUnlock() ?? false)
            && (architecture.GetSystem<UserDataSystem>(autoCreate: false)?.CheckTarotHasOpen(out _) ?? false));

    /// <summary>The draws; the shared generator unless a test or a seeded run gives another.</summary>
    public IRandomSource Random { get; set; } = SharedRandomSource.Instance;

    /// <summary>The row of a turn; by default the Tarot table's.</summary>
    public Func<int, TarotTemplate?> TurnRow { get; set; } = static turn => TarotTemplateByte.Instance?.Tem(turn.ToString(CultureInfo.InvariantCulture));

    /// <summary>A pool row by key; by default the TarotAwardPool table's.</summary>
    public Func<string, TarotAwardPoolTemplate?> PoolRow { get; set; } = static key => TarotAwardPoolTemplateByte.Instance?.Tem(key);

    public int currentTurn;
    public bool isDoubleReward;
    public readonly long[] qwAwards = new long[5];
    public readonly TarotCard[] items = [new(), new(), new(), new()];

    /// <summary>The pot in order of first win.</summary>
    public IReadOnlyList<TarotPotEntry> Pot => pot;

    /// <summary>True once the pot was paid out or given up: later taps of take, double or exit grant nothing.</summary>
    public bool IsSettled => settled;

    /// <summary>The index of the card the last turn turned over.</summary>
    public int LastIndex { get; private set; } = -1;

    /// <summary>A new game: turn 0, empty pot, no tallies, a fresh board, and the cooldown stamped.</summary>
    public void Begin()
    {
        architecture.GetSystem<UserDataSystem>(autoCreate: false)?.ResetTarotBeginTime(true);
        currentTurn = 0;
        isDoubleReward = false;
        Array.Clear(qwAwards);
        pot.Clear();
        settled = false;
        LastIndex = -1;
        foreach (var card in items)
            card.Reset();
        Track(QwETarotAction.OpenView, "");
    }

    /// <summary>The board gathered for the next deal.</summary>
    public void Recycle()
    {
        foreach (var card in items)
            card.Reset();
    }

    /// <summary>
    /// Turns card <paramref name="index"/> over: decides the board when that card is undecided, then a good turn
    /// pays the card into the pot and a punishment card loses the turn. A card already open is ignored.
    /// </summary>
    public TarotTurnResult Open(int index)
    {
        if (settled || (uint)index >= Cards || items[index].IsOpen || items[index].IsRemoved)
            return TarotTurnResult.Ignored;
        var card = items[index];
        card.IsOpen = true;
        LastIndex = index;
        if (!card.IsDraw)
            Decide(index);
        if (card.IsPunish)
        {
            Track(QwETarotAction.FlipCard, "0");
            return TarotTurnResult.Lost;
        }
        Fly(card);
        return TarotTurnResult.Good;
    }

    private void Decide(int index)
    {
        var row = TurnRow(currentTurn);
        if (Random.Range(0, 100) <= (row?.AppearRate ?? 0))
        {
            var punished = Random.Range(0, 100) <= (row?.DrawRate ?? 0) ? index : GameUtils.GetRandomNumber(Cards, index, Random);
            var p = items[punished];
            if (!p.IsDraw)
            {
                p.IsDraw = true;
                p.IsPunish = true;
                p.RewardItem = null;
            }
        }
        var keys = new List<string>(row?.Awards ?? []);
        foreach (var c in items)
        {
            if (c.IsDraw || c.IsRemoved)
                continue;
            c.IsDraw = true;
            if (keys.Count == 0)
                continue;
            var at = Random.Range(0, keys.Count);
            var pool = PoolRow(keys[at]);
            keys.RemoveAt(at);
            if (pool is not null)
                c.RewardItem = new RewardItem { type = pool.Type, id = pool.Id ?? "", count = pool.Count };
        }
    }

    private void Fly(TarotCard card)
    {
        if (card.RewardItem is not { } reward)
        {
            currentTurn++;
            return;
        }
        var key = reward.Key;
        TarotPotEntry? entry = null;
        foreach (var e in pot)
        {
            if (e.Key == key)
            {
                entry = e;
                break;
            }
        }
        if (entry is null)
        {
            entry = new TarotPotEntry(key, new RewardItem { type = reward.type, id = reward.id, count = 0 });
            pot.Add(entry);
        }
        entry.Reward.count += reward.count;
        var kind = Array.IndexOf(qwAwardIds, key);
        var income = ShopIncome.Of(architecture);
        if (kind >= 0)
            qwAwards[kind] = (long)entry.Reward.GetFinalCount(income);
        Track(QwETarotAction.FlipCard, string.Format(CultureInfo.InvariantCulture, "{0}:{1}", key, reward.GetFinalCount(income)));
        currentTurn++;
    }

    /// <summary>After the loss panel's video: the punishment card is taken away and the others turn face down, keeping what they hold.</summary>
    public void Revive()
    {
        foreach (var c in items)
        {
            if (c.IsPunish && c.IsOpen)
                c.IsRemoved = true;
            c.IsOpen = false;
        }
    }

    /// <summary>The video source of the pay-out panel: the full ten turns, or an early stop.</summary>
    public EVideoFrom SuccSource => currentTurn > Turns - 1 ? EVideoFrom.TarotSuccessCompleteRv : EVideoFrom.TarotSuccessSkipRv;

    /// <summary>The pot as a list of rewards, in pot order (new items, so a doubled pay-out leaves the pot as it is).</summary>
    public List<RewardItem> PotRewards()
    {
        var list = new List<RewardItem>(pot.Count);
        foreach (var e in pot)
            list.Add(new RewardItem { type = e.Reward.type, id = e.Reward.id, count = e.Reward.count });
        return list;
    }

    /// <summary>Pays the pot out (doubled after a watched video) in one reward panel; once per game.</summary>
    public bool PayOut(bool doubled)
    {
        if (settled)
            return false;
        settled = true;
        var rewards = PotRewards();
        if (doubled)
        {
            isDoubleReward = true;
            foreach (var r in rewards)
                r.count *= 2;
        }
        if (rewards.Count > 0)
            AwardManager.Get(architecture, rewards, 3, EResourceFromType.LuckyCard, "");
        return true;
    }

    /// <summary>
    /// The board's exit: an empty pot gives the cooldown back, a pot is paid out. Once per game; false when the
    /// pot was already settled.
    /// </summary>
    public bool Exit()
    {
        if (settled)
            return false;
        if (pot.Count == 0)
        {
            settled = true;
            architecture.GetSystem<UserDataSystem>(autoCreate: false)?.ResetTarotBeginTime(false);
        }
        else
            PayOut(false);
        Track(QwETarotAction.Exit, "");
        return true;
    }

    /// <summary>The loss panel's exit: the pot is lost.</summary>
    public void GiveUp()
    {
        if (settled)
            return;
        settled = true;
        Track(QwETarotAction.FailedExit, "");
    }

    /// <summary>The five tallies (doubled after a doubled pay-out), joined by ",".</summary>
    public string GetQwAwardsStr()
    {
        var m = isDoubleReward ? 2 : 1;
        return string.Join(",", qwAwards.Select(v => (v * m).ToString(CultureInfo.InvariantCulture)));
    }

    public void Track(QwETarotAction action, string cardText) =>
        architecture.SendEvent(new DailyTrackEvent(DailyTracking.Tarot, (int)action, currentTurn + 1, cardText,
            (int)action > 1 ? GetQwAwardsStr() : ""));
}
