using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;
using Garrow.Engine.World;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// One furniture piece of the level scene: its unlock stand while locked, its pedestal once bought, and its parts
/// (hidden, packed as a box, or unpacked). It shows the saved state at level start, reacts to an unlock, a level-up
/// and an unpack, shows the product sprite on every sub-object and marks an affordable upgrade with a red point and
/// an arrow.
/// </summary>
public class FurnitureController : AbstractComponentController, IFurnitureController
{
    public const string UpgradeArrowName = "UpgradeArrow";
    public const string CashSound = "SFX_Common_UI_CashClaim";

    public string furnitureId = "";
    public int partIndex;
    public FurnitureUnlockController? unlockController;
    public FurniturePedestalController? pedestalController;
    public List<FurniturePartController> furnitureParts = new();
    public GameObject? upgradeArrow;

    private IUnRegister? coinRegistration;


    /// <summary>Plays a piece's sound through the sound player of <paramref name="architecture"/> (nothing plays without one).</summary>
    internal static void PlaySound(IArchitecture? architecture, string name, Transform? at) =>
        architecture?.GetUtility<VARNIX.Sound.ISoundEventPlayer>()?.ExecuteEvent(name, at);

    public IReadOnlyList<IFurniturePart> Parts => furnitureParts;

    private IShopEconomy Economy => ShopEconomy.For(GetArchitecture());

    public virtual void OnInit(object[]? param)
    {
        unlockController?.Init(this);
        pedestalController?.Init(this);
        OnChangeEquipment();
        var record = Economy.GetFurnitureData(furnitureId);
        if (record is null)
        {
            LogError("furniture " + furnitureId + " has no saved record");
            return;
        }
        if (record.Level <= 0)
        {
            unlockController?.GameObject.SetActive(true);
            pedestalController?.GameObject.SetActive(false);
            foreach (var part in furnitureParts)
                part.GameObject.SetActive(false);
        }
        else
        {
            unlockController?.GameObject.SetActive(false);
            pedestalController?.GameObject.SetActive(true);
            pedestalController?.ShowItem(true);
            ApplyPartStates(record);
        }
        upgradeArrow ??= Transform.Find(UpgradeArrowName)?.GameObject;
        coinRegistration?.UnRegister();
        coinRegistration = RegisterEvent<CoinChangeEvent>(RefreshRedPoint);
        RefreshRedPoint(null);
    }

    public virtual void OnUnlock()
    {
        PlaySound(ArchitectureScope.Of(this), CashSound, Transform);
        unlockController?.GameObject.SetActive(false);
        pedestalController?.GameObject.SetActive(true);
        pedestalController?.ShowItem(true);
        if (Economy.GetFurnitureData(furnitureId) is { } record)
            ApplyPartStates(record);
        RefreshRedPoint(null);
    }

    public virtual void OnLevelUp()
    {
        PlaySound(ArchitectureScope.Of(this), CashSound, Transform);
        if (Economy.GetFurnitureData(furnitureId) is { } record)
            ApplyPartStates(record);
        RefreshRedPoint(null);
    }

    // a saved part entry at Index n is the part at list position n - 1; state 0 leaves the part as the scene has it
    private void ApplyPartStates(FurnitureDataT record)
    {
        foreach (var entry in record.Parts ?? [])
        {
            var at = entry.Index - 1;
            if (at < 0 || at >= furnitureParts.Count)
            {
                LogError("furniture " + furnitureId + " has no part " + entry.Index);
                continue;
            }
            var part = furnitureParts[at];
            if (entry.State == 1)
            {
                part.GameObject.SetActive(true);
                part.ShowPack();
            }
            else if (entry.State == 2)
            {
                part.GameObject.SetActive(true);
                part.ShowDefault();
            }
        }
    }

    /// <summary>Shows the product of the piece's slot (the worn equipment, else the piece's default) on every sub-object.</summary>
    public virtual void OnChangeEquipment()
    {
        var sprite = ProductSprite(GetArchitecture(), furnitureId);
        if (string.IsNullOrEmpty(sprite))
            return;
        unlockController?.ChangeEquipment(sprite);
        pedestalController?.ChangeEquipment(sprite);
        foreach (var part in furnitureParts)
            part.ChangeEquipment(sprite);
    }

    /// <summary>The product sprite name of a piece: the worn equipment's, else its furniture row's equipment's.</summary>
    public static string? ProductSprite(IArchitecture? arch, string furnitureId) =>
        Equipment.EquipmentFormulas.GetIdleEquipmentConfigByFurnitureId(arch, furnitureId)?.equipmentPrefab;

    /// <summary>The red point shows while an upgrade is affordable; the arrow too, once the piece is bought.</summary>
    public void RefreshRedPoint(CoinChangeEvent? e)
    {
        var can = Economy.CheckCanUpgrade(furnitureId);
        unlockController?.SetRedPoint(can);
        var unlocked = unlockController is null || !unlockController.GameObject.ActiveInHierarchy;
        upgradeArrow?.SetActive(unlocked && can);
    }

    public string GetFurnitureId() => furnitureId;

    public bool GetIsEvent() => false;

    public virtual void OnSelected() { }

    public virtual void OnDeselected() { }

    public virtual void OnInteractive() { }

