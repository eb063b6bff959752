/*
 * Fills the frame and icon textures from an equipment template; Init and InitMap differ only in
 * the prefix of the frame's sprite name, and a null template hides everything.
 */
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

    public void Init(IdleEquipmentTemplate? template) => Show(template, "icon_lv");

    public void InitMap(IdleEquipmentTemplate? template) => Show(template, "tuzhi_");

    /// <summary>
    /// Call it after Init or InitMap, since both hide the text again.
    /// </summary>
    public void SetExtraText(string text)
    {
        if (extureText is null)
            return;
        extureText.GameObject.SetActive(true);
        extureText.Value = text;
    }

    private void Show(IdleEquipmentTemplate? template, string framePrefix)
    {
        var has = template is not null;
        iconBgHolder?.GameObject.SetActive(has);
        iconHolder?.GameObject.SetActive(has);
        extureText?.GameObject.SetActive(false);
        if (template is null)
            return;
        // The frame number is one above the rarity: rarity 2 gives "icon_lv3" or "tuzhi_3".
        GameUtils.SetSprite(iconBgHolder, framePrefix + (template.rarity + 1).ToString(CultureInfo.InvariantCulture));
        GameUtils.SetSprite(iconHolder, template.equipmentIcon);
        // Follows the sprite change because the native size is taken from the image's sprite.
        iconHolder?.GetComponent<Image>()?.SetNativeSize();
    }
}
