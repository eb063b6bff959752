namespace IdleGarrow.State;

/// <summary>The payment kind of a price text "kind:value".</summary>
public enum EPayFunc
{
    IAP = 1,
    Diamond = 2,
}
