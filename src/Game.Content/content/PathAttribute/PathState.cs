namespace IdleGarrow.Content;

/// <summary>What an asset reference field's text was found to be.</summary>
public enum PathState
{
    Normal = 0,
    ContentEmpty = 1,
    ContentError = 2,
    NoMatchAndGUIDToPath = 3,
    NoMatchAndPathToGUID = 4,
    OnlyPathAndContentError = 5,
    OnlyPathAndContentInvalid = 6,
    OnlyPathAndContentValid = 7,
    OnlyGUIDAndContentInvalid = 8,
    OnlyGUIDAndContentValid = 9,
    GUIDAndPathInvalid = 10,
    GUIDOrPathInvalid = 11,
    PrefixError = 12,
}
