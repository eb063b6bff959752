namespace IdleGarrow.Content;

/// <summary>The eight 4-bit variant fields of a variant key, lowest first, and the match rule.</summary>
public static class VariantHelper
{
    public const uint Bits_4 = 0x0000000F;
    public const uint Bits_8 = 0x000000F0;
    public const uint Bits_12 = 0x00000F00;
    public const uint Bits_16 = 0x0000F000;
    public const uint Bits_20 = 0x000F0000;
    public const uint Bits_24 = 0x00F00000;
    public const uint Bits_28 = 0x0F000000;
    public const uint Bits_32 = 0xF0000000;

    public static readonly uint[] Bits = [Bits_4, Bits_8, Bits_12, Bits_16, Bits_20, Bits_24, Bits_28, Bits_32];

    /// <summary>
    /// Exact: the keys are equal. Fallback: the variant key equals the global key in its lowest fields up to some
    /// point and is zero in every field above it.
    /// </summary>
    public static (bool exact, bool fallback) IsMatch(uint globalKey, uint variantValue)
    {
        var exact = true;
        var fallback = true;
        foreach (var mask in Bits)
        {
            exact = exact && (globalKey & mask) == (variantValue & mask);
            fallback = fallback && ((variantValue & mask) == 0 || exact);
        }
        return (exact, fallback);
    }
}
