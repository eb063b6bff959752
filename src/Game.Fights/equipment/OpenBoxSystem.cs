using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.LevelChange;
using IdleGarrow.Progress;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Equipment;

/// <summary>Draws a pet from a pet chest (and grants it); the pets feature fills it. Null: no pet.</summary>
public interface IBoxPetDraw
{
    /// <summary>The pet drawn from the chest, or null when no pet feature is in the build.</summary>
    string? GetPetByChest(string chestParam);
}

/// <summary>No pets in this build: a pet box opens as a plain box.</summary>
public sealed class NoBoxPetDraw : IBoxPetDraw
{
    public static readonly NoBoxPetDraw Instance = new();

    public string? GetPetByChest(string chestParam)
    {
        TaggedLog.Info(nameof(OpenBoxSystem), "pet chest '" + chestParam + "' opened without a pet: no pets in this build");
        return null;
    }
}

/// <summary>
/// Opens equipment boxes: random blueprints by rarity and the fixed contents; blueprints go into the bag, the rest
/// through the shared reward grant. Saved boxes open from the main screen and after a level change. The opened box
/// shows in the open-box view, which hands the contents back for the reward panel; with no view to show (no UI
/// stack) the hand-back follows at once, so the reward panel still shows the contents.
/// </summary>
public sealed class OpenBoxSystem : AbstractSystem
{
    public const string FirstBattleBoxId = "8";

    private IdleEquipmentModel? model;
    private IEquipmentTables tables = ShippedEquipmentTables.Instance;
    private IRandomSource random = SharedRandomSource.Instance;
    private IUnRegister? closeHandler;

    protected override void OnInit()
    {
        model = GetModel<IdleEquipmentModel>();
        tables = EquipmentServices.Tables(GetArchitecture());
        random = EquipmentServices.Random(GetArchitecture());
        RegisterViewOpeners(GetArchitecture());
    }

    /// <summary>
    /// The box views open by name (the store's box page, the pet chests, the battle's boxes): each opener lays out
    /// the views' templates first and answers whether the view opened.
    /// </summary>
    public static void RegisterViewOpeners(IArchitecture architecture)
    {
        var openers = ViewOpeners.Of(architecture);
        openers.Register(nameof(OpenBoxView), args => args switch
        {
            OpenBoxViewData d => Open<OpenBoxView>(architecture, d),
            Battle.OpenBoxPetData p => Open<OpenBoxView>(architecture, p),
            _ => false,
        });
        openers.Register(nameof(BoxDetailView), args => args is BoxDetailViewData d && Open<BoxDetailView>(architecture, d));
        openers.Register(nameof(BoxContentListView), args => args is BoxContentListViewData d && Open<BoxContentListView>(architecture, d));
    }

    private static bool Open<T>(IArchitecture architecture, BasePanelData data) where T : AbstractBasePanel
    {
        if (architecture.GetSystem<UISystem>(autoCreate: false) is not { } ui)
            return false;
        EquipmentViewTemplates.EnsureRegistered();
        return ui.OpenPanel<T>(data) is not null;
    }

    /// <summary>
    /// Shows an opened box in the open-box view; when no view opens, the view's skip follows at once (the reward
    /// panel, then <paramref name="onClose"/>), so an opened box is never left unshown.
    /// </summary>
    public void ShowOpenedBox(string boxId, List<RewardItem> contents, Action? onClose = null)
    {
        if (ViewOpeners.Of(GetArchitecture()).Open(nameof(OpenBoxView), new OpenBoxViewData { boxId = boxId, rewardItemList = contents }))
        {
            if (onClose is not null)
                GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<OpenBoxView>()?.SetCloseAction(onClose);
            return;
        }
        HandBack(boxId, contents, onClose);
    }

    /// <summary>
    /// Opens a box and shows it (the battle's boxes, the store's): the contents are granted before the view opens.
    /// False when the box system cannot open it (nothing granted).
    /// </summary>
    public bool OpenAndShowBox(string boxId, EResourceFromType from, string openSubFrom, string getSubFrom, Action? onClose = null)
    {
        var contents = OpenIdleEquipmentBox(boxId, null, false, from, openSubFrom, getSubFrom);
        ShowOpenedBox(boxId, contents, onClose);
        return true;
    }

    private void HandBack(string boxId, List<RewardItem> contents, Action? onClose)
    {
        if (closeHandler is not null)
            SendEvent(new AfterCloseOpenBoxViewCallBackEvent(boxId, contents, onClose));
        else
            AfterCloseOpenBoxViewCallBack(new AfterCloseOpenBoxViewCallBackEvent(boxId, contents, onClose));
    }

    private IdleEquipmentCraftSystem? Craft => GetSystem<IdleEquipmentCraftSystem>(autoCreate: false);

    /// <summary>After each level scene load, last of the equipment systems.</summary>
    public void AfterSceneInit()
    {
        tables = EquipmentServices.Tables(GetArchitecture());
        random = EquipmentServices.Random(GetArchitecture());
        closeHandler?.UnRegister();
        closeHandler = RegisterEvent<AfterCloseOpenBoxViewCallBackEvent>(AfterCloseOpenBoxViewCallBack);
    }

    public void ClearDataAfterChangeLevel()
    {
        closeHandler?.UnRegister();
        closeHandler = null;
    }

    private int CraftLevel => model?.Data.CraftLevel ?? 1;

    /// <summary>One random template of the rarity whose slot is open; empty text when there is none.</summary>
    public string GetRandomEquipmentByRarity(int rarity)
    {
        if (Craft is { } craft)
            return craft.DrawOpenTemplate(rarity);
        return string.Empty;
    }

