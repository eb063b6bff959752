/*
 * Picks the variant of one asset that suits a global key, and stores the list as bytes behind the
 * data marker TreeNode writes. The record has no field tags, so ToBytes and ReadFromBytes must
 * keep the same field order.
 */
namespace IdleGarrow.Content;

/// <summary>The variants of one asset node.</summary>
public sealed class NodeData
{
    public List<VariantItem>? variants = new();

    /// <summary>
    /// Key 0 answers the first item whatever its key; otherwise the first exact match, else the last fallback match
    /// in list order, else none.
    /// </summary>
    public VariantValue? TryGetVariantResult(uint globalKey)
    {
        if (variants is null || variants.Count == 0)
            return null;
        if (globalKey == Constants.DEFAULT_GROUP_VARIANT_VALUE)
            return variants[0].manifestValue;
        VariantValue? candidate = null;
        foreach (var item in variants)
        {
            var (exact, fallback) = VariantHelper.IsMatch(globalKey, item.variantKey);
            if (exact)
                return item.manifestValue;
            // No early return, as an exact match may still follow. For key 0x21, items 0x01 then
            // 0x00 both fall back and 0x00 wins, so list order matters.
            if (fallback)
                candidate = item.manifestValue;
        }
        return candidate;
    }

    public void ToBytes(BinaryWriter writer)
    {
        // A null list is written as count 0 and reads back as an empty list.
        variants ??= new List<VariantItem>();
        writer.Write(variants.Count);
        foreach (var item in variants)
        {
            writer.Write(item.variantKey);
            writer.Write(item.manifestValue.assetPath ?? string.Empty);
            writer.Write(item.manifestValue.manifestName ?? string.Empty);
        }
    }

    public static NodeData ReadFromBytes(BinaryReader reader)
    {
        var count = reader.ReadInt32();
        if (count < 0)
            throw new FormatException(TreeNode.ParseError);
        // The cap keeps a damaged count from reserving huge memory up front; longer lists still
        // grow as items are read.
        var data = new NodeData { variants = new List<VariantItem>(Math.Min(count, 64)) };
        for (var i = 0; i < count; i++)
        {
            var key = reader.ReadUInt32();
            var assetPath = reader.ReadString();
            var manifestName = reader.ReadString();
            data.variants.Add(new VariantItem(key, new VariantValue(assetPath, manifestName)));
        }
        return data;
    }
}
