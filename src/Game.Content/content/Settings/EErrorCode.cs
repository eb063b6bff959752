namespace IdleGarrow.Content;

/// <summary>The content library's result codes, carried by launch failures and every request callback.</summary>
public enum EErrorCode
{
    None = 0,
    AOTMetaDataLoadFailed = 1,
    DHEPackedDataLoadFailed = 2,
    DHEUpdateDataLoadFailed = 3,
    DHEToAssemblyFailed = 4,
    HotUpdateAssemblyLoadFailed = 5,

    /// <summary>A manifest or preload failure the launch cannot recover from.</summary>
    FileCorrupt = 6,

    /// <summary>A transfer failed, or no content server is known.</summary>
    NetProblem = 7,

    /// <summary>Not enough free storage for a read or a download.</summary>
    DiskFull = 8,

    /// <summary>A file expected in the app package cannot be read and downloading is not allowed.</summary>
    FileLost = 9,

    Unknown = 10,
}
