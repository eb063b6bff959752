namespace IdleGarrow.App;

/// <summary>Sent once for every level bonus bought (buy type 1 coin, 2 free by video, 3 diamonds); the bonus bank fills on it.</summary>
public readonly record struct LevelBonusBoughtEvent(string BonusId, int BuyType);
