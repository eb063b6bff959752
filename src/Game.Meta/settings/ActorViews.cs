using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;
using Garrow.Engine.UI;
using IdleGarrow.Analytics;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Equipment;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Settings;

/// <summary>Sent when a cell of the leader collection changes the selection.</summary>
public sealed class ChangeActorSelectEvent;

public sealed class OwnActorScrollView : RecycleView<OwnActorItem>;

public sealed class SaleActorScrollView : RecycleView<SaleActorItem>;

/// <summary>An owned leader: its icon, the mark of the current leader, or the selection mark.</summary>
public sealed class OwnActorItem : RecycleViewItem
{
    public DynamicTextureHolder? icon;
    public GameObject? selectNode, equipNode;
    public CustomButton? clickBtn;
    public string id = "";
    private ChangeActorView? owner;

    public void Refresh(ChangeActorView view, string actorId, string roleId)
    {
        if (owner is null)
            clickBtn?.OnClick.AddListener(() => owner?.Choose(id));
        owner = view;
        id = actorId;
        if (ActorTemplateByte.Instance?.Tem(actorId) is { } row)
            LeaderPreview.SetIcon(icon, row.actorIcon);
        var equipped = actorId == roleId;
        equipNode?.SetActive(equipped);
        selectNode?.SetActive(!equipped && actorId == view.CurrentSelectId);
    }
}

/// <summary>A leader for sale: its icon, its price (red while the tickets fall short) and the selection mark.</summary>
public sealed class SaleActorItem : RecycleViewItem
{
    public DynamicTextureHolder? icon;
    public CustomButton? clickBtn;
    public Text? priceTxt;
    public GameObject? selectNode;
    public string id = "";
    public int price;
    private ChangeActorView? owner;

    public void Refresh(ChangeActorView view, string actorId, int tickets)
    {
        if (owner is null)
            clickBtn?.OnClick.AddListener(() => owner?.Choose(id));
        owner = view;
        id = actorId;
        price = ActorSelectTemplateByte.Instance?.Tem(actorId)?.price ?? 0;
        if (priceTxt is not null)
        {
            priceTxt.Value = Tools.GetNumberSampleStr(price);
            priceTxt.Color = ChangeActorView.PriceColor(price, tickets);
        }
        if (ActorTemplateByte.Instance?.Tem(actorId) is { } row)
            LeaderPreview.SetIcon(icon, row.actorIcon);
        selectNode?.SetActive(actorId == view.CurrentSelectId);
    }
}

/// <summary>
/// The leader collection: the owned leaders (the current one first) to switch to, the leaders for sale against
/// change tickets, and a live preview of the selected leader. A buy checks the tickets again at the tap.
/// </summary>
public sealed class ChangeActorView : AbstractBasePanel
{
    public const string TitleId = "49500", OwnedId = "49501", SaleId = "49502", SelectId = "49503", BuyId = "49504";
    public const int PreviewTextureSize = 800;
    public const string PreviewState = "Idle";
    public static readonly Color Affordable = new(1, 1, 1, 1), TooDear = new(1, 0, 0, 1);

    public CustomButton? closeBtn, addChangeActorTicketBtn, selectBtn, buyBtn, editPlayerNameBtn;
    public OwnActorScrollView? actorChangeScrollView;
    public SaleActorScrollView? actorSaleScrollView;
    public RawImage? actorImg;
    public Text? playerNameTxt, selectActorDescTxt, priceTxt, ticketCountTxt;
    public readonly List<string> ownActorList = [];
    public readonly List<string> saleActorList = [];
    public bool canBuy;
    public int price;
    private bool created;

    /// <summary>The leader selected in the view; every opening starts on the current leader.</summary>
    public string CurrentSelectId { get; private set; } = "1";

    public static Color PriceColor(int price, int tickets) => tickets >= price ? Affordable : TooDear;

    private CharacterSystem? Characters => GetSystem<CharacterSystem>(autoCreate: false);

    private string RoleId
    {
        get
        {
            var id = GetSystem<UserDataSystem>(autoCreate: false)?.GetUserData().RoleId;
            return string.IsNullOrEmpty(id) ? "1" : id;
        }
    }

