using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>Skin and slot changes on the sprite rigs of figures.</summary>
public static class FigureRigs
{
    /// <summary>Loads a slot picture by path (the asset cache).</summary>
    public static Sprite? LoadSprite(string path) => ContentAssets.Load<Sprite>(path, logError: false);

    public static void ChangeSkin(SpriteRig? rig, string? skin)
    {
        if (rig is not null && !string.IsNullOrEmpty(skin) && !rig.SetSkin(skin))
            Log.Error("[FigureRigs] rig " + rig.GameObject.Name + " has no skin " + skin);
    }

    /// <summary>Puts a picture into a slot; the material the slot now draws with, or null.</summary>
    public static Material? ChangeSlot(SpriteRig? rig, string slot, Sprite? sprite)
    {
        if (rig is null || string.IsNullOrEmpty(slot))
            return null;
        if (sprite is null)
            Log.Error("[FigureRigs] no picture for slot " + slot);
        return rig.SetAttachment(slot, sprite);
    }

    /// <summary>The battle gear's picture into its slot, from the container's <see cref="IGearPictures"/> (else the stored picture).</summary>
    public static Material? ChangeGear(SpriteRig? rig, string? gearId)
    {
        if (string.IsNullOrEmpty(gearId) || gearId == "0")
            return null;
        if (BattleEquipmentTemplateByte.Instance?.Tem(gearId) is not { } row)
        {
            Log.Error("[FigureRigs] no battle gear row " + gearId);
            return null;
        }
        var pictures = (rig is null ? null : ArchitectureScope.Of(rig))?.GetUtility<IGearPictures>() ?? StoredGearPictures.Instance;
        return ChangeSlot(rig, GameUtils.BattleGearTypeToSlot(row.slot), pictures.For(row));
    }

    /// <summary>A figure template from the pool under a parent, at a point, keeping the template's scale.</summary>
    public static GameObject? Spawn(string path, Transform parent, Transform? point)
    {
        var template = (object?)Templates.Get(path) ?? ContentAssets.Load<ObjectTemplate>(path, logError: false);
        if (template is null)
        {
            Log.Error("[FigureRigs] no figure at " + path);
            return null;
        }
        var go = UiUtils.CreateDefaultObject(template, parent, needResetScale: false);
        if (go is not null && point is not null)
            go.Transform.Position = point.Position;
        return go;
    }
}

/// <summary>A figure of a preview: its face skin and its animation.</summary>
public sealed class PreviewActorController : Component
{
    public Animator? ani;
    public SpriteRig? face;

    public void ChangeFaceSkin(string skin) => FigureRigs.ChangeSkin(face, skin);

    public void PlayAni(string state) => ani?.Play(state);
}

/// <summary>A figure of the arena's top three: body and face skins, weapons and animation.</summary>
public sealed class RankTopActorController : Component
{
    public Animator? ani;
    public SpriteRig? modelAni;
    public SpriteRig? face;

    public void ChangeSkin(string skin, string faceSkin)
    {
        FigureRigs.ChangeSkin(modelAni, skin);
        FigureRigs.ChangeSkin(face, faceSkin);
    }

    public void ChangeWeaponSlot(string knifeId, string gunId)
    {
        FigureRigs.ChangeGear(modelAni, knifeId);
        FigureRigs.ChangeGear(modelAni, gunId);
    }

    public void PlayAni(string state) => ani?.Play(state);
}

/// <summary>One player of the arena's top three as the ranking record gives them.</summary>
public sealed class PvpRankTopUnitInfoData
{
    public string uid = string.Empty;
    public string actorId = "0";
    public string petId = "0";
    public string vehiclesId = "0";
    public string playerName = string.Empty;
    public bool isVip;
    public int pointCount;
    /// <summary>Gear ids by gear type - 1.</summary>
    public string[] gearList = [];
}

/// <summary>The three podium places of the arena ranking.</summary>
public sealed class PvpRankTopController : Component
{
    public PvpRankTopItem[] pvpRankTopItems = [];

    public void Refresh(IReadOnlyList<PvpRankTopUnitInfoData> list)
    {
        for (var i = 0; i < 3 && i < pvpRankTopItems.Length; i++)
        {
            if (i < list.Count)
            {
                var e = list[i];
                pvpRankTopItems[i].Refresh(e.actorId, e.petId, e.vehiclesId, Gear(e, 3), Gear(e, 4));
            }
            else
            {
                pvpRankTopItems[i].Hide();
            }
        }
    }

    private static string Gear(PvpRankTopUnitInfoData e, int index) => index < e.gearList.Length ? e.gearList[index] : "0";
}

/// <summary>One podium place: the player's figure, pet and vehicle.</summary>
public sealed class PvpRankTopItem : Component
{
    public const string ActorPath = "Entities/Battle/Actor/RankTopActor";

    public Transform? actorPoint;
    public Transform? petPoint;
    public Transform? vehiclesPoint;

