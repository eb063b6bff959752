namespace IdleGarrow.App;

/// <summary>The day's remaining supply video watches were reset.</summary>
public struct ResetSupplyRvRemainWatchCountInDayEvent;
