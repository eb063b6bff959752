/*
 * Shows a toast as plain text or, when a reward item is given, as text with count and icon. Create
 * takes an object from UiUtils, assigns a sorting order from this class's own counter and hands
 * over to Init, which chooses the node, fills it and starts the rise. The order is given back
 * through ReleaseLayer, from the rise or from OnDestroy.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>A toast with an optional reward line (icon and count); its own sorting counter from 3000.</summary>
public sealed class MessageBoxExtend : Component
{
    private static readonly HostValue<int> defaultLayerValue = new(3000);
    /// <summary>
    /// Order for the next toast of this class; it moves independently of MessageBox.DefaultLayer,
    /// so toasts of the two classes can share a number.
    /// </summary>
    public static int DefaultLayer { get => defaultLayerValue.Value; set => defaultLayerValue.Value = value; }

    public GameObject? normalNode;
    public GameObject? rewardNode;
    public Text? normalTxt;
    public Text? rewardTxt;
    public Text? rewardCountTxt;
    public DynamicTextureHolder? rewardIcon;
    public Tween? MoveTween;
    private bool holdsLayer;

    /// <summary>The icon sprite name of a reward entry (its display info).</summary>
    public static string? IconOf(RewardItem item) => GameUtils.ConvertCommonDataToItemGetInfo(item.type, item.id).iconSp;

    public static MessageBoxExtend? Create(string message, RewardItem? item)
    {
        var root = MessageBox.ToastRoot();
        var template = ToastTemplates.Extend;
        if (template is null || root is null)
        {
            Log.Error("[MessageBoxExtend] no toast template or UI root");
            return null;
        }
        var go = UiUtils.CreateDefaultObject(template, root, true, true, true);
        if (go is null)
            return null;
        go.SetActive(true);
        var canvas = go.GetOrAddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = DefaultLayer;
        DefaultLayer++;
        go.Name = "MessageBox";
        var box = go.GetComponent<MessageBoxExtend>();
        // The component has to be on the template already, because its node fields are needed.
        // Without it no ReleaseLayer can run, so the counter step is undone by hand and the object
        // is handed back here.
        if (box is null)
        {
            DefaultLayer--;
            UiUtils.SetFreeObject(go);
            return null;
        }
        box.holdsLayer = true;
        box.Init(message, item);
        return box;
    }

    private void Init(string message, RewardItem? item)
    {
        Transform.LocalPosition += new Vector3(0, 400, 0);
        if (Transform is RectTransform rt)
            rt.SizeDelta = ToastTemplates.ExtendSize;
        // Exactly one of the two nodes is active, and both are set each time because a reused
        // object may come from the other form.
        var withItem = item is not null;
        normalNode?.SetActive(!withItem);
        rewardNode?.SetActive(withItem);
        if (withItem)
        {
            if (rewardTxt is not null)
                rewardTxt.Value = message;
            if (rewardCountTxt is not null)
                rewardCountTxt.Value = "+" + item!.GetIntegerCount();
            // An entry with no icon name keeps the sprite the holder already has.
            if (rewardIcon is not null && IconOf(item!) is { Length: > 0 } icon)
                UiUtils.SetSprite(rewardIcon, icon);
        }
        else if (normalTxt is not null)
        {
            normalTxt.Value = message;
        }
        // Any earlier tween is stopped before the new rise of 200 units takes over the object.
        MoveTween?.Kill();
        MoveTween = ToastRise.Start(this, 200, ReleaseLayer, () => MoveTween = null);
    }

    private void ReleaseLayer()
    {
        // The first call clears the flag and lowers the counter; a later one, such as OnDestroy
        // after a finished rise, changes nothing.
        if (!holdsLayer)
            return;
        holdsLayer = false;
        DefaultLayer--;
    }

    protected override void OnDestroy() => ReleaseLayer();
}
