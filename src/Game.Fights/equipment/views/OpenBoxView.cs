using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using Garrow.Engine.World;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Equipment;

/// <summary>The box opening's argument: the box and what came out of it, in reveal order (already granted).</summary>
public sealed class OpenBoxViewData : BasePanelData
{
    public string boxId = string.Empty;
    public List<RewardItem> rewardItemList = [];
}

/// <summary>
/// A box opening: the chest model, then the contents one by one behind Next; after the last item (or at Skip) the
/// contents go back to the box system, which shows the reward panel. A pet chest shows its one pet and just closes.
/// The openers grant the contents before the view opens, so the reveal only shows them.
/// </summary>
public sealed class OpenBoxView : AbstractBasePanel
{
    public const string ChestFolder = "Assets/Game/BriskenHollow/UI/Widget/";
    public const string PetChestTemplate = "Assets/Game/IdleGarrowThicket/Entities/TreasureBox/UI_Equipment_OpenPetBox";
    public const string PetFolder = "Assets/Game/IdleGarrowThicket/Entities/Battle/Pet/";
    public const string OpenSound = "SFX_Common_OpenChest";
    public const float FadeSeconds = 0.6f, ShowAfter = 0.3f, MaskOffAfter = 0.45f;

    public RawImage? chestImage;
    public RawImage? petImage;
    public ItemIcon? itemIcon;
    public Text? nameText;
    public Text? rarityText;
    public DynamicTextureHolder? rarityFrame;
    public Text? remainingText;
    public CanvasGroup? tipGroup;
    public GameObject? clickMask;
    public GameObject? skipHolder;
    public CustomButton? nextButton;
    public CustomButton? skipButton;

    private OpenBoxViewData? boxData;

    /// <summary>The box being shown, or null when the view is closed.</summary>
    public string? BoxId => boxData?.boxId;
    private OpenBoxPetData? petData;
    private List<RewardItem> rewardList = [];
    private int index;
    private IdleEquipentChestSkinTemplate? skin;
    private Animator? chestAnimator;
    private Action? onCloseAction;
    private bool created;
    // the reveal's clock: below zero no reveal runs
    private float revealClock = -1;
    private bool itemShown;
    // the first closing event ends the view's choices: Next after the last item and Skip cannot both send it
    private bool finished;
    private static readonly HostValue<HashSet<string>> missingRigsValue = HostValue.Made<HashSet<string>>(static () => new HashSet<string>(StringComparer.Ordinal));
    private static HashSet<string> missingRigs => missingRigsValue.Value;

    private static string RigOwner => nameof(OpenBoxView);

    private static string PetOwner => nameof(OpenBoxView) + "Pet";

    public int Index => index;

    public bool IsPetChest => petData is not null;

