using System.Numerics;
using Garrow.Engine;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.State;

/// <summary>The world tips the shop floor and the battle show over characters.</summary>
public static partial class FeatureUtils
{
    public const float JumpTipSeconds = 1.0f;

    private static FloatTipSystem? TipSystem => Architecture.CurrentArchitecture?.GetSystem<FloatTipSystem>();

    private static T? TakeTip<T>(ObjectTemplate? template) where T : FloatBase
    {
        if (template is null)
            return null;
        return TipSystem?.GetTip<T>(template);
    }

    /// <summary>A rising text and icon at a node for 1 s.</summary>
    public static JumpTip? ShowJumpTip(string content, string spName, Transform node)
    {
        var tip = TakeTip<JumpTip>(PreloadResourceData.jumpItemPrefab);
        if (tip is null)
            return null;
        tip.SetPosNode(node);
        tip.ShowTip(JumpTipSeconds, content, spName, node);
        return tip;
    }

    /// <summary>A rising text and icon at a world position for 1 s.</summary>
    public static JumpTip? ShowJumpTip(string content, string spName, Vector3 position)
    {
        var tip = TakeTip<JumpTip>(PreloadResourceData.jumpItemPrefab);
        if (tip is null)
            return null;
        tip.SetWorldPos(position);
        tip.ShowTip(JumpTipSeconds, content, spName);
        return tip;
    }

    /// <summary>An emote at a node for <paramref name="time"/> seconds; <paramref name="func"/> runs when it ends.</summary>
    public static EmojiTip? ShowEmojiTip(string emojiName, Transform node, float time, Action? func)
    {
        var tip = TakeTip<EmojiTip>(PreloadResourceData.emojiItemPrefab);
        if (tip is null)
        {
            // without a tip the emote still ends, so its owner's count comes back down
            func?.Invoke();
            return null;
        }
        tip.SetPosNode(node);
        tip.ShowTip(time, emojiName, func);
        return tip;
    }

    /// <summary>A speech bubble at a node for <paramref name="time"/> seconds.</summary>
    public static DialogTip? ShowDialogTip(string content, Transform node, float time)
    {
        var tip = TakeTip<DialogTip>(PreloadResourceData.dialogTipItemPrefab);
        if (tip is null)
            return null;
        tip.SetPosNode(node);
        tip.ShowTip(time, content);
        return tip;
    }

    /// <summary>A word effect at the position the node has now (it does not follow the node).</summary>
    public static EffectWordTip? ShowEffectWordTip(string wordContent, Transform node, int effectType, float time)
    {
        var tip = TakeTip<EffectWordTip>(PreloadResourceData.effectWordTipItem);
        if (tip is null)
            return null;
        tip.SetWorldPos(node.Position);
        tip.ShowTip(time, wordContent, effectType);
        return tip;
    }
}
