using System.Globalization;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Shop;

/// <summary>What the level-change panel shows about moving on: the missing condition, the cost's colour and the button.</summary>
public readonly record struct LevelChangeGateState(
    bool HasNextLevel,
    bool ButtonShown,
    bool ButtonInteractable,
    bool CoinEnough,
    bool RedPoint,
    string? ConditionTextId,
    string CostColor)
{
    /// <summary>Every condition met and the coin covers the cost: the button pays for the change.</summary>
    public bool Ready => HasNextLevel && ButtonInteractable && CoinEnough;

    /// <summary>Every condition met but the coin is short: the button shows the "not enough coin" toast.</summary>
    public bool OnlyCoinShort => HasNextLevel && ButtonInteractable && !CoinEnough;

    /// <summary>The same answer as <see cref="UserDataSystem.CheckCanGoNextLevel"/>: 0 ready, 1 only the coin short, -1 otherwise.</summary>
    public int CanGoNextLevel => Ready ? 0 : OnlyCoinShort ? 1 : -1;
}

/// <summary>
/// The level-change conditions, in the panel's order: a next level must exist ("23" otherwise); every furniture piece
/// at the level's maximum ("8", with that level), the task chain done except on level 1 ("403"), the area enemies
/// all cleared ("407"); then the coin against the cost (the cost turns red when short, and the button, when its
/// conditions are met, shows "228" instead of paying).
/// </summary>
public static class LevelChangeGate
{
    public const string NoNextLevelText = "23";
    public const string FurnitureText = "8";
    public const string TaskText = "403";
    public const string EnemyText = "407";
    public const string CoinShortText = "228";
    public const string CostWhite = "FFFFFF";
    // the short price's red of every view, which reads on the gold button under the cost's black outline
    public const string CostRed = PriceInk.ShortHex;

    /// <summary>The panel's state from the raw conditions.</summary>
    public static LevelChangeGateState Evaluate(bool hasNextLevel, double coin, double cost, bool furnitureDone, bool tasksDone, float enemyProgress)
    {
        if (!hasNextLevel)
            return new LevelChangeGateState(false, false, false, true, false, NoNextLevelText, CostWhite);
        string? missing = !furnitureDone ? FurnitureText : !tasksDone ? TaskText : enemyProgress < 1f ? EnemyText : null;
        var coinEnough = coin >= cost;
        var interactable = missing is null;
        return new LevelChangeGateState(true, true, interactable, coinEnough, interactable && coinEnough, missing, coinEnough ? CostWhite : CostRed);
    }

    /// <summary>The panel's state for the player's current level, from the wallet, the furniture, the tasks and the enemies.</summary>
    public static LevelChangeGateState Evaluate(UserDataSystem user, Func<int, LevelTemplate?> levelRow)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(levelRow);
        var data = user.GetUserData();
        var current = levelRow(data.LevelId);
        var next = user.GetNextLevel();
        var hasNext = current is not null && next.LevelId != data.LevelId && levelRow(next.LevelId) is not null;
        // an unreadable cost can never be paid
        var cost = double.TryParse(current?.toNextLevelCost, NumberStyles.Float, CultureInfo.InvariantCulture, out var c) ? c : double.PositiveInfinity;
        var tasksDone = data.LevelId == 1 || !LevelTaskGate.HasOpenMainTask(user.GetArchitecture());
        return Evaluate(hasNext, data.Coin, cost, user.Income.CheckFurnituresLevel(), tasksDone, user.Features.GetEnemyProgress());
    }

    /// <summary>The condition line's text: the language text of the missing condition ("8" names the level's furniture maximum).</summary>
    public static string ConditionText(LevelChangeGateState state, LevelTemplate? current)
    {
        if (state.ConditionTextId is not { } id)
            return string.Empty;
        var text = GameUtils.GetLanguage(id);
        if (id == FurnitureText)
            text = string.Format(CultureInfo.InvariantCulture, text, current?.furnitureMaxLevel ?? 0);
        return text;
    }

    /// <summary>The cost as the panel shows it: its short number in the state's colour.</summary>
    public static string CostText(LevelChangeGateState state, string costText) =>
        PriceInk.Tagged(state.CostColor, Tools.GetNumberSampleStr(costText));
}
