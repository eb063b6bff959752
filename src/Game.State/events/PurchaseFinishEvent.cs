namespace IdleGarrow.App;

/// <summary>
/// The platform side finished a product purchase. <see cref="result"/>: 0 bought, 1 bought before (granted again),
/// 100 cancelled by the player, 200 and 210 store refusals, anything else an error.
/// </summary>
public readonly record struct PurchaseFinishEvent(string sku, int result, EIAPFrom from, string price, long purchaseUnix);
