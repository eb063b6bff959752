using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Garrow.Engine;
using Garrow.Engine.Input;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// An analytics report of automatic looting: 1 started, 2 stopped; the batch size, the lowest quality kept, and-mode,
/// the wanted properties' names and the pieces looted since the start.
/// </summary>
public readonly record struct AutoLootTrackEvent(int Action, int ChosenCount, int MinimumQuality, bool AllMustMatch, string PropertyNames, int TotalGearCount)
{
    /// <summary>The report of the battle system's current settings and counters.</summary>
    public static AutoLootTrackEvent Of(int action, BattleSystem battle) =>
        new(action, battle.GetCurrentSelectCount(), battle.GetCurrentLootQuality(), battle.GetIsAnd(), battle.GetPropertyInfoForQw(), battle.RunState.currentLootCount);
}

/// <summary>A check box: a tap flips it; setting it calls its action and shows the check mark when on.</summary>
public sealed class SelectItem : Component
{
    public GameObject? onObject;
    public CustomButton? button;

    private bool isOn;
    // readonly, so a cell cloned from a bound template binds its own button
    private readonly StrongBox<bool> bound = new();

    public Action<bool>? OnValueChanged { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            OnValueChanged?.Invoke(value);
            onObject?.SetActive(value);
        }
    }

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        button ??= GetComponent<CustomButton>();
        if (bound.Value || button is null)
            return;
        bound.Value = true;
        button.OnClick.AddListener(() => IsOn = !isOn);
    }
}

/// <summary>The recycled list of loot counts.</summary>
public sealed class AutoLootCountScrollView : RecycleView<AutoLootCountDropdownItem>;

/// <summary>The recycled list of loot qualities.</summary>
public sealed class LootQualityScrollView : RecycleView<LootQualityDropdownItem>;

/// <summary>One loot count: locked (with a lock mark and the "240" answer) below the battle level that opens it.</summary>
public sealed class AutoLootCountDropdownItem : RecycleViewItem
{
    public GameObject? select;
    public GameObject? lockFlag;
    public Text? content;
    public CustomButton? button;

    private int countValue;
    private int cellIndex;
    private Action<int>? valueChanged;
    private bool banSelect;
    private AutoLootCountDropdown? dropdown;
    private int unlockLevel;
    // readonly, so a cell cloned from a bound template binds its own button
    private readonly StrongBox<bool> bound = new();

    public bool Banned => banSelect;

    public int Index => cellIndex;

    public int UnlockLevel => unlockLevel;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        button ??= GetComponent<CustomButton>();
        if (bound.Value || button is null)
            return;
        bound.Value = true;
        button.OnClick.AddListener(OnClickItem);
    }

    public void UpdateIndex(AutoLootCountDropdown owner, int index, int count, int baseIndex, Action<int>? onValueChange)
    {
        Bind();
        dropdown = owner;
        cellIndex = index;
        countValue = count;
        valueChanged = onValueChange;
        unlockLevel = PreloadResourceData.lootCountBattleLevelDic.TryGetValue(count, out var level) ? level : 0;
        if (content is not null)
            content.Value = count.ToString(CultureInfo.InvariantCulture);
        var actorLevel = (ArchitectureScope.Of(this)?.GetModel<BattleModel>())?.GetActorBattleLevel() ?? 0;
        banSelect = actorLevel < unlockLevel;
        lockFlag?.SetActive(banSelect);
        select?.SetActive(baseIndex == index);
    }

    public void OnClickItem()
    {
        if (banSelect)
        {
            MessageBox.Create(string.Format(CultureInfo.InvariantCulture, GameUtils.GetLanguage(LootViewTexts.CountLocked), unlockLevel));
            return;
        }
        valueChanged?.Invoke(cellIndex);
        dropdown?.Hide();
    }

    public int GetCount() => countValue;
}

/// <summary>
/// A choice from a list of values: the chosen one on its button and, opened, the recycled list of all of them. A tap on
/// the button opens or closes the list; a tap on a cell reports its index and closes it.
/// </summary>
public abstract class LootDropdown<TCell> : Component where TCell : RecycleViewItem
{
    public CustomButton? dropdownButton;
    public RecycleView<TCell>? scrollView;
    public Transform? arrow;

