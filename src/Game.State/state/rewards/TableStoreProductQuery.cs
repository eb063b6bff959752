using System.Globalization;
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
            numericPrice = PriceOf(row.productPrice),
            currency = GameUtils.CurrencySymbolOf(row.productPrice) == "$" ? "USD" : string.Empty,
            fullPrice = row.productPrice ?? string.Empty,
            name = row.key,
        };
    }

    /// <summary>The number of a price text ("$3.99" gives 3.99); 0 when it holds none.</summary>
    public static double PriceOf(string? priceText)
    {
        var text = priceText ?? string.Empty;
        var start = 0;
        while (start < text.Length && !char.IsAsciiDigit(text[start]))
            start++;
        var end = start;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '.'))
            end++;
        return double.TryParse(text.AsSpan(start, end - start), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var price) ? price : 0;
    }
}
