namespace IdleGarrow.Content;

/// <summary>One variant of an asset: its variant key (eight 4-bit fields) and where that variant lives.</summary>
public sealed class VariantItem
{
    public uint variantKey;
    public VariantValue manifestValue = new();

    public VariantItem()
    {
    }

    public VariantItem(uint variantKey, VariantValue manifestValue)
    {
        this.variantKey = variantKey;
        this.manifestValue = manifestValue;
    }
}