    private List<int> values = [];
    private int chosenIndex;
    private bool shown;
    private Action<int>? valueChanged;
    // readonly, so a cell cloned from a bound template binds its own button
    private readonly StrongBox<bool> bound = new();

    public bool IsShow => shown;

    public int BaseIndex => chosenIndex;

    protected IReadOnlyList<int> Values => values;

    protected Action<int>? ValueChanged => valueChanged;

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (bound.Value || dropdownButton is null)
            return;
        bound.Value = true;
        dropdownButton.OnClick.AddListener(() =>
        {
            if (shown)
                Hide();
            else
                Show();
        });
    }

    public void Init(List<int> list, int baseIndex, Action<int>? onValueChange)
    {
        Bind();
        values = list;
        chosenIndex = baseIndex;
        valueChanged = onValueChange;
        ShowChosen(chosenIndex >= 0 && chosenIndex < values.Count ? values[chosenIndex] : null);
        if (scrollView is not null)
        {
            scrollView.GameObject.SetActive(true);
            scrollView.Init((cell, i) => FillCell(cell, i, chosenIndex));
        }
        Hide();
    }

    public void Show()
    {
        scrollView?.GameObject.SetActive(true);
        scrollView?.ShowList(values.Count);
        if (arrow is not null)
            arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        shown = true;
    }

    public void Hide()
    {
        scrollView?.GameObject.SetActive(false);
        if (arrow is not null)
            arrow.LocalRotation = Quaternion.Identity;
        shown = false;
    }

    public void Refresh(int baseIndex)
    {
        chosenIndex = baseIndex;
        ShowChosen(chosenIndex >= 0 && chosenIndex < values.Count ? values[chosenIndex] : null);
        if (scrollView is { GameObject.ActiveInHierarchy: true })
            scrollView.ShowList(values.Count);
    }

    /// <summary>Shows the chosen value on the button; null when the index is outside the list.</summary>
    protected abstract void ShowChosen(int? value);

    /// <summary>Fills cell <paramref name="index"/> of the open list; <paramref name="baseIndex"/> is the chosen one.</summary>
    protected abstract void FillCell(TCell cell, int index, int baseIndex);
}

/// <summary>The loot count choice: the chosen count on its button and, opened, the list of counts.</summary>
public sealed class AutoLootCountDropdown : LootDropdown<AutoLootCountDropdownItem>
{
    public Text? infoText;

    protected override void ShowChosen(int? value)
    {
        if (infoText is not null)
            infoText.Value = value?.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
    }

    protected override void FillCell(AutoLootCountDropdownItem cell, int index, int baseIndex) =>
        cell.UpdateIndex(this, index, index < Values.Count ? Values[index] : 0, baseIndex, ValueChanged);
}

/// <summary>One quality: its plate, name and one or two lit stars; the header cell shows the chosen one and takes no taps.</summary>
public sealed class LootQualityDropdownItem : RecycleViewItem
{
    public bool banClick;
    public GameObject? select;
    public DynamicTextureHolder? icon;
    public Text? qualityNameTxt;
    public DynamicTextureHolder? star1;
    public DynamicTextureHolder? star2;
    public CustomButton? button;

