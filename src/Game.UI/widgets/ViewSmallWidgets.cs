using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;
using VARNIX;

namespace IdleGarrow.UI;

/// <summary>The game's dropdown: a button that opens and closes a recycled list of text options.</summary>
public sealed class Dropdown : Component
{
    public CustomButton? dropdownButton;
    public Text? infoText;
    public LanguageScrollView? scrollView;
    private List<string> infos = [];
    private int baseIndex;
    private bool isShow;
    private Action<int>? onValueChange;

    public bool IsShow => isShow;

    public int BaseIndex => baseIndex;

    // each copy adds its own listeners
    [NotCopied]
    private bool bound;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        if (bound || dropdownButton is null)
            return;
        bound = true;
        dropdownButton.OnClick.AddListener(() =>
        {
            if (isShow)
                Hide();
            else
                Show();
        });
    }

    /// <summary>The most options the open list shows at once; more scroll.</summary>
    public int maxRows = 3;

    /// <summary>The height an option takes with the spacing under it, and the list's own padding (canvas units).</summary>
    public float rowStep = 106, listPadding = 6;

    /// <summary>The open list's height for <paramref name="count"/> options: no taller than the options it holds.</summary>
    public float ListHeight(int count) => Math.Clamp(count, 1, Math.Max(1, maxRows)) * rowStep + listPadding;

    public void Init(List<string> infos, int baseIndex, Action<int>? onValueChange)
    {
        Bind();
        this.infos = infos ?? [];
        FitList();
        this.baseIndex = baseIndex;
        this.onValueChange = onValueChange;
        ShowInfo();
        isShow = false;
        if (scrollView is null)
            return;
        scrollView.GameObject.SetActive(true);
        scrollView.Init((cell, i) => cell.UpdateIndex(i, i < this.infos.Count ? this.infos[i] : string.Empty, this.baseIndex, this.onValueChange));
        scrollView.GameObject.SetActive(false);
    }

    // the list hangs under the button, as tall as its options need: two languages leave no empty third row
    private void FitList()
    {
        if (scrollView?.Transform is not RectTransform list || Transform is not RectTransform button)
            return;
        var height = ListHeight(infos.Count);
        list.SizeDelta = new System.Numerics.Vector2(list.SizeDelta.X, height);
        list.AnchoredPosition = new System.Numerics.Vector2(list.AnchoredPosition.X, -button.SizeDelta.Y / 2 - height / 2);
    }

    public void Refresh(int baseIndex)
    {
        this.baseIndex = baseIndex;
        ShowInfo();
        scrollView?.ShowList(infos.Count);
    }

    /// <summary>How far above its panel the open list draws.</summary>
    public const int ListOrderAbovePanel = 50;

    public void Show()
    {
        scrollView?.GameObject.SetActive(true);
        RaiseList();
        scrollView?.ShowList(infos.Count);
        isShow = true;
    }

    // the list's own canvas sorts above the panel it opens on, wherever that panel sorts: a fixed order would put it
    // behind a panel that sorts higher, drawn under the panel and never reached by a tap
    private void RaiseList()
    {
        if (scrollView?.GameObject.GetComponent<Canvas>() is not { } list)
            return;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { OverrideSorting: true } panel)
            {
                list.OverrideSorting = true;
                list.SortingOrder = panel.SortingOrder + ListOrderAbovePanel;
                return;
            }
        }
    }

    public void Hide()
    {
        scrollView?.GameObject.SetActive(false);
        isShow = false;
    }

    private void ShowInfo()
    {
        if (infoText is not null)
            infoText.Value = baseIndex >= 0 && baseIndex < infos.Count ? infos[baseIndex] : string.Empty;
    }
}

/// <summary>Swaps a whole group of images to one material (the grey look) and back.</summary>
public sealed class UIMaterialGroup : Component
{
    public UIMaterial? targetMat;
    public bool isChange;
    private readonly List<Image> elements = [];

    protected override void Awake()
    {
        foreach (var image in GetComponentsInChildren<Image>())
            elements.Add(image);
        foreach (var image in elements)
            Apply(image);
    }

    public IReadOnlyList<Image> Elements => elements;

    public void Change(bool flag)
    {
        if (flag == isChange)
            return;
        isChange = flag;
        foreach (var image in elements)
            Apply(image);
    }

