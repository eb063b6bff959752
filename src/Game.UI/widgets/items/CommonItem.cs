using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>An item icon over its rarity frame.</summary>
public class CommonItem : Component
{
    public DynamicTextureHolder? iconSp;
    public DynamicTextureHolder? raritySp;

    /// <summary>
    /// The side of the box the template gave the icon (canvas units): over 64 the picture fills it; a counter's
    /// smaller box, or none (0), keeps the picture's native size (see <see cref="FitNativeSize"/>).
    /// </summary>
    public float iconBox;
    protected Vector3 _originalScale = Vector3.One;

    protected override void Awake() => _originalScale = Transform.LocalScale;

    /// <summary>The frame sprite of a rarity: "icon_bg0" + ((rarity - 1) / 2 + 1); none at rarity 0 or below.</summary>
    public static string? RarityFrame(int rarity) =>
        rarity > 0 ? "icon_bg0" + ((rarity - 1) / 2 + 1).ToString(CultureInfo.InvariantCulture) : null;

    public void Refresh(ItemGetInfo info) => ShowInfo(iconSp, raritySp, info, nativeSize: true, iconBox);

    public void Refresh(string icon, int rarity, float scale, string atlasName) => ShowRarity(iconSp, raritySp, icon, rarity, atlasName);

    internal static void ShowInfo(DynamicTextureHolder? icon, DynamicTextureHolder? frame, ItemGetInfo info, bool nativeSize, float box = 0)
    {
        if (frame is not null)
        {
            var show = !string.IsNullOrEmpty(info.raritySp);
            frame.GameObject.SetActive(show);
            if (show)
                UiUtils.SetSprite(frame, info.raritySp);
        }
        if (icon is null)
            return;
        UiUtils.SetSprite(icon, info.iconSp);
        if (nativeSize && icon.GetComponent<Image>() is { } image)
            FitNativeSize(image, box);
    }

    /// <summary>The size the item views are laid out for: an icon's native size, at most this on its longer side.</summary>
    public const float IconSize = 64f;

    /// <summary>
    /// Gives <paramref name="image"/> its sprite's shape: in a box larger than <see cref="IconSize"/> (a reward's or a
    /// store item's icon) the longer side fills the box, so a resource without a frame is drawn as large as the gear
    /// beside it; otherwise its native size, scaled down to <see cref="IconSize"/> on the longer side when larger (a
    /// drawn picture rasterised finer than the counters' icons keeps their size).
    /// </summary>
    public static void FitNativeSize(Image image, float box = 0)
    {
        image.SetNativeSize();
        if (image.RectTransform is not { } rt)
            return;
        var size = rt.SizeDelta;
        var longer = MathF.Max(size.X, size.Y);
        if (longer <= 0)
            return;
        if (box > IconSize)
            rt.SizeDelta = size * (box / longer);
        else if (longer > IconSize)
            rt.SizeDelta = size * (IconSize / longer);
    }

    internal static void ShowRarity(DynamicTextureHolder? icon, DynamicTextureHolder? frame, string iconName, int rarity, string atlasName)
    {
        var frameName = RarityFrame(rarity);
        if (frame is not null)
        {
            frame.GameObject.SetActive(frameName is not null);
            if (frameName is not null)
                UiUtils.SetSprite(frame, frameName);
        }
        if (icon is null)
            return;
        if (icon.DynamicTextureAsset?.name != atlasName && UiUtils.LoadDyn(atlasName) is { } sheet)
            icon.DynamicTextureAsset = sheet;
        UiUtils.SetSprite(icon, iconName);
    }
}

/// <summary>An item icon with its frame and a short count below it.</summary>
public sealed class CommonItem_IconAndCnt : Component
{
    public DynamicTextureHolder? iconSp;
    public DynamicTextureHolder? raritySp;
    public Text? count;
    private Vector3 originalScale = Vector3.One;

    protected override void Awake() => originalScale = Transform.LocalScale;

    public void Show(RewardItem item)
    {
        CommonItem.ShowInfo(iconSp, raritySp, RewardRarity.WithFrame(GameUtils.ConvertCommonDataToItemGetInfo(item), item.type, item.id), nativeSize: false);
        if (count is not null)
            count.Value = item.SimpleToStr(IdleGarrow.State.ShopIncome.Of(Keelwork.ArchitectureScope.Of(this)));
        GameObject.SetActive(true);
    }

    public void Refresh(string icon, int rarity, float scale, string atlasName) => CommonItem.ShowRarity(iconSp, raritySp, icon, rarity, atlasName);

    public void Hide() => GameObject.SetActive(false);
}