    private int qualityValue;
    private int cellIndex;
    private Action<int>? valueChanged;
    private LootQualityDropdown? dropdown;
    // readonly, so a cell cloned from a bound template binds its own button
    private readonly StrongBox<bool> bound = new();

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        button ??= GetComponent<CustomButton>();
        if (bound.Value || button is null)
            return;
        bound.Value = true;
        button.OnClick.AddListener(OnClickItem);
    }

    /// <summary>The quality's look: plate and name by colour band, "xing03" then "xing03" or "xing02".</summary>
    public void Refresh(int quality)
    {
        qualityValue = quality;
        var look = QualityLook(quality);
        UiUtils.SetSprite(star1, look.Star1);
        UiUtils.SetSprite(star2, look.Star2);
        if (qualityNameTxt is not null)
            qualityNameTxt.Value = GameUtils.GetQualityNameByColor(look.Color);
        UiUtils.SetSprite(icon, look.Icon);
        select?.SetActive(false);
    }

    public void UpdateIndex(LootQualityDropdown owner, int index, int quality, int baseIndex, Action<int>? onValueChange)
    {
        Bind();
        dropdown = owner;
        cellIndex = index;
        valueChanged = onValueChange;
        Refresh(quality);
        select?.SetActive(baseIndex == index);
    }

    public void OnClickItem()
    {
        if (banClick)
            return;
        valueChanged?.Invoke(cellIndex);
        dropdown?.Hide();
    }

    public int GetQuality() => qualityValue;

    /// <summary>Colour band (q − 1) / 2 + 1; the plate "pinzhi0" + band; stars "xing03" and, for an odd quality, "xing02".</summary>
    public static (int Color, string Icon, string Star1, string Star2) QualityLook(int quality)
    {
        var c = (quality - 1) / 2 + 1;
        return (c, GearDetailItem.QualityPlate(c), "xing03", quality % 2 == 1 ? "xing02" : "xing03");
    }
}

/// <summary>The minimum quality choice: the header cell shows the chosen quality; opened, the list of qualities.</summary>
public sealed class LootQualityDropdown : LootDropdown<LootQualityDropdownItem>
{
    public LootQualityDropdownItem? lootQualityDropdownItem;

    protected override void ShowChosen(int? value)
    {
        if (lootQualityDropdownItem is not null && value is { } quality)
            lootQualityDropdownItem.Refresh(quality);
    }

    protected override void FillCell(LootQualityDropdownItem cell, int index, int baseIndex) =>
        cell.UpdateIndex(this, index, index < Values.Count ? Values[index] : 1, baseIndex, ValueChanged);
}

/// <summary>The VIP feature's automatic-loot speed; 1 without VIP.</summary>
public interface IVipAutoLootSpeed
{
    float GetAutoLoopSpeed();
}

/// <summary>No VIP feature: speed 1.</summary>
public sealed class NoVipAutoLootSpeed : IVipAutoLootSpeed
{
    public static readonly NoVipAutoLootSpeed Instance = new();

    public float GetAutoLoopSpeed() => 1f;
}

/// <summary>The container's VIP speed, or 1.</summary>
public static class VipAutoLootSpeed
{
    public static IVipAutoLootSpeed Of(IArchitecture? architecture) =>
        architecture?.GetUtility<IVipAutoLootSpeed>() ?? NoVipAutoLootSpeed.Instance;
}

/// <summary>
/// The automatic-loot settings: how many hammers a batch spends, the lowest quality kept, the wanted properties,
/// whether every criterion must hold (and) or one is enough (or), and whether a power gain stops the loot; and the
/// start. The settings are saved through the battle system, which the loot filter reads.
/// </summary>
public sealed class AutoLootView : AbstractBasePanel
{
    public const string BanClickDownName = "BanClickDown";
    public const int FirstProperty = (int)CharacterProperty.Speed;

    public CustomButton? closeBtn;
    public AutoLootCountDropdown? autoLootCountDropdown;
    public LootQualityDropdown? lootQualityDropdown;
    public ToggleImage? orAndToggle;
    public Text? orAndTxt;
    public SelectItem? stopSelectItem;
    public List<SelectItem> propertySelectItemList = [];
    public CustomButton? startAutoLootBtn;
    public CustomButton? vipTipBtn;
    public Text? speedTxt;

    private BattleSystem? battleSystem;
    private BattleModel? battleModel;
    private bool isInit;
    private bool created;

