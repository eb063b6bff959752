namespace IdleGarrow.Tables;

// The stored-asset rule: every asset the preload store loads by path is there to load, made by the game's code (a
// registered template or a stand-in) or shipped, and of the kind its field holds, so no field the features read is
// left empty and no path names an asset nothing provides.
public static partial class ContentChecker
{
    /// <summary>
    /// Problems of the preload store's stored assets: each path <paramref name="find"/> (the game's registrations
    /// and the shipped content) gives nothing for, or something of another kind than its field holds.
    /// </summary>
    public static List<string> CheckStoredAssets(Func<string, object?> find)
    {
        ArgumentNullException.ThrowIfNull(find);
        return PreloadResourceData.MissingPrefabs(find)
            .Select(m => "PreloadResourceData " + m.Field + ": stored asset " + m.Path + " is neither made by the game nor in the content, or not of its field's kind")
            .ToList();
    }
}
