namespace IdleGarrow.Content;

/// <summary>What a decoder gets: the asset's index entry, its bytes and the bundle it came from.</summary>
public readonly record struct BundleAsset(string BundleName, BundleIndexAsset Entry, byte[] Bytes)
{
    public string Path => Entry.Path;

    public string Kind => Entry.Kind;

    /// <summary>The file name without folder and extension.</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Entry.Path);
}
