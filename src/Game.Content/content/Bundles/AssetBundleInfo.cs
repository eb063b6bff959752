namespace IdleGarrow.Content;

/// <summary>A bundle in the memory cache with the CRC it was loaded for.</summary>
public sealed class AssetBundleInfo
{
    public AssetBundleInfo(LoadedBundle assetBundle, uint crc)
    {
        this.assetBundle = assetBundle;
        this.crc = crc;
    }

    public LoadedBundle assetBundle;
    public uint crc;
}
