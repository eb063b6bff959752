namespace IdleGarrow.Content;

/// <summary>One bundle the content build writes: its name, load flags, dependencies and assets by asset path.</summary>
public sealed class PackGroup
{
    public PackGroup(string name)
    {
        Name = name;
    }

    /// <summary>Ends in "_assets" or "_scenes".</summary>
    public string Name { get; }

    public bool Embedded { get; set; } = true;

    public bool BeforeCode { get; set; }

    public bool BeforeGame { get; set; }

    public bool IsScene => Name.EndsWith(Constants.SCENE_ASSETBUNDLE_NAME_SUFFIX, StringComparison.Ordinal);

    public List<string> Dependencies { get; } = new();

    /// <summary>Asset path ("Assets/Res/Config/GameConfig.json") to its bytes, in the order added.</summary>
    public List<(string AssetPath, byte[] Bytes)> Assets { get; } = new();

    public PackGroup Add(string assetPath, byte[] bytes)
    {
        Assets.Add((assetPath.Replace('\\', '/'), bytes));
        return this;
    }
}