    /// <summary>Copies the piece's tag to its stand, pedestal and parts (an authoring aid).</summary>
    public void SetTag()
    {
        if (unlockController is not null)
            unlockController.GameObject.Tag = GameObject.Tag;
        if (pedestalController is not null)
            pedestalController.GameObject.Tag = GameObject.Tag;
        foreach (var part in furnitureParts)
            part.GameObject.Tag = GameObject.Tag;
    }

    protected override void OnDestroy()
    {
        coinRegistration?.UnRegister();
        coinRegistration = null;
    }
}

/// <summary>
/// One work place of a furniture piece: its normal look, its packed box and the product sprite. A tap reaches the
/// shop camera through the <see cref="Pickable"/> on the same object.
/// </summary>
public class FurniturePartController : AbstractComponentController, IFurniturePart
{
    public const string TipSound = "SFX_Common_UI_FurnitureTip";
    public const string OpenBoxEffect = "Assets/Game/BriskenHollow/Particles/Fx_FurnitureOpenBox";
    public const float PackedDepth = 0.4f, DefaultDepth = 0.2f;

    public int partIndex;
    public bool isUsed;
    public FurnitureController? furnitureController;
    public Transform? interactivePoints;
    public List<GameObject> effects = new();
    public List<SpriteRenderer> spriteRenderer = new();
    public GameObject? packModel;
    public DynamicTextureHolder? itemHolder;

    private bool isShowPack;
    private Pickable? pickable;

    public int PartIndex => partIndex;

    public bool IsUsed
    {
        get => isUsed;
        set => isUsed = value;
    }

    public IFurnitureController Furniture => furnitureController!;

    public Vector3 InteractionPoint => (interactivePoints ?? Transform).Position;

    public bool IsShowPack => isShowPack;

    protected override void Awake()
    {
        pickable = GetComponent<Pickable>();
        if (pickable is not null)
            pickable.Tapped += OnTapped;
    }

    protected override void OnDestroy()
    {
        if (pickable is not null)
            pickable.Tapped -= OnTapped;
    }

    // during a guide the tapped object's collider is selected at once, so the guide's highlighted object is picked
    private void OnTapped()
    {
        if (ScenePlaces.IsGuide(GetArchitecture()) && CameraController.Of(GetArchitecture())?.Touch is { } touch)
            touch.SelectCollider(GetComponent<Collider2D>());
    }

    /// <summary>True while the packed box is shown.</summary>
    public bool CheckCanUnPack() => packModel is not null && packModel.ActiveInHierarchy;

    public virtual void OnInit(bool canInteract, string autoNpcName) { }

    public virtual void OnInteractive() { }

    public virtual void OnSelected() { }

    /// <summary>The packed look, once per part object.</summary>
    public virtual void ShowPack()
    {
        if (isShowPack)
            return;
        foreach (var r in spriteRenderer)
        {
            if (r is not null)
                r.Enabled = false;
        }
        packModel?.SetActive(true);
        itemHolder?.GameObject.SetActive(false);
        FurnitureController.PlaySound(ArchitectureScope.Of(this), TipSound, packModel?.Transform);
        isShowPack = true;
        SetColliderDepth(PackedDepth);
    }

    public virtual void ShowDefault()
    {
        foreach (var r in spriteRenderer)
        {
            if (r is not null)
                r.Enabled = true;
        }
        packModel?.SetActive(false);
        itemHolder?.GameObject.SetActive(true);
        SendCommand(new FurnitureTipStopCommand());
        SetColliderDepth(DefaultDepth);
    }

    /// <summary>The economy has just unpacked the part: the normal look and the open-box effect at the box.</summary>
    public virtual void OnUnpack()
    {
        ShowDefault();
        var template = Templates.Get(OpenBoxEffect);
        if (template is null)
        {
            LogError("Could not load the resource");
            return;
        }
        var fx = template.Instantiate(Transform);
        fx.Transform.LocalPosition = packModel?.Transform.LocalPosition ?? Vector3.Zero;
    }

    public void ChangeEquipment(string spriteName) => UiUtils.SetSprite(itemHolder, spriteName);

    private void SetColliderDepth(float depth)
    {
        if (GetComponent<BoxCollider>() is { } box)
            box.DepthSize = depth;
    }
}

/// <summary>The unlock stand of a locked piece: the product sprite and the red point of an affordable unlock.</summary>
public sealed class FurnitureUnlockController : Component
{
    public IFurnitureController? furnitureController;
    public GameObject? redPoint;
    public DynamicTextureHolder? itemHolder;

    public void Init(IFurnitureController c) => furnitureController = c;

    public void ChangeEquipment(string spriteName) => UiUtils.SetSprite(itemHolder, spriteName);

    public void SetRedPoint(bool b) => redPoint?.SetActive(b);
}

/// <summary>The pedestal of a bought piece, with its product sprite.</summary>
public sealed class FurniturePedestalController : Component
{
    public IFurnitureController? furnitureController;
    public DynamicTextureHolder? itemHolder;

    public void Init(IFurnitureController c) => furnitureController = c;

    public void ChangeEquipment(string spriteName) => UiUtils.SetSprite(itemHolder, spriteName);

    public void ShowItem(bool show) => itemHolder?.GameObject.SetActive(show);
}
