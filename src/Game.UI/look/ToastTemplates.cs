using System.Numerics;
using Garrow.Engine;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>The toast templates: the preloaded ones when the preload ran, else the UI's own registered builders.</summary>
public static class ToastTemplates
{
    public const string PlainPath = "UI/Prefab/MessageBox";
    public const string ExtendPath = "UI/Prefab/messageBoxExtend";
    public const string ProfitPath = "UI/Prefab/MessageProfitBox";
    public const string SciencePath = "UI/Prefab/MessageScienceLevelUpBox";
    public const string CraftPath = "UI/Prefab/MessageCraftLevelUpBox";

    /// <summary>The rect of the plain toast template (every message-box form takes it).</summary>
    public static Vector2 PlainSize { get; } = new(760, 120);

    public static Vector2 ExtendSize { get; } = new(760, 130);

    public static ObjectTemplate? Plain => PreloadResourceData.messageBoxPrefab ?? Get(PlainPath);

    public static ObjectTemplate? Extend => PreloadResourceData.messageBoxExtendPrefab ?? Get(ExtendPath);

    public static ObjectTemplate? Profit => PreloadResourceData.messageBoxProfitPrefab ?? Get(ProfitPath);

    public static ObjectTemplate? ScienceLevel => PreloadResourceData.messageBoxScienceLevelUpPrefab ?? Get(SciencePath);

    public static ObjectTemplate? CraftLevel => PreloadResourceData.messageBoxCraftLevelUpPrefab ?? Get(CraftPath);

    private static ObjectTemplate? Get(string path)
    {
        UiTemplates.EnsureRegistered();
        return Templates.Get(path);
    }
}
