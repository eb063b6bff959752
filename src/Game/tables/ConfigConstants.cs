namespace IdleGarrow.Tables;

/// <summary>Table library settings. Nothing reads <see cref="customKey"/>; it is kept for the tools that set it.</summary>
public static class ConfigConstants
{
    public static string customKey { get; set; } = string.Empty;
}