    /// <summary>Opens one box and returns every content entry; a box without a row opens empty.</summary>
    public List<RewardItem> OpenIdleEquipmentBox(string boxId, Action<List<RewardItem>>? callback, bool isSave, EResourceFromType type,
        string openBoxSubFrom, string getBoxSubFrom)
    {
        var texts = new List<string>();
        var level = CraftLevel.ToString(CultureInfo.InvariantCulture);
        if (tables.Chest(boxId) is { } row)
        {
            foreach (var (key, (count, probability)) in GameUtils.GetChestWeight(row.chestWeight))
            {
                if (key == 0)
                {
                    texts.Add(IdleEquipmentCraftSystem.RandomMapId + ":" + count.ToString(CultureInfo.InvariantCulture));
                    continue;
                }
                for (var i = 0; i < count; i++)
                {
                    var pass = probability >= 0.999f || random.Range(0f, 1f) < probability;
                    if (!pass)
                        continue;
                    var template = GetRandomEquipmentByRarity(key);
                    if (template.Length > 0)
                        texts.Add("3003:" + template + ":" + level);
                }
            }
            if (!string.IsNullOrEmpty(row.itemNum))
            {
                foreach (var piece in row.itemNum.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    var f = piece.Split(':');
                    // a blueprint entry gives one blueprint at the current craft level, whatever its count
                    texts.Add(f.Length >= 2 && f[0] == "3003" ? "3003:" + f[1] + ":" + level : piece);
                }
            }
        }
        else
        {
            LogWarning("box '" + boxId + "' has no IdleEquipmentOpenChestTemplate row; it opens empty");
        }
        var contents = new List<RewardItem>(texts.Count);
        foreach (var text in texts)
        {
            if (GameUtils.TryFullCommonItemData(text, out var item))
                contents.Add(item);
        }
        var blueprints = new List<RewardItem>();
        var others = new List<RewardItem>();
        foreach (var item in contents)
            (item.type == RewardItem.IdleEquipmentType ? blueprints : others).Add(item);
        if (blueprints.Count > 0)
            model?.AddEquipmentsToBag(blueprints, GameUtils.BoxIdToBlueprintFrom(boxId));
        if (others.Count > 0)
            GameUtils.GetItemsByCommonDataFromBox(GetArchitecture(), others, boxId, EResourceFromType.ChestOpen, openBoxSubFrom);
        callback?.Invoke(contents);
        SendEvent(new OpenBoxEvent());
        SendEvent(new RefreshIdleEquipmentRedPointEvent());
        if (!isSave && int.TryParse(boxId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var boxNumber))
            SendEvent(new ResourceTrackEvent("getResource", 3, boxNumber, "1", "1", (int)type, getBoxSubFrom));
        return contents;
    }

    /// <summary>
    /// Opens the newest saved box; <paramref name="onClose"/> runs when its reward panel closes. False (nothing
    /// changed, the action not run) when no box waits.
    /// </summary>
    public bool OpenSaveLastBox(Action? onClose = null) => OpenSaved(last: true, onClose);

    /// <summary>Opens the oldest saved box (the main screen's saved-box button); a pet box also draws its pet.</summary>
    public bool OpenSaveBox(Action? onClose = null) => OpenSaved(last: false, onClose);

    private bool OpenSaved(bool last, Action? onClose)
    {
        var user = GetSystem<UserDataSystem>(autoCreate: false);
        var boxes = user?.GetSavedBox();
        if (user is null || boxes is null || boxes.Count == 0)
            return false;
        var entry = last ? boxes[^1] : boxes[0];
        var boxId = entry.BoxTempId.ToString(CultureInfo.InvariantCulture);
        var sub = GameUtils.BoxIdToBlueprintFrom(boxId).ToString(CultureInfo.InvariantCulture);
        string? pet = null;
        string? chest = null;
        if (!last && tables.Item("4001:" + boxId)?.param1 is { Length: > 0 } param)
        {
            chest = param;
            pet = (GetUtility<IBoxPetDraw>() ?? NoBoxPetDraw.Instance).GetPetByChest(param);
        }
        if (pet is not null)
            Log("box " + boxId + " gave pet " + pet);
        var contents = OpenIdleEquipmentBox(boxId, null, true, EResourceFromType.ChestOpen, sub, string.Empty);
        user.RemoveSavedBox(entry);
        if (pet is not null && ViewOpeners.Of(GetArchitecture()).Open(nameof(OpenBoxView), new Battle.OpenBoxPetData { currentChestId = chest!, petId = pet }))
        {
            // a pet chest hands nothing back: its close action is the caller's
            onClose?.Invoke();
            return true;
        }
        ShowOpenedBox(boxId, contents, onClose);
        return true;
    }

    /// <summary>The reward panel after the open-box view; box "8" also starts the first-equipment guide.</summary>
    public void AfterCloseOpenBoxViewCallBack(AfterCloseOpenBoxViewCallBackEvent e)
    {
        var view = GetSystem<UISystem>(autoCreate: false)?.OpenPanel<RewardShowView>(new RewardShowViewData { rewardItemList = e.rewardItemList ?? [], RewardType = 1 });
        if (view is not null)
            view.OnCloseAction = e.callback;
        else
            e.callback?.Invoke();
        if (e.boxId == FirstBattleBoxId)
            GetSystem<GuideManager>(autoCreate: false)?.StartModel(EGuideModel.FirstIdleEquipments);
    }
}
