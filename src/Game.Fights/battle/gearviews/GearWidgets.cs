using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>A rarity shown by its quality name in its colour and one or two stars.</summary>
public sealed class RarityItem : Component
{
    public Text? rarityTxt;
    public List<GameObject> stars = [];

    public void Refresh(int rarity)
    {
        if (rarityTxt is not null)
        {
            rarityTxt.Value = GameUtils.GetQualityNameByRarity(rarity);
            rarityTxt.Color = GearLook.RarityColor(rarity);
        }
        for (var i = 0; i < stars.Count; i++)
            stars[i].SetActive(i < 2 - rarity % 2);
    }
}

/// <summary>A rarity on its plate: the quality name, two star sprites (the second dark for an even rarity), the band's plate.</summary>
public sealed class RarityBgItem : Component
{
    public Text? rarityTxt;
    public DynamicTextureHolder? star1, star2, bgImg;

    public void Refresh(int rarity)
    {
        if (rarityTxt is not null)
            rarityTxt.Value = GameUtils.GetQualityNameByRarity(rarity);
        GearLook.Sprite(star1, "xing03");
        GearLook.Sprite(star2, rarity % 2 == 1 ? "xing02" : "xing03");
        UiUtils.SetSprite(bgImg, "pinzhi0" + ((rarity - 1) / 2 + 1).ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>One rarity's tip row: its colour, its rarity, the top buff and the number of property entries.</summary>
public sealed class RarityTipItem : Component
{
    public const string TipText = "469";

    public int rarity;
    public Image? bgIcon;
    public RarityItem? rarityItem;
    public Text? contentTxt;

    public void Refresh()
    {
        if (bgIcon is not null)
            bgIcon.Color = GearLook.RarityColor(rarity);
        rarityItem?.Refresh(rarity);
        if (contentTxt is not null)
            contentTxt.Value = TipLine(GameUtils.GetLanguage(TipText), rarity);
    }

    /// <summary>The tip line of <paramref name="rarity"/> in <paramref name="format"/>, which carries the percent sign itself.</summary>
    public static string TipLine(string format, int rarity) =>
        string.Format(CultureInfo.InvariantCulture, format, PetRules.MaxBuffNumber(rarity), PetRules.EntryCount(rarity));
}

/// <summary>A property of a pet: name and value (a percentage for entries), a lock with its unlock rarity, an optional next value.</summary>
public sealed class PetPropertyItem : Component
{
    public GameObject? unlockNode, lockNode, changeValueNode;
    public Text? propertyNameTxt, propertyValueTxt, changePropertyValueTxt;
    public RarityItem? rarityItem;

    public static string ValueText(float value, bool needPer) =>
        needPer ? (value * 100).ToString("F2", CultureInfo.InvariantCulture) + "%" : Tools.GetNumberSampleStr(value);

    public void Refresh(int type, float value, bool needPer)
    {
        unlockNode?.SetActive(true);
        lockNode?.SetActive(false);
        if (propertyNameTxt is not null)
            propertyNameTxt.Value = GameUtils.GetPropertyText(type);
        if (propertyValueTxt is not null)
            propertyValueTxt.Value = ValueText(value, needPer);
    }

    public void ShowUnlock(int type, float value, bool needPer)
    {
        GameObject.SetActive(true);
        Refresh(type, value, needPer);
        changeValueNode?.SetActive(false);
    }

    public void ShowUnlock(int type, float sourceValue, float targetValue, bool needPer)
    {
        GameObject.SetActive(true);
        Refresh(type, sourceValue, needPer);
        var change = sourceValue < targetValue;
        changeValueNode?.SetActive(change);
        if (change && changePropertyValueTxt is not null)
            changePropertyValueTxt.Value = ValueText(targetValue, needPer);
    }

    public void ShowLock(int unlockRarity)
    {
        GameObject.SetActive(true);
        unlockNode?.SetActive(false);
        lockNode?.SetActive(true);
        changeValueNode?.SetActive(false);
        rarityItem?.Refresh(unlockRarity);
    }

    public bool IsLocked => lockNode?.ActiveSelf ?? false;
}

/// <summary>A pet cell: the common icon with its band, stars and level; empty cells hide it.</summary>
public class PetItemBase : RecycleViewItem
{
    public CustomButton? clickBg;
    public UICommonItem? fullItem;
    public GameObject? selectFlag, equipFlag;
    protected BattlePetUnitItem? _petUnitItem;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public BattlePetUnitItem? Pet => _petUnitItem;

    protected IArchitecture? Container => ArchitectureScope.Of(this);

    protected BattleGearSystem? Gear => Container?.GetSystem<BattleGearSystem>(autoCreate: false);

    public void Refresh(BattlePetUnitItem? item)
    {
        if (!bound && clickBg is not null)
        {
            bound = true;
            clickBg.OnClick.AddListener(ClickFunc);
        }
        _petUnitItem = item;
        if (item is null)
        {
            fullItem?.GameObject.SetActive(false);
            selectFlag?.SetActive(false);
            equipFlag?.SetActive(false);
            return;
        }
        Show();
    }

    public virtual void ClickFunc()
    {
    }

    public virtual void Show()
    {
        if (_petUnitItem is not { } pet || fullItem is null)
            return;
        fullItem.GameObject.SetActive(true);
        fullItem.RefreshForBattleGearOrPet(GearRows.Pet(pet.unitData.Id)?.petIcon ?? string.Empty, "icon_bg0" + pet.color, pet.star, pet.level, false);
    }
}

/// <summary>A cell of the pet panel: the battle pet's mark, the selection, and a tap that selects.</summary>
public sealed class PetBagItem : PetItemBase
{
    public override void Show()
    {
        base.Show();
        var isBattle = _petUnitItem!.unitData.UniqueId == Gear?.GetCurrentPetUniqueId();
        equipFlag?.SetActive(isBattle);
        selectFlag?.SetActive(_petUnitItem.unitData.UniqueId == PetView.currentSelectUid && !isBattle);
    }

    public override void ClickFunc()
    {
        if (_petUnitItem is null || _petUnitItem.unitData.UniqueId == PetView.currentSelectUid)
            return;
        PetView.currentSelectUid = _petUnitItem.unitData.UniqueId;
        Container?.SendEvent(new PetSelectEvent());
    }
}

/// <summary>A fusion candidate: selected while it fills a material slot; a tap fills or frees a slot.</summary>
public sealed class PetFuseItem : PetItemBase
{
    public override void Show()
    {
        base.Show();
        equipFlag?.SetActive(false);
        var uid = _petUnitItem!.unitData.UniqueId;
        selectFlag?.SetActive(uid == PetFuseView.currentSelectUid1 || uid == PetFuseView.currentSelectUid2);
    }

    public override void ClickFunc()
    {
        if (_petUnitItem is null)
            return;
        if (PetFuseView.Pick(_petUnitItem.unitData.UniqueId))
            Container?.SendEvent(new PetFuseSelectEvent());
    }
}

/// <summary>The fusion target and material tips: the pet's icon only.</summary>
public sealed class PetFuseTipItem : PetItemBase
{
    public override void Show()
    {
        base.Show();
        equipFlag?.SetActive(false);
        selectFlag?.SetActive(false);
    }
}

public sealed class PetBagScrollView : RecycleView<PetItemBase>;

/// <summary>One rarity's chance in a chest.</summary>
public sealed class PetProbabilityItem : Component
{
    public Text? probabilityTxt, countTxt;
    public RarityItem? rarityItem;

    public void Refresh(float probability, int rarity)
    {
        GameObject.SetActive(true);
        if (probabilityTxt is not null)
            probabilityTxt.Value = (probability * 100).ToString("0.##", CultureInfo.InvariantCulture) + "%";
        if (countTxt is not null)
        {
            countTxt.Value = "X1";
            countTxt.Color = GearLook.RarityColor(rarity);
        }
        rarityItem?.Refresh(rarity);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>Sent by a pet cell when it becomes the selection.</summary>
public struct PetSelectEvent;

/// <summary>Sent by a fusion candidate when the material slots changed.</summary>
public struct PetFuseSelectEvent;

/// <summary>Sent by a vehicle cell when it becomes the selection.</summary>
public struct VehiclesSelectEvent;

/// <summary>Sent by the vehicle detail panel after a purchase.</summary>
public struct VehiclesUnlockEvent;

/// <summary>Sent by a supply cell when it becomes the selection.</summary>
public struct SupplySelectEvent;

/// <summary>Sent by a slot picker cell after it equipped the selection.</summary>
public struct SupplyEquipChangeInFullEvent;

/// <summary>Sent after a rewarded-video supply draw.</summary>
public struct WatchRvChestSupplyEvent;

/// <summary>The colours of the gear panels.</summary>
public static class GearLook
{
    /// <summary>Sets a sheet sprite when the sheets have it; a name they lack leaves the picture as it was.</summary>
    public static void Sprite(DynamicTextureHolder? holder, string? name)
    {
        if (holder is null)
            return;
        var known = !string.IsNullOrEmpty(name) && ImageAtlasTemplateByte.Instance?.Tem(name) is not null;
        if (known)
            UiUtils.SetSprite(holder, name);
        // an unknown picture is not drawn as a white square
        if (holder.GameObject.GetComponent<Image>() is { } image)
            image.Color = known ? Color.White : new Color(0, 0, 0, 0);
    }

    public static Color RarityColor(int rarity) => TryParse(GameUtils.GetRarityColorInGear(rarity)) ?? Color.White;

    private static Color? TryParse(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length < 6 || !int.TryParse(h.AsSpan(0, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            return null;
        return new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);
    }
}
