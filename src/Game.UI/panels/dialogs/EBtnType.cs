namespace IdleGarrow.UI;

/// <summary>The button texts of a confirm dialog.</summary>
public enum EBtnType
{
    Default = 0,
    SelectRecord = 1,
    BindAccount = 2,
    TestPurchase = 3,
}