    /// <summary>Whether a reveal is running (taps are held back by the click mask then).</summary>
    public bool Revealing => revealClock >= 0;

    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    private RenderSkeletonInUISystem? Rigs => GetSystem<RenderSkeletonInUISystem>(autoCreate: false);

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            nextButton?.OnClick.AddListener(OnNext);
            skipButton?.OnClick.AddListener(OnSkip);
        }
        boxData = null;
        petData = null;
        finished = false;
        onCloseAction = null;
        switch (data)
        {
            case OpenBoxViewData d:
                Init(d);
                break;
            case OpenBoxPetData p:
                InitPet(p);
                break;
        }
    }

    /// <summary>An equipment box: the chest of its skin row, then the first item.</summary>
    public void Init(OpenBoxViewData data)
    {
        boxData = data;
        skin = EquipmentServices.Tables(GetArchitecture()).ChestSkin(data.boxId);
        rewardList = data.rewardItemList ?? [];
        index = 0;
        var rig = TakeRig(RigOwner);
        chestAnimator = null;
        if (rig is not null && skin is not null && !string.IsNullOrEmpty(skin.skeletonPrefab))
        {
            CharacterArt.UseAsRigSprites();
            chestAnimator = rig.Init2(ChestFolder + skin.skeletonPrefab, new Vector3(0, -1, 0));
            if (rig.Model is { } model)
            {
                model.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
                if (model.GetComponentInChildren<SpriteRig>(includeInactive: true) is { } sprites)
                    FeatureUtils.ChangSkin(sprites, skin.skeletonName);
            }
            if (rig.camera is { } cam && chestImage is not null)
            {
                UiUtils.RednderInUI(chestImage, cam, 1080, 1200);
                chestImage.Material = OffscreenView.PremultipliedMaterial;
            }
        }
        else if (skin is null)
        {
            LogWarning("box '" + data.boxId + "' has no chest skin row; the chest is not drawn");
        }
        OnShowItem();
        skipHolder?.SetActive(true);
    }

    /// <summary>A pet chest: its chest model, then the one pet; no skip.</summary>
    public void InitPet(OpenBoxPetData data)
    {
        petData = data;
        index = 0;
        rewardList = [];
        var rig = TakeRig(RigOwner);
        chestAnimator = null;
        var row = PetChestTemplateByte.Instance?.Tem(data.currentChestId);
        if (rig is not null)
        {
            chestAnimator = rig.Init2(PetChestTemplate, Vector3.Zero);
            if (rig.Model?.GetComponentInChildren<SpriteRig>(includeInactive: true) is { } sprites)
                FeatureUtils.ChangSkin(sprites, row?.chestModel);
            if (rig.camera is { } cam && chestImage is not null)
            {
                UiUtils.RednderInUI(chestImage, cam, 800, 1000);
                chestImage.Material = OffscreenView.PremultipliedMaterial;
            }
        }
        OnShowItem();
        skipHolder?.SetActive(false);
    }

    private RenderSkeletonInUI? TakeRig(string owner)
    {
        var rigs = Rigs;
        rigs?.RemoveRenderSkeletonInUI(owner);
        return rigs?.CreateRenderSkeletonInUI(owner, -1);
    }

    /// <summary>The closing event carries this action; no opener sets one today.</summary>
    public void SetCloseAction(Action? action) => onCloseAction = action;

    /// <summary>Plays the chest's idle state from the start and starts the reveal of the current item.</summary>
    public void OnShowItem()
    {
        if (chestAnimator is not null)
            chestAnimator.Play("idle", 0, 0);
        StartReveal();
    }

    private void StartReveal()
    {
        clickMask?.SetActive(true);
        if (tipGroup is not null)
            tipGroup.Alpha = 0;
        UiAudio.Play(OpenSound);
        itemIcon?.GameObject.SetActive(false);
        petImage?.GameObject.SetActive(false);
        itemShown = false;
        if (petData is { } pet)
        {
            SetRemaining(1 - index);
            ShowPet(pet.petId, pet.rarity);
        }
        else if (index < rewardList.Count)
        {
            SetRemaining(rewardList.Count - index);
            ShowItemFace(rewardList[index]);
        }
        revealClock = 0;
    }

    private void ShowItemFace(RewardItem item)
    {
        if (item.type == RewardItem.IdleEquipmentType)
        {
            var template = GetModel<IdleEquipmentModel>()?.GetTempInfo(item.id) ?? EquipmentServices.Tables(GetArchitecture()).Template(item.id);
            var rarity = template?.rarity ?? 0;
            if (nameText is not null)
            {
                nameText.Value = GameUtils.GetText(template?.equipmentName ?? string.Empty);
                nameText.Color = Color.White;
            }
            rarityFrame?.GameObject.SetActive(true);
            UiUtils.SetSprite(rarityFrame, "pinzhi0" + (rarity + 1).ToString(CultureInfo.InvariantCulture));
            if (rarityText is not null)
                rarityText.Value = GameUtils.GetText(GameUtils.IdleEquipmentRarityToString(rarity));
            itemIcon?.InitEquipment(template, item.GetIntegerCount(), false);
            itemIcon?.SetLevelShow(true, item.level);
            return;
        }
        // a resource has no rarity, but the player still reads what it is ("Blueprint" under its picture)
        if (nameText is not null)
        {
            nameText.Value = GameUtils.ConvertCommonDataToItemGetInfo(item.type, item.id).name;
            nameText.Color = Color.White;
        }
        if (rarityText is not null)
            rarityText.Value = string.Empty;
        rarityFrame?.GameObject.SetActive(false);
        itemIcon?.Init(item, true);
    }

    private void ShowPet(string petId, int rarity)
    {
        var row = PetTemplateByte.Instance?.Tem(petId);
        var rigs = Rigs;
        rigs?.RemoveRenderSkeletonInUI(PetOwner);
        var rig = rigs?.CreateRenderSkeletonInUI(PetOwner, -1);
        var prefab = row?.petPrefab ?? string.Empty;
        // a rig known to be missing is not looked for again: the pet is named, and the log says it once
        if (rig is not null && prefab.Length > 0 && !missingRigs.Contains(prefab))
        {
            CharacterArt.UseAsRigSprites();
            // the pets are drawn as the fight stage draws them; the asset folder is asked for a pet the stage lacks
            Battle.BattleStageTemplates.EnsureRegistered();
            var stagePet = Battle.BattlePetController.TemplateFolder + prefab;
            rig.Init2(Templates.Exists(stagePet) ? stagePet : PetFolder + prefab, Vector3.Zero);
            if (rig.Model is null)
            {
                // the pet is still named: the chest closes as usual without its picture
                if (missingRigs.Add(prefab))
                    LogWarning("pet rig '" + prefab + "' is missing; the pet chest shows the pet's name only");
            }
            else
            {
                // the pet keeps its rig camera's own picture: the shared render-in-UI texture holds the chest's
                rig.ShowIn(petImage);
            }
        }
        if (nameText is not null)
        {
            nameText.Value = GameUtils.GetText(row?.name ?? string.Empty);
            nameText.Color = Color.White;
        }
        // the bought pet's rarity on its plate, as an idle equipment's is
        rarityFrame?.GameObject.SetActive(rarity > 0);
        if (rarity > 0)
            UiUtils.SetSprite(rarityFrame, "pinzhi0" + ((rarity - 1) / 2 + 1).ToString(CultureInfo.InvariantCulture));
        if (rarityText is not null)
            rarityText.Value = rarity > 0 ? GameUtils.GetQualityNameByRarity(rarity) : string.Empty;
    }

    private void SetRemaining(int count)
    {
        if (remainingText is not null)
            remainingText.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        // an idle frame between reveals does nothing
        if (revealClock < 0)
            return;
        revealClock += EngineTime.DeltaTime;
        if (tipGroup is not null)
            tipGroup.Alpha = Math.Clamp(revealClock / FadeSeconds, 0f, 1f);
        if (!itemShown && revealClock >= ShowAfter)
        {
            itemShown = true;
            if (petData is not null)
            {
                petImage?.GameObject.SetActive(true);
                SetRemaining(-index);
            }
            else if (index < rewardList.Count)
            {
                itemIcon?.GameObject.SetActive(true);
                SetRemaining(rewardList.Count - index - 1);
            }
        }
        if (revealClock >= MaskOffAfter)
        {
            revealClock = -1;
            if (tipGroup is not null)
                tipGroup.Alpha = 1;
            clickMask?.SetActive(false);
        }
    }

    /// <summary>Next: the following item, or at the end the hand-back (a pet chest just closes).</summary>
    public void OnNext()
    {
        if (finished || (boxData is null && petData is null))
            return;
        // the click mask holds taps back while an item is being revealed
        if (clickMask is { ActiveSelf: true })
            return;
        index++;
        if (petData is not null)
        {
            finished = true;
            Ui?.ClosePanel<OpenBoxView>();
            return;
        }
        if (index < rewardList.Count)
        {
            OnShowItem();
            return;
        }
        Finish();
    }

    /// <summary>Skip (equipment boxes): the hand-back at once.</summary>
    public void OnSkip()
    {
        if (finished || boxData is null)
            return;
        Finish();
    }

    private void Finish()
    {
        finished = true;
        revealClock = -1;
        clickMask?.SetActive(false);
        var data = boxData!;
        SendEvent(new AfterCloseOpenBoxViewCallBackEvent(data.boxId, rewardList, onCloseAction));
        Ui?.ClosePanel<OpenBoxView>();
    }

    public override void OnClose()
    {
        var rigs = Rigs;
        rigs?.RemoveRenderSkeletonInUI(RigOwner);
        if (petData is not null)
            rigs?.RemoveRenderSkeletonInUI(PetOwner);
        chestAnimator = null;
        revealClock = -1;
        base.OnClose();
    }
}