    private int Tickets => Characters?.GetActorChangeTicketCount() ?? 0;

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeBtn?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<ChangeActorView>());
        selectBtn?.OnClick.AddListener(() => SelectCurrent());
        buyBtn?.OnClick.AddListener(() => Buy());
        addChangeActorTicketBtn?.OnClick.AddListener(OpenTicketSources);
        editPlayerNameBtn?.OnClick.AddListener(() =>
        {
            SettingsTemplates.EnsureRegistered();
            GetSystem<UISystem>(autoCreate: false)?.OpenPanel<EditNameView>();
        });
        actorChangeScrollView?.Init((cell, i) =>
        {
            if (i < ownActorList.Count)
                cell.Refresh(this, ownActorList[i], RoleId);
        });
        actorSaleScrollView?.Init((cell, i) =>
        {
            if (i < saleActorList.Count)
                cell.Refresh(this, saleActorList[i], Tickets);
        });
        Listen<ChangeActorSelectEvent>(_ => Refresh());
        Listen<PlayerNameChangeEvent>(_ => ShowName());
        Listen<GotoEvent>(_ => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<ChangeActorView>());
        Listen<RefreshLanguageEvent>(_ =>
        {
            LanguageCaption.RefreshAll(GameObject);
            ShowDescription();
        });
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        QuorvaneTrackHelper.TrackCharacters(1, "", "");
        Init();
    }

    public override void OnClose()
    {
        base.OnClose();
        GetSystem<RenderSkeletonInUISystem>(autoCreate: false)?.RemoveRenderSkeletonInUI(nameof(ChangeActorView));
    }

    /// <summary>The selection back on the current leader, both lists made again, then a redraw.</summary>
    public void Init()
    {
        var roleId = RoleId;
        CurrentSelectId = roleId;
        ShowName();
        ownActorList.Clear();
        var owned = Characters?.GetActorList() ?? [];
        foreach (var id in owned)
        {
            if (!ownActorList.Contains(id))
                ownActorList.Add(id);
        }
        // the current leader first, the others in their owned order
        // the current leader counts as owned even when the save never listed it (a new player's "1")
        var at = ownActorList.IndexOf(roleId);
        if (at != 0)
        {
            if (at > 0)
                ownActorList.RemoveAt(at);
            ownActorList.Insert(0, roleId);
        }
        saleActorList.Clear();
        if (ActorSelectTemplateByte.Instance is { } rows)
        {
            foreach (var row in rows.Data)
            {
                if (row.sale != 0 && !ownActorList.Contains(row.actorId))
                    saleActorList.Add(row.key);
            }
        }
        Refresh();
    }

    public void Refresh()
    {
        actorChangeScrollView?.ShowList(ownActorList.Count);
        RefreshButtons();
        ShowPreview();
        actorSaleScrollView?.ShowList(saleActorList.Count);
        ShowDescription();
        if (ticketCountTxt is not null)
            ticketCountTxt.Value = Tools.GetNumberSampleStr(Tickets);
    }

    /// <summary>A cell's tap: another leader becomes the selection and the view redraws.</summary>
    public void Choose(string id)
    {
        if (string.IsNullOrEmpty(id) || id == CurrentSelectId)
            return;
        CurrentSelectId = id;
        SendEvent(new ChangeActorSelectEvent());
    }

    private bool Owns(string id) => id == RoleId || (Characters?.CheckHaveActor(id) ?? false);

    private void RefreshButtons()
    {
        if (Owns(CurrentSelectId))
        {
            selectBtn?.GameObject.SetActive(true);
            if (selectBtn is not null)
                selectBtn.Interactable = CurrentSelectId != RoleId;
            buyBtn?.GameObject.SetActive(false);
            canBuy = false;
            return;
        }
        selectBtn?.GameObject.SetActive(false);
        buyBtn?.GameObject.SetActive(true);
        price = ActorSelectTemplateByte.Instance?.Tem(CurrentSelectId)?.price ?? 0;
        canBuy = Tickets >= price;
        if (priceTxt is not null)
        {
            priceTxt.Value = Tools.GetNumberSampleStr(price);
            priceTxt.Color = PriceColor(price, Tickets);
        }
    }

    /// <summary>The select button: the selected owned leader becomes the current one. True when it changed.</summary>
    public bool SelectCurrent()
    {
        var id = CurrentSelectId;
        if (Characters is not { } characters || id == RoleId || !characters.CheckHaveActor(id))
            return false;
        characters.ChangeActor(id);
        QuorvaneTrackHelper.TrackCharacters(3, id, "");
        actorChangeScrollView?.ShowList(ownActorList.Count);
        RefreshButtons();
        return true;
    }

    /// <summary>
    /// The buy button. The tickets are counted again at the tap (they may have changed since the redraw): enough
    /// takes the price, adds the leader and makes it current; too few buys nothing and opens the ticket sources.
    /// True when bought.
    /// </summary>
    public bool Buy()
    {
        var id = CurrentSelectId;
        if (Characters is not { } characters || Owns(id))
            return false;
        if (ActorSelectTemplateByte.Instance?.Tem(id) is not { } row || row.sale == 0)
            return false;
        price = row.price;
        var tickets = characters.GetActorChangeTicketCount();
        canBuy = tickets >= price;
        if (!canBuy)
        {
            RefreshButtons();
            OpenTicketSources();
            return false;
        }
        characters.ChangeActorChangeTicketCount(-price);
        characters.AddActor(id, true);
        Init();
        actorChangeScrollView?.GoToOneLine();
        QuorvaneTrackHelper.TrackCharacters(2, id, "");
        QuorvaneTrackHelper.TrackCharacters(3, id, "");
        QuorvaneTrackHelper.TrackUseResource((int)EResourceType.Consumables, 7, price.ToString(System.Globalization.CultureInfo.InvariantCulture),
            characters.GetActorChangeTicketCount().ToString(System.Globalization.CultureInfo.InvariantCulture), EResourceToType.SkinUnlock, id);
        return true;
    }

    private void OpenTicketSources() => GearPanels.OpenResourcesAccess(GetArchitecture(), ResourcesType.ChangeActorTicket);

    private void ShowName()
    {
        if (playerNameTxt is not null)
            PlayerText.Show(playerNameTxt, GetSystem<UserDataSystem>(autoCreate: false)?.GetUserData().PlayerName);
    }

    private void ShowDescription()
    {
        if (selectActorDescTxt is null)
            return;
        var describe = ActorTemplateByte.Instance?.Tem(CurrentSelectId)?.describe;
        selectActorDescTxt.Value = string.IsNullOrEmpty(describe) ? "" : GameUtils.GetLanguage(describe);
    }

    // the selected leader in the shop character's rig, dressed in its face skin, playing its idle
    private void ShowPreview()
    {
        if (actorImg is null || GetSystem<RenderSkeletonInUISystem>(autoCreate: false) is not { } rigs)
            return;
        rigs.RemoveRenderSkeletonInUI(nameof(ChangeActorView));
        var rig = rigs.CreateRenderSkeletonInUI(nameof(ChangeActorView), IdleEquipmentBagView.PreviewCameraSize);
        if (rig is null)
            return;
        var row = ActorTemplateByte.Instance?.Tem(CurrentSelectId);
        var animator = rig.Init2(LeaderPreview.Path(row?.prefabName), Vector3.Zero);
        var skin = row?.skinName;
        if (!string.IsNullOrEmpty(skin) && rig.Model?.GetComponentInChildren<SpriteRig>(includeInactive: true) is { } sprite && !sprite.SetSkin(skin))
            LogError("the preview has no skin " + skin);
        animator?.Play(PreviewState);
        if (rig.camera is { } camera)
        {
            UiUtils.RednderInUI(actorImg, camera, PreviewTextureSize, PreviewTextureSize);
            actorImg.Material = Garrow.Engine.World.OffscreenView.PremultipliedMaterial;
        }
        actorImg.SetNativeSize();
    }
}

