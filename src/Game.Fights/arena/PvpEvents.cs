using IdleGarrow.UI;

namespace IdleGarrow.Arena;

/// <summary>The opponent list and the own arena info arrived.</summary>
public readonly record struct PvpMainLoadingFinishEvent;

/// <summary>The chosen opponent's line-up arrived and is rebuilt for the fight.</summary>
public readonly record struct PvpDetailLoadingFinishEvent;

/// <summary>The daily rank reward was claimed.</summary>
public readonly record struct PvpDayRewardGottenEvent;

/// <summary>The season reward was claimed.</summary>
public readonly record struct PvpSeasonRewardGottenEvent;

/// <summary>The arena's daily reset ran: tasks cleared, the next reset set.</summary>
public readonly record struct PvpTaskResetEvent;

/// <summary>An honour milestone's reward was taken.</summary>
public readonly record struct PvpHonorRewardGetEvent(string key);

/// <summary>The opponent's detail view closes: the opponent is gone (the next list is a new draw).</summary>
public readonly record struct PvpOpponentGoneEvent(string uid);

/// <summary>The figures of a scored fight for the victory and defeat panels.</summary>
public sealed class PvpResultViewData : BasePanelData
{
    public int winnerCurrentPoint;
    public int winnerChangePoint;
    public int loserCurrentPoint;
    public int loserChangePoint;
}

/// <summary>The error panel after a fight whose report failed: its text.</summary>
public sealed class PvpResultErrorViewData : BasePanelData
{
    public string desc = "";

    /// <summary>The language text id of <see cref="desc"/>.</summary>
    public string textId = "";

    public static PvpResultErrorViewData Of(string textId) => new() { textId = textId, desc = State.GameUtils.GetLanguage(textId) };
}
