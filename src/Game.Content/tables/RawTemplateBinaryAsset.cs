namespace IdleGarrow.Tables;

/// <summary>The data asset that carries one table's complete binary block.</summary>
public sealed class RawTemplateBinaryAsset
{
    public byte[] DataBytes { get; set; } = [];

    public RawTemplateBinaryAsset()
    {
    }

    public RawTemplateBinaryAsset(byte[] dataBytes)
    {
        DataBytes = dataBytes;
    }
}
