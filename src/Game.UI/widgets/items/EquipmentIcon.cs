using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>An idle-equipment icon over its level frame; the blueprint look uses the blueprint frames.</summary>
public sealed class EquipmentIcon : Component
{
    public DynamicTextureHolder? iconBgHolder;
    public DynamicTextureHolder? iconHolder;
    public Text? extureText;

    public void Init(IdleEquipmentTemplate? template) => Show(template, levelFrames);

    public void InitMap(IdleEquipmentTemplate? template) => Show(template, blueprintFrames);

    public void SetExtraText(string text)
    {
        if (extureText is null)
            return;
        extureText.GameObject.SetActive(true);
        extureText.Value = text;
    }

    // PERF: the frame sprite names of the first rarities are made once, so a recycled cell refills without allocating
    private static readonly string[] levelFrames = FrameNames("icon_lv");
    private static readonly string[] blueprintFrames = FrameNames("tuzhi_");

    private static string[] FrameNames(string prefix)
    {
        var names = new string[16];
        for (var i = 0; i < names.Length; i++)
            names[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return names;
    }

    // the frame of a rarity: "icon_lv" or "tuzhi_" and the rarity counted from 1
    private static string FrameName(string[] frames, int rank) =>
        (uint)rank < (uint)frames.Length ? frames[rank] : frames[0][..^1] + rank.ToString(CultureInfo.InvariantCulture);

    private void Show(IdleEquipmentTemplate? template, string[] frames)
    {
        var has = template is not null;
        iconBgHolder?.GameObject.SetActive(has);
        iconHolder?.GameObject.SetActive(has);
        extureText?.GameObject.SetActive(false);
        if (template is null)
            return;
        UiUtils.SetSprite(iconBgHolder, FrameName(frames, template.rarity + 1));
        UiUtils.SetSprite(iconHolder, template.equipmentIcon);
        iconHolder?.GetComponent<Image>()?.SetNativeSize();
    }
}