    private BattleSystem Battle => battleSystem ??= GetSystem<BattleSystem>();

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            Create();
        }
        battleSystem = GetSystem<BattleSystem>();
        battleModel = GetModel<BattleModel>();
        var battle = battleSystem;
        autoLootCountDropdown?.Init(PreloadResourceData.lootCountList, battle.GetLootCountIndex(), OnCountChange);
        lootQualityDropdown?.Init(PreloadResourceData.qualityList, battle.GetRarityIndex(), OnQualityChange);
        if (orAndToggle is not null)
            orAndToggle.IsOn = battle.GetIsAnd();
        if (stopSelectItem is not null)
            stopSelectItem.IsOn = battle.GetStopBetter();
        isInit = false;
        for (var i = 0; i < propertySelectItemList.Count; i++)
            propertySelectItemList[i].IsOn = battle.CheckHavePropertyCompare((CharacterProperty)(i + FirstProperty));
        isInit = true;
        if (startAutoLootBtn is not null)
            startAutoLootBtn.Interactable = (battleModel?.GetCurrentHammerCount() ?? 0) > 0;
        if (speedTxt is not null)
            speedTxt.Value = string.Format(CultureInfo.InvariantCulture, GameUtils.GetLanguage(LootViewTexts.AutoLootSpeed),
                VipAutoLootSpeed.Of(GetArchitecture()).GetAutoLoopSpeed().ToString("f1", CultureInfo.InvariantCulture));
    }

    private void Create()
    {
        closeBtn?.OnClick.AddListener(Close);
        vipTipBtn?.OnClick.AddListener(() => (Owner ?? GetSystem<UISystem>()).OpenPanel<CommonDescView>(new CommonDescViewData
        {
            targetPos = vipTipBtn.Transform.Position,
            content = GameUtils.GetLanguage(LootViewTexts.VipTip),
        }));
        startAutoLootBtn?.OnClick.AddListener(OnStart);
        Listen<UpdateEvent>(_ => OnCheckClickDown());
        if (orAndToggle is not null)
            orAndToggle.OnValueChanged = OnChangeSelect;
        if (stopSelectItem is not null)
            stopSelectItem.OnValueChanged = OnStopSelect;
        for (var i = 0; i < propertySelectItemList.Count; i++)
        {
            var type = (CharacterProperty)(i + FirstProperty);
            propertySelectItemList[i].OnValueChanged = on =>
            {
                if (!isInit)
                    return;
                if (on)
                    Battle.AddPropertyCompare(type);
                else
                    Battle.RemovePropertyCompare(type);
            };
        }
    }

    public void OnChangeSelect(bool b)
    {
        Battle.SetIsAnd(b);
        if (orAndTxt is not null)
            orAndTxt.Value = GameUtils.GetText(b ? LootViewTexts.AllMustMatch : LootViewTexts.AnyMatches, b ? "All must match" : "Any matches");
    }

    public void OnStopSelect(bool b) => Battle.SetStopBetter(b);

    public void OnCountChange(int index)
    {
        Battle.SetLootCountIndex(index);
        autoLootCountDropdown?.Refresh(index);
    }

    public void OnQualityChange(int index)
    {
        Battle.SetRarityIndex(index);
        lootQualityDropdown?.Refresh(index);
    }

    /// <summary>The start button: the run's count back to 0, the panel closed, and the HUD starts the loot.</summary>
    public void OnStart()
    {
        if ((battleModel?.GetCurrentHammerCount() ?? 0) <= 0)
            return;
        Battle.RunState.currentLootCount = 0;
        Close();
        SendEvent(new AutoLootStartEvent());
        SendEvent(AutoLootTrackEvent.Of(1, Battle));
    }

    /// <summary>A touch that begins outside the dropdowns (on nothing named "BanClickDown") closes both.</summary>
    public void OnCheckClickDown()
    {
        var input = InputSystem.Current;
        if (input.TouchCount <= 0)
            return;
        var touch = input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began)
            return;
        if (FeatureUtils.CheckDownOnTargetUI(touch.Position.X, touch.Position.Y, BanClickDownName))
            return;
        autoLootCountDropdown?.Hide();
        lootQualityDropdown?.Hide();
    }

    private void Close() => (Owner ?? GetSystem<UISystem>()).ClosePanel<AutoLootView>();

    public override void OnClose()
    {
        base.OnClose();
        autoLootCountDropdown?.Hide();
        lootQualityDropdown?.Hide();
    }

    protected override void OnDestroy()
    {
        if (orAndToggle is not null)
            orAndToggle.OnValueChanged = null;
        if (stopSelectItem is not null)
            stopSelectItem.OnValueChanged = null;
        foreach (var item in propertySelectItemList)
            item.OnValueChanged = null;
        base.OnDestroy();
    }
}
