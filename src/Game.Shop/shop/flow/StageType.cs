namespace IdleGarrow.Shop;

/// <summary>Which stage of the one loaded level scene is on screen.</summary>
public enum StageType
{
    None = 0,
    Main = 1,
    Battle = 2,
    PvpBattle = 3,
}
