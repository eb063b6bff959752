using IdleGarrow.Tables;

namespace IdleGarrow.State;

/// <summary>The desktop product query: there is no platform store, so a product's price is the store table's price text.</summary>
public sealed class TableStoreProductQuery : IStoreProductQuery
{
    public SkuInfo GetSkuInfo(string productId)
    {
        var row = GameUtils.GetStoreConfigBySku(productId);
        if (row is null)
            return new SkuInfo { identifier = productId };
        return new SkuInfo
        {
            identifier = productId,
            valid = true,
            skuType = row.Consumables ? "consumable" : "nonconsumable",
            numericPrice = row.fakePrice,
            fullPrice = row.productPrice ?? string.Empty,
            name = row.key,
        };
    }
}
