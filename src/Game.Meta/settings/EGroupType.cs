namespace IdleGarrow.App;

/// <summary>The A/B test groups.</summary>
public enum EGroupType
{
    Default = 0,
    B = 1,
    OldUser = 2,
}