    public void Refresh(string actorId, string petId, string vehiclesId, string knifeId, string gunId)
    {
        GameObject.SetActive(true);
        if (FigureRigs.Spawn(ActorPath, Transform, actorPoint) is { } actor && actor.GetComponent<RankTopActorController>() is { } figure)
        {
            var skin = ActorTemplateByte.Instance?.Tem(actorId)?.skinName ?? string.Empty;
            figure.ChangeSkin(skin, skin);
            figure.ChangeWeaponSlot(knifeId, gunId);
            figure.PlayAni("Idle");
        }
        if (petId != "0" && PetTemplateByte.Instance?.Tem(petId) is { } pet)
            FigureRigs.Spawn("Entities/Battle/Pet/" + pet.petPrefab, Transform, petPoint);
        if (vehiclesId != "0" && VehicleTemplateByte.Instance?.Tem(vehiclesId) is { } vehicle
            && FigureRigs.Spawn("Entities/Battle/Vehicles/" + vehicle.vehiclePrefab, Transform, vehiclesPoint) is { } ride)
        {
            ride.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
            if (vehiclesPoint is not null)
                ride.Transform.Position = vehiclesPoint.Position;
        }
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>The arena opponent's gear as the skin helper needs it.</summary>
public interface IPvpOpponentGear
{
    /// <summary>The gear id the opponent carries in a gear type's slot, or null.</summary>
    string? GetGearId(int gearType);
}

/// <summary>The current arena opponent of one container, registered by its arena.</summary>
public interface IPvpOpponentSource
{
    IPvpOpponentGear? Current { get; }
}

/// <summary>Dresses the arena opponent's figure in the opponent's knife and gun on its first frame.</summary>
public sealed class PvpBattleChangeSkinHelper : AbstractComponentController
{
    public const int Knife = 4;
    public const int Gun = 5;

    public SpriteRig? changeSkinSkeletonAnimator;
    private IPvpOpponentGear? pvpEnemyBattleData;
    private bool isStart;

    // the opponent of the container the figure belongs to (none without an arena there)
    protected override void Awake() => pvpEnemyBattleData = ArchitectureScope.Of(this)?.GetUtility<IPvpOpponentSource>()?.Current;

    protected override void Start()
    {
        isStart = true;
        RefreshSkin();
    }

    public void RefreshSkin()
    {
        if (!isStart || pvpEnemyBattleData is null)
            return;
        FigureRigs.ChangeGear(changeSkinSkeletonAnimator, pvpEnemyBattleData.GetGearId(Knife));
        FigureRigs.ChangeGear(changeSkinSkeletonAnimator, pvpEnemyBattleData.GetGearId(Gun));
    }
}

/// <summary>The weapon picture of a shop-floor figure, in the hand its show row names.</summary>
public sealed class WeaponHelper : Component
{
    public string weaponId = string.Empty;
    public SpriteRig? skeletonAnimator;
    private Material? tempLeftMat;
    private Material? tempRightMat;

    protected override void Start() => ChangeWeapon();

    public void ChangeWeapon()
    {
        if (IdleEquipmentTemplateByte.Instance?.Tem(weaponId) is not { } row)
        {
            Log.Error("[WeaponHelper] no idle equipment row " + weaponId);
            return;
        }
        var sprite = FigureRigs.LoadSprite("Entities/Weapons/" + row.equipmentIcon);
        var left = WeaponShowInfoTemplateByte.Instance?.Tem(row.weaponShowInfo)?.hand == 1;
        var material = FigureRigs.ChangeSlot(skeletonAnimator, left ? "gunL" : "gunR", sprite);
        if (left)
            tempLeftMat = material;
        else
            tempRightMat = material;
    }

    public Material? HandMaterial(bool left) => left ? tempLeftMat : tempRightMat;
}

/// <summary>A store item to buy at once: its picture, count and price.</summary>
public sealed class QuickBuyHelper : Component
{
    public CustomButton? buyBtn;
    public DynamicTextureHolder? itemIcon;
    public DynamicTextureHolder? itemBg;
    public Text? countTxt;
    public Text? priceTxt;
    private string iapId = string.Empty;
    private int from;

    public string IapId => iapId;

    public void Refresh(string itemKey, int from) => Refresh(ItemTemplateByte.Instance?.Tem(itemKey), from);

    public void Refresh(ItemTemplate? row, int from)
    {
        this.from = from;
        Refresh(row);
    }

    public void Refresh(ItemTemplate? row)
    {
        if (row is null)
        {
            Log.Error("[QuickBuyHelper] no item row");
            return;
        }
        UiUtils.SetSprite(itemBg, row.bgImg);
        UiUtils.SetSprite(itemIcon, row.icon);
        var store = StoreTemplateByte.Instance?.Tem(row.iapId);
        iapId = store?.IapId ?? string.Empty;
        var parts = store?.propId.Split(':') ?? [];
        if (countTxt is not null)
            countTxt.Value = parts.Length > 2 && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Tools.GetNumberSampleStr(n) : string.Empty;
        if (priceTxt is not null)
            priceTxt.Value = string.IsNullOrEmpty(iapId) ? string.Empty : GameUtils.GetSkuInfoQuery(ArchitectureScope.Of(this), iapId).fullPrice;
    }
}

/// <summary>
/// The picture a battle gear shows in a figure's hand (the arena's previews and podium). The container's utility
/// when one is registered (the game's: the pictures its fighters draw on the stage), else the stored picture.
/// </summary>
public interface IGearPictures
{
    Sprite? For(BattleEquipmentTemplate gear);
}

/// <summary>The stored picture "Entities/Battle/" + the gear's prefab: the default while no picture source is registered.</summary>
public sealed class StoredGearPictures : IGearPictures
{
    public static readonly StoredGearPictures Instance = new();

    public Sprite? For(BattleEquipmentTemplate gear) =>
        string.IsNullOrEmpty(gear.equipmentPrefab) ? null : FigureRigs.LoadSprite("Entities/Battle/" + gear.equipmentPrefab);
}
