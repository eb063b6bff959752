using System.Collections;
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Talents;

/// <summary>An analytics report of the ability list ("idleAbility"): 1 opened, 2 an ability unlocked, 3 raised.</summary>
public readonly record struct IdleAbilityTrackEvent(int Action, string Id, string Level);

/// <summary>
/// The shop's abilities as the player holds them: one cell per saved ability record, those already raised under
/// the unlocked title and the rest under the locked title. Abilities rise through the talent tree, so a cell's
/// level (and its group) is the ability's talent level; a locked cell's unlock button leads there.
/// </summary>
public sealed class IdleAbilityView : AnimationViewBase
{
    /// <summary>How long after the view shows that it asks for its guide.</summary>
    public const float GuideDelay = 0.04f;

    public CustomButton? closeButton;
    public GameObject? unlockedTitle;
    public GameObject? lockedTitle;
    public RectTransform? unlockedRoot;
    public RectTransform? lockedRoot;
    /// <summary>Makes one cell (set by the view's template).</summary>
    public Func<RectTransform, IdleAbilityItem>? makeCell;

    private readonly Dictionary<string, IdleAbilityItem> cells = new(StringComparer.Ordinal);
    private bool created;

    /// <summary>The cells made so far, by ability id.</summary>
    public IReadOnlyDictionary<string, IdleAbilityItem> Cells => cells;

    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    private AdditionSystem? Addition => GetSystem<AdditionSystem>(autoCreate: false);

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeButton?.OnClick.AddListener(() => Ui?.ClosePanel<IdleAbilityView>());
        Listen<UnlockIdleAbilityEvent>(e =>
        {
            SendEvent(new IdleAbilityTrackEvent(2, e.id, e.currentLevel.ToString(CultureInfo.InvariantCulture)));
            Refresh();
        });
        Listen<UpgradeIdleAbilityEvent>(e =>
        {
            SendEvent(new IdleAbilityTrackEvent(3, e.id, e.currentLevel.ToString(CultureInfo.InvariantCulture)));
            if (cells.TryGetValue(e.id, out var cell) && Addition?.GetIdleAbilityData(e.id) is { } record)
                cell.SetData(record, this);
        });
        Listen<ResourcesChangeEvent>(e =>
        {
            if (e.type == ResourcesType.Diamond)
                Refresh();
        });
        // a talent taken in the tree above this view raises an ability
        Listen<TalentUpgradeFinishEvent>(_ => Refresh());
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        Refresh();
        SendEvent(new IdleAbilityTrackEvent(1, string.Empty, string.Empty));
    }

    /// <summary>The ability's level as the cells show it: its talent level.</summary>
    public int LevelOf(string id) => GetSystem<TalentSystem>(autoCreate: false)?.GetLevelById(id) ?? 0;

    public void Refresh()
    {
        var addition = Addition;
        if (addition is null)
            return;
        var records = addition.GetIdleAbilityDataList();
        var unlocked = new List<IdleAbilityItem>();
        var locked = new List<IdleAbilityItem>();
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (record?.Id is not { Length: > 0 } id)
                continue;
            var isUnlocked = LevelOf(id) > 0;
            var parent = isUnlocked ? unlockedRoot : lockedRoot;
            if (!cells.TryGetValue(id, out var cell))
            {
                if (makeCell is null || parent is null)
                    continue;
                cell = makeCell(parent);
                cells[id] = cell;
            }
            else if (parent is not null && cell.Transform.Parent != parent)
            {
                cell.Transform.SetParent(parent, false);
            }
            cell.SetData(record, this);
            (isUnlocked ? unlocked : locked).Add(cell);
        }
        // the groups may share one list: the unlocked title, its cells, then the locked title and its cells
        unlockedTitle?.Transform.SetAsLastSibling();
        foreach (var cell in unlocked)
            cell.Transform.SetAsLastSibling();
        lockedTitle?.Transform.SetAsLastSibling();
        foreach (var cell in locked)
            cell.Transform.SetAsLastSibling();
        unlockedTitle?.SetActive(unlocked.Count > 0);
        lockedTitle?.SetActive(locked.Count > 0);
    }

    /// <summary>The cells in the order they show: the unlocked ones, then the locked ones.</summary>
    public IEnumerable<IdleAbilityItem> Shown(bool unlocked) =>
        cells.Values.Where(c => c.Unlocked == unlocked).OrderBy(c => c.Transform.GetSiblingIndex());

    public override void OnResume()
    {
        base.OnResume();
        StartCoroutine(DoGuide());
    }

    private IEnumerator DoGuide()
    {
        yield return new WaitForSecondsRealtime(GuideDelay);
        var a = GetArchitecture();
        if (EGuideModel.IdleAbility.CheckValid(a))
            a.GetSystem<GuideManager>(autoCreate: false)?.StartModel(EGuideModel.IdleAbility);
    }

    /// <summary>
    /// A locked cell's unlock: the shop answers that it unlocks nothing itself (abilities are taken in the talent
    /// tree), so the view gives way to the tree; any other refusal shows toast "227".
    /// </summary>
    public void OnUnlock(string id)
    {
        var code = Addition?.TryUnlockIdleAbility(id) ?? EIdleAbilityUpgradeType.NoData;
        if (code == EIdleAbilityUpgradeType.Success)
            return;
        if (code != EIdleAbilityUpgradeType.NoData)
        {
            MessageBox.Create(GameUtils.GetText(TalentViewTexts.NoDiamonds, "Not enough diamonds"));
            return;
        }
        var ui = Ui;
        ui?.ClosePanel<IdleAbilityView>();
        if (ui?.GetOpenedPanel<IdleTalentView>() is null)
            TalentViewTemplates.Open<IdleTalentView>(ui, null);
    }

    /// <summary>A cell's detail: the list of every ability with its value.</summary>
    public void OnDetail() => TalentViewTemplates.Open<IdleAbilityDescView>(Ui, null);
}

