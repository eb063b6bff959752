namespace IdleGarrow.Content;

/// <summary>How the content library obtains its bundles.</summary>
public enum EMode
{
    /// <summary>Content straight from the project files; only meaningful inside an editor.</summary>
    Development = 0,

    /// <summary>Bundles from the app package and the device; no server is asked.</summary>
    NoneServer = 1,

    /// <summary>As <see cref="NoneServer"/>, with downloads from the local build output.</summary>
    LocalServer = 2,

    /// <summary>Server check and downloads from the content server domains.</summary>
    PrivateServer = 3,

    /// <summary>As <see cref="PrivateServer"/>; the configuration requests also carry the device id.</summary>
    PublicServer = 4,
}
