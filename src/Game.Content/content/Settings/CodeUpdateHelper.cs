using System.Reflection;

namespace IdleGarrow.Content;

/// <summary>The code-update holder: this build loads no code, so its map stays empty.</summary>
public static class CodeUpdateHelper
{
    public static readonly Dictionary<string, Assembly> loadedAssemblies = new(StringComparer.Ordinal);
}
