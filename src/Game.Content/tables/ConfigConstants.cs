using Garrow.Engine;
namespace IdleGarrow.Tables;

/// <summary>Table library settings. Nothing reads <see cref="customKey"/>; it is kept for the tools that set it.</summary>
public static class ConfigConstants
{
    private static readonly HostValue<string> customKeyValue = new(string.Empty);
    public static string customKey { get => customKeyValue.Value; set => customKeyValue.Value = value; }
}