/// <summary>One fixed cell of the first leader choice: its leader and its normal, selected and mask backgrounds.</summary>
public sealed class SelectLeaderItem : Component
{
    public SelectLeaderView? owner;
    public string leaderId = "1";
    public GameObject? normalBg, selectBg, maskBg;
    public CustomButton? clickBtn;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    protected override void Start()
    {
        Bind();
        Draw(owner?.GetCurrentSelectItem() == this);
    }

    public void Bind()
    {
        if (bound || clickBtn is null)
            return;
        bound = true;
        clickBtn.OnClick.AddListener(() => owner?.Select(this));
    }

    public void Draw(bool selected)
    {
        normalBg?.SetActive(!selected);
        maskBg?.SetActive(!selected);
        selectBg?.SetActive(selected);
    }
}

/// <summary>
/// The first leader choice of the tutorial: the fixed cells of the template, the selected leader's description and
/// the choose button, which makes it the leader and lets the guide go on.
/// </summary>
public sealed class SelectLeaderView : AbstractBasePanel
{
    public const string TitleId = "49505", ChooseId = "49506";

    public List<SelectLeaderItem> selectLeaderItemList = [];
    public CustomButton? selectBtn;
    public Text? descTxt;
    public SelectLeaderItem? currentSelectItem;
    private bool created;