/// <summary>One ability of <see cref="IdleAbilityView"/>: its icon, level and name, locked or unlocked.</summary>
public sealed class IdleAbilityItem : Component
{
    public DynamicTextureHolder? icon;
    public Text? levelText;
    public Text? unlockedNameText;
    public Text? lockedNameText;
    public Text? priceText;
    public Text? hintText;
    public CustomButton? unlockButton;
    public CustomButton? detailButton;
    public CustomButton? lockDetailButton;

    private IdleAbilityItemDataT? record;
    private IdleAbilityView? view;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool wired;

    public string Id => record?.Id ?? string.Empty;

    public bool Unlocked { get; private set; }

    public void SetData(IdleAbilityItemDataT data, IdleAbilityView owner)
    {
        record = data;
        view = owner;
        if (!wired)
        {
            wired = true;
            unlockButton?.OnClick.AddListener(() => view?.OnUnlock(Id));
            detailButton?.OnClick.AddListener(() => view?.OnDetail());
            lockDetailButton?.OnClick.AddListener(() => view?.OnDetail());
        }
        var level = owner.LevelOf(data.Id);
        Unlocked = level > 0;
        var row = TalentText.Ability(owner.GetArchitecture(), data.Id);
        UiUtils.SetSprite(icon, row?.abilityIcon);
        UiUtils.SetGrey(icon?.GetComponent<Image>(), !Unlocked);
        var name = GameUtils.GetText(row?.abilityName ?? string.Empty, data.Id);
        if (unlockedNameText is not null)
        {
            unlockedNameText.Value = name;
            unlockedNameText.GameObject.SetActive(Unlocked);
        }
        if (lockedNameText is not null)
        {
            lockedNameText.Value = name;
            lockedNameText.GameObject.SetActive(!Unlocked);
        }
        if (levelText is not null)
        {
            levelText.Value = string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(TalentViewTexts.Level, "Lv.{0}"), level);
            levelText.GameObject.SetActive(Unlocked);
        }
        if (priceText is not null)
        {
            var talents = owner.GetSystem<TalentSystem>(autoCreate: false);
            priceText.Value = Unlocked ? TalentText.AbilityText(data.Id, talents?.GetTalentValueByTypeInCurrentLevel(TalentText.Type(row)) ?? 0f) : string.Empty;
            priceText.GameObject.SetActive(Unlocked);
        }
        if (hintText is not null)
        {
            hintText.Value = Unlocked ? string.Empty : GameUtils.GetText(TalentViewTexts.InTheTree, "In the talent tree");
            hintText.GameObject.SetActive(!Unlocked);
        }
        unlockButton?.GameObject.SetActive(!Unlocked);
        lockDetailButton?.GameObject.SetActive(!Unlocked);
        detailButton?.GameObject.SetActive(Unlocked);
    }
}
