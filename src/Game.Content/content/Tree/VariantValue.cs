namespace IdleGarrow.Content;

/// <summary>Where one variant of an asset lives: its path inside the bundle and the bundle's group name.</summary>
public sealed class VariantValue
{
    public string assetPath = string.Empty;
    public string manifestName = string.Empty;

    public VariantValue()
    {
    }

    public VariantValue(string assetPath, string manifestName)
    {
        this.assetPath = assetPath;
        this.manifestName = manifestName;
    }
}
