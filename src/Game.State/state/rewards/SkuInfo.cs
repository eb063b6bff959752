namespace IdleGarrow.State;

/// <summary>What the store's product query knows of one product.</summary>
public sealed class SkuInfo
{
    public string identifier = string.Empty;
    public bool valid;
    public string skuType = string.Empty;
    public double numericPrice;
    public string currency = string.Empty;
    public string fullPrice = string.Empty;
    public string name = string.Empty;
    public string description = string.Empty;
}