    private void Apply(Image image)
    {
        if (isChange)
            image.Material = targetMat ?? PreloadResourceData.greyMaterial as UIMaterial ?? UIMaterial.Grey;
        else
            image.Material = image.DefaultMaterial;
    }
}

/// <summary>A label whose text is a language id; it follows language changes.</summary>
public sealed class LanguageStatic : Component
{
    public string id = string.Empty;
    public QZLanguage curLanguage;
    private IUnRegister? listening;
    private bool filled;

    protected override void Awake()
    {
        listening = WidgetHost.Listen<RefreshLanguageEvent>(_ => UpdateInfo());
        UpdateInfo();
    }

    protected override void OnEnable()
    {
        if (filled && ContentAssets.GetCurrentLanguage() != curLanguage)
            UpdateInfo();
    }

    protected override void OnDestroy() => listening?.UnRegister();

    public void UpdateInfo()
    {
        filled = true;
        curLanguage = ContentAssets.GetCurrentLanguage();
        var label = GetComponent<Text>();
        if (label is null || string.IsNullOrEmpty(id))
            return;
        label.Value = GameUtils.GetLanguage(id, "");
    }
}

/// <summary>One level marker of the map: the current-level mark, grey when the level lies ahead.</summary>
public sealed class MapLevelItem : Component
{
    public GameObject? currentGo;
    public UIMaterialGroup? materialGroup;

    public void Init()
    {
        var current = WidgetHost.Of(this).CurrentLevelId();
        var table = LevelTemplateByte.Instance;
        var currentRow = table?.Tem(current.ToString(System.Globalization.CultureInfo.InvariantCulture));
        LevelTemplate? mine = null;
        foreach (var row in table?.Data ?? [])
        {
            if (row.levelIndexName == GameObject.Name)
            {
                mine = row;
                break;
            }
        }
        currentGo?.SetActive(currentRow is not null && currentRow.levelIndexName == GameObject.Name);
        if (mine is null)
        {
            Log.Error("[MapLevelItem] no level named " + GameObject.Name);
            return;
        }
        _ = int.TryParse(mine.key, out var key);
        materialGroup?.Change(current < key);
    }
}

/// <summary>The level markers of a map.</summary>
public sealed class MapPrefab : Component
{
    public MapLevelItem[] mapLevelItems = [];

    public void Init()
    {
        foreach (var item in mapLevelItems)
            item.Init();
    }
}

/// <summary>The icon of a feature a level change unlocks; a tap explains it in a bubble.</summary>
public sealed class SystemUnlockItem : Component
{
    public DynamicTextureHolder? iconDescHolder;
    public CustomButton? clickBg;
    private LevelChangeUnlockTemplate? config;

    // each copy adds its own listeners
    [NotCopied]
    private bool bound;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        if (bound || clickBg is null)
            return;
        bound = true;
        clickBg.OnClick.AddListener(() =>
        {
            if (config is null || clickBg is null)
                return;
            WidgetHost.Of(this).OpenPanel(nameof(CommonDescView), new CommonDescViewData
            {
                targetPos = clickBg.Transform.Position,
                content = GameUtils.GetLanguage(config.unlockDescription),
            });
        });
    }

    public void Init(string systemId)
    {
        Bind();
        config = LevelChangeUnlockTemplateByte.Instance?.Tem(systemId);
        if (config is null)
        {
            Log.Error("[SystemUnlockItem] no unlock row " + systemId);
            return;
        }
        UiUtils.SetSprite(iconDescHolder, config.unlockIcon);
    }
}

/// <summary>
/// Listens for idle equipment changes to dress the character in them; what a change shows is not decided yet,
/// so the handlers do nothing.
/// </summary>
public sealed class ChangeSkinHelper : Component
{
    public SpriteRenderer? forwardFaceSp;
    private readonly List<IUnRegister> listening = [];

    protected override void Awake()
    {
        if (WidgetHost.Listen<ChangeIdleEquipEvent>(_ => { }) is { } a)
            listening.Add(a);
        if (WidgetHost.Listen<DisIdleEquipEvent>(_ => { }) is { } b)
            listening.Add(b);
    }

    protected override void OnDestroy()
    {
        foreach (var l in listening)
            l.UnRegister();
        listening.Clear();
    }

    public void Equip(int type, string spritePath, bool slotBack, bool blockFace) { }

    public void DisEquip(int type, bool blockFace) { }

    public void RefreshSkin() { }
}