    public SelectLeaderItem? GetCurrentSelectItem() => currentSelectItem;

    /// <summary>The first cell with that leader, or null.</summary>
    public SelectLeaderItem? GetSelectLeaderById(string id) => selectLeaderItemList.Find(c => c.leaderId == id);

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        foreach (var cell in selectLeaderItemList)
        {
            cell.owner = this;
            cell.Bind();
        }
        selectBtn?.OnClick.AddListener(() => Choose());
        Listen<RefreshLanguageEvent>(_ =>
        {
            LanguageCaption.RefreshAll(GameObject);
            ShowDescription();
        });
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        var roleId = GetSystem<UserDataSystem>(autoCreate: false)?.GetUserData().RoleId;
        if (string.IsNullOrEmpty(roleId))
            roleId = "1";
        currentSelectItem = null;
        foreach (var cell in selectLeaderItemList)
            cell.Draw(false);
        // a leader without a cell falls back on the first cell, so the choose button never has nothing to choose
        var start = GetSelectLeaderById(roleId);
        if (start is null && selectLeaderItemList.Count > 0)
        {
            LogError("no cell for leader " + roleId + "; the first cell is selected");
            start = selectLeaderItemList[0];
        }
        if (start is not null)
            Select(start);
    }

    public void Select(SelectLeaderItem cell)
    {
        if (currentSelectItem is { } previous && previous != cell)
            previous.Draw(false);
        currentSelectItem = cell;
        cell.Draw(true);
        ShowDescription();
    }

    /// <summary>The choose button: closes, makes the selected leader current and tells the guide. False without a selection.</summary>
    public bool Choose()
    {
        if (currentSelectItem is not { } cell)
            return false;
        var a = GetArchitecture();
        GetSystem<UISystem>(autoCreate: false)?.ClosePanel<SelectLeaderView>();
        a.GetSystem<CharacterSystem>(autoCreate: false)?.ChangeActor(cell.leaderId);
        a.GetSystem<DelegateManager>().Dispatch(DelegateCommand.SelectedLeader);
        return true;
    }

    private void ShowDescription()
    {
        if (descTxt is null || currentSelectItem is null)
            return;
        var describe = ActorTemplateByte.Instance?.Tem(currentSelectItem.leaderId)?.describe;
        descTxt.Value = string.IsNullOrEmpty(describe) ? "" : GameUtils.GetLanguage(describe);
    }
}

/// <summary>
/// The collection's preview figure: one template per leader rig ("rigs/NAME.json"), a sprite rig with its animator,
/// drawn large for the preview camera. A rig missing from the content is logged and the preview stays empty.
/// </summary>
public static class LeaderPreview
{
    public const string Folder = "Entities/Preview/Leader/";
    private const float Scale = 4.5f;
    private static readonly HostValue<Dictionary<string, RigData?>> rigsValue = HostValue.Made<Dictionary<string, RigData?>>(static () => new Dictionary<string, RigData?>(StringComparer.Ordinal));
    private static Dictionary<string, RigData?> rigs => rigsValue.Value;

    /// <summary>A cell's leader icon; a pooled cell's holder draws into its own image again first.</summary>
    public static void SetIcon(DynamicTextureHolder? icon, string sprite)
    {
        if (icon is null)
            return;
        if (icon.SpriteName != sprite)
            icon.ResetAdapter();
        UiUtils.SetSprite(icon, sprite);
    }

    public static string Path(string? rigName)
    {
        var name = string.IsNullOrEmpty(rigName) ? "Hero" : rigName;
        var path = Folder + name;
        if (!Templates.Exists(path))
            Templates.Register(path, root => Build(root, name));
        return path;
    }

    private static void Build(GameObject root, string name)
    {
        RigData? data;
        lock (rigs)
        {
            if (!rigs.TryGetValue(name, out data))
            {
                CharacterArt.UseAsRigSprites();
                var file = AppStorage.FindContentFile("rigs/" + name + ".json");
                data = file is null ? null : SpriteRig.LoadFile(file);
                if (data is null)
                    Log.Error("[LeaderPreview] rig " + name + " is missing from the content; the preview stays empty");
                rigs[name] = data;
            }
        }
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        model.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        model.AddComponent<SpriteRig>().Data = data;
        model.AddComponent<Animator>();
        model.AddComponent<RigAnimatorLink>();
    }
}
