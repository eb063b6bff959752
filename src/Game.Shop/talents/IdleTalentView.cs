/*
 * Draws the scrolling talent tree and keeps it in step with the talent state. Opening the view
 * wires its listeners once, sizes the layout and bars from the group count, refreshes, and then
 * scrolls to the group that the refresh worked out. The layout's callback hands each visible cell
 * its group data; the group passes show ids to its nodes, and each node looks up its own table row
 * and unlock state. A tap opens the node's detail, scrolls the tree and records the node in the
 * view's pending slot. The finish event refreshes the tree, and when the recorded node is next
 * refreshed as taken it calls back into the view to play its effect.
 */
using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Talents;

/// <summary>The node tapped last: which chain and which show id. The tree plays its effect once it is taken.</summary>
public sealed class UpgradeTalentInfo
{
    public bool isSpecial;
    public string showId = string.Empty;
}

/// <summary>
/// The talent tree: one group per craft level of the talent tables, the last at the top and the first at the
/// bottom, each with its three normal nodes and one special node; two bars show how far each chain has come and
/// the background follows the current position. It reads the talents and never changes them: a node's detail
/// takes it, and the finish event refreshes the tree.
/// </summary>
public sealed class IdleTalentView : AnimationViewBase
{
    public const float CellHeight = 800;
    public const string NormalEffect = "Particles/UI_TalentUpgrade", SpecialEffect = "Particles/UI_TalentUpgrade_L";

    public CustomButton? closeButton;
    public CustomButton? tipButton;
    public CustomButton? myAbilitiesButton;
    public CustomButton? chipsButton;
    public CustomButton? addDiamondButton;
    public CustomButton? addChipsButton;
    public Text? diamondText;
    public Text? chipsText;
    public VariableLoopLayout? layout;
    public RectTransform? scrollArea;
    public RectTransform? normalBarFrame;
    public RectTransform? specialBarFrame;
    public RectTransform? normalBar;
    public RectTransform? specialBar;
    public RectTransform? background;

    /// <summary>
    /// Indexed by the layout's cell slot, not by group: cells are reused while scrolling, so one
    /// slot shows different groups over time.
    /// </summary>
    private TalentGroupItem?[] groupCells = [];
    private float[] heights = [];
    /// <summary>
    /// The bar frame's position from InitLayout; its Y is the zero point from which RefreshBgPos
    /// measures upwards.
    /// </summary>
    private Vector2 basePosition;
    private float normalBarLength;
    private float specialBarLength;
    /// <summary>
    /// Counted from the bottom group as 0. RefreshBgPos sets it, and it keeps its last value while
    /// no node is taken.
    /// </summary>
    private int currentGroupIndex;
    private float normalFill;
    private float specialFill;
    private bool created;

    /// <summary>The node tapped last (the view's one slot); cleared on opening and when its effect plays.</summary>
    public UpgradeTalentInfo? PendingUpgrade { get; set; }

    public int CurrentGroupIndex => currentGroupIndex;

    public float NormalFill => normalFill;

    public float SpecialFill => specialFill;

    public float BackgroundY => background?.AnchoredPosition.Y ?? 0;

    public float BaseY => basePosition.Y;

    /// <summary>How many node effects the view has played (one per taken node that was tapped).</summary>
    public int EffectsPlayed { get; private set; }

    /// <summary>
    /// Asks the talent system again on each read and is an empty list without one, so a caller that
    /// needs a steady count and index should hold the result in a local.
    /// </summary>
    public IReadOnlyList<TalentShowData> Groups => Talents?.GetTalentShowDataList() ?? [];

    internal TalentSystem? Talents => GetSystem<TalentSystem>(autoCreate: false);

    internal int CraftLevel => GetModel<IdleEquipmentModel>()?.Data.CraftLevel ?? 1;

    internal long Diamonds => GetSystem<UserDataSystem>(autoCreate: false)?.GetDiamond() ?? 0;

    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    /// <summary>
    /// Runs on each opening, but the flag lets the wiring happen once per view; without it a second
    /// opening would add every listener again and one tap would act twice.
    /// </summary>
    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        chipsButton?.OnClick.AddListener(() => Ui?.OpenPanel<CommonDescView>(new CommonDescViewData
        {
            targetPos = chipsButton.Transform.Position,
            content = GameUtils.GetText(TalentViewTexts.ChipsDesc, string.Empty),
        }));
        closeButton?.OnClick.AddListener(() => Ui?.ClosePanel<IdleTalentView>());
        tipButton?.OnClick.AddListener(() => TalentViewTemplates.Open<IdleAbilityDescView>(Ui, null));
        myAbilitiesButton?.OnClick.AddListener(() => TalentViewTemplates.Open<IdleAbilityView>(Ui, null));
        if (layout is not null)
        {
            groupCells = new TalentGroupItem?[layout.CacheCnt];
            layout.OnCreateCellCall = (cell, index) =>
            {
                if (index >= 0 && index < groupCells.Length)
                    groupCells[index] = cell.GetComponent<TalentGroupItem>();
            };
            // Here item is the position in the list, counted from the top, while index is the cell
            // slot filled by OnCreateCellCall. The two must not be mixed up: item picks the data
            // and index picks the component.
            layout.OnRefreshCellCall = (item, cell, index) =>
            {
                var groups = Groups;
                // The groups are stored lowest first but shown with the last on top, so the
                // position is mirrored. With 5 groups, item 0 shows group 4 and item 4 shows group
                // 0.
                var k = groups.Count - 1 - item;
                var group = index >= 0 && index < groupCells.Length ? groupCells[index] : null;
                if (group is null || k < 0 || k >= groups.Count)
                    return;
                try
                {
                    group.Refresh(groups[k], this);
                }
                catch (Exception e)
                {
                    // The log names the craft level whose row failed, which the exception alone
                    // would not tell; the rethrow still lets the caller see the failure.
                    LogError("talent group " + groups[k].shopLevel + " failed to refresh: " + e.Message);
                    throw;
                }
            };
        }
        // The detail view sends this after the talent has risen and the price is paid, so the
        // refresh reads the new unlock index and the new balances.
        Listen<TalentUpgradeFinishEvent>(_ => Refresh());
        Listen<TalentItemClickEvent>(e => GoToGroup(e.showIndex, immediately: false));
        Listen<ChipsCountChangeEvent>(_ => RefreshResource());
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        // Group 0 is the starting point for a tree with no node taken, where RefreshBgPos returns
        // early and would otherwise leave the group of the previous opening.
        currentGroupIndex = 0;
        PendingUpgrade = null;
        // The order matters: InitLayout sets the base position and bar lengths that Refresh
        // multiplies by the fills, and Refresh sets currentGroupIndex, which the jump below needs.
        InitLayout();
        Refresh();
        GoToGroup(currentGroupIndex, immediately: true);
        SendEvent(new TalentTrackEvent(1, string.Empty, string.Empty, string.Empty));
    }

    /// <summary>
    /// Derives all geometry from the group count. With 3 groups the bar frames sit at Y 130 - 2400
    /// = -2270, the normal bar is 2400 - 260 = 2140 long and the special bar 2140 - 530 = 1610.
    /// </summary>
    private void InitLayout()
    {
        var n = Groups.Count;
        // The array is reused while the group count stays the same; it must match the count
        // because the layout gets one height per group.
        if (heights.Length != n)
            heights = new float[n];
        Array.Fill(heights, CellHeight);
        layout?.SetItems(heights, null);
        if (normalBarFrame is not null)
        {
            normalBarFrame.AnchoredPosition = new Vector2(normalBarFrame.AnchoredPosition.X, 130 - CellHeight * n);
            basePosition = normalBarFrame.AnchoredPosition;
        }
        // Centres the background across the scroll area and parks it 600 below the base. This Y
        // lasts only until a node is taken; from then on RefreshBgPos replaces it and keeps the X
        // set here.
        if (background is not null)
            background.AnchoredPosition = new Vector2((scrollArea?.Rect.Width ?? 0) / 2, basePosition.Y - 600);
        normalBarLength = CellHeight * n - 260;
        specialBarLength = normalBarLength - 530;
        // With no groups the length is -260, so the size is held at zero or above.
        if (normalBarFrame is not null)
            normalBarFrame.SizeDelta = new Vector2(normalBarFrame.SizeDelta.X, MathF.Max(0, normalBarLength));
        if (specialBarFrame is not null)
        {
            specialBarFrame.AnchoredPosition = new Vector2(specialBarFrame.AnchoredPosition.X, basePosition.Y);
            specialBarFrame.SizeDelta = new Vector2(specialBarFrame.SizeDelta.X, MathF.Max(0, specialBarLength));
        }
    }

    /// <summary>
    /// Redraws everything from the current talent state without moving the scroll target, so it
    /// also serves after an upgrade while the player stays where they are.
    /// </summary>
    public void Refresh()
    {
        layout?.Reset(-1);
        RefreshResource();
        RefreshProgress();
        RefreshBgPos();
    }

    public void RefreshResource()
    {
        if (diamondText is not null)
            diamondText.Value = Tools.GetNumberSampleStr(Diamonds);
        if (chipsText is not null)
            chipsText.Value = Tools.GetNumberSampleStr((long)(Talents?.GetChipsCount() ?? 0));
    }

    /// <summary>
    /// How far a chain has come: (taken - 1) / (rows - 1). A one-row chain has no span to divide: its bar is full
    /// once its one node is taken.
    /// </summary>
    public static float ChainFill(int unlockIndex, int rows)
    {
        // Handled apart because rows - 1 would be zero or negative; a chain without rows is always
        // empty.
        if (rows <= 1)
            return rows == 1 && unlockIndex >= 1 ? 1f : 0f;
        // The first taken node marks the start of the bar, so it adds no length. With 9 rows, 1
        // taken gives 0, 4 taken give 3 / 8 = 0.375 and 9 taken give 1. The clamp holds an index
        // beyond the row count at full.
        return Math.Clamp(MathF.Max(0, unlockIndex - 1) / (rows - 1), 0f, 1f);
    }

    public void RefreshProgress()
    {
        var talents = Talents;
        normalFill = ChainFill(talents?.GetNormalUnlockIndex() ?? 0, ShopTables.Of(GetArchitecture()).Talents().Count);
        specialFill = ChainFill(talents?.GetSpecialUnlockIndex() ?? 0, ShopTables.Of(GetArchitecture()).TalentMains().Count);
        SetBar(normalBar, normalBarLength * normalFill);
        SetBar(specialBar, specialBarLength * specialFill);
    }

    private static void SetBar(RectTransform? bar, float length)
    {
        if (bar is not null)
            bar.SizeDelta = new Vector2(bar.SizeDelta.X, MathF.Max(0, length));
    }

    /// <summary>
    /// Moves the background to the end of whichever chain has come further and takes the current
    /// group from that same chain.
    /// </summary>
    public void RefreshBgPos()
    {
        var talents = Talents;
        var s = talents?.GetSpecialUnlockIndex() ?? 0;
        var m = talents?.GetNormalUnlockIndex() ?? 0;
        if (s <= 0 && m <= 0)
            return;
        float y;
        // A group holds three normal nodes and one special node, so special node s sits in group s
        // - 1, above 3s - 3 normal nodes. The special chain leads while no normal node of that
        // group is taken. With s = 2 and m = 3 it leads and the group is 1; with m = 4 the normal
        // chain leads, and (4 - 1) / 3 also gives group 1.
        if (s != 0 && 3 * s - 3 >= m)
        {
            y = basePosition.Y + ChainFill(s, ShopTables.Of(GetArchitecture()).TalentMains().Count) * specialBarLength;
            currentGroupIndex = s - 1;
        }
        else
        {
            y = basePosition.Y + ChainFill(m, ShopTables.Of(GetArchitecture()).Talents().Count) * normalBarLength;
            // Integer division puts nodes 1 to 3 in group 0 and 4 to 6 in group 1. Here m is at
            // least 1, since the return above and the special branch take the cases without a
            // normal node.
            currentGroupIndex = (m - 1) / 3;
        }
        if (background is not null)
            background.AnchoredPosition = new Vector2(background.AnchoredPosition.X, y);
    }

    /// <summary>Scrolls to group <paramref name="group"/> (0 the bottom group).</summary>
    public void GoToGroup(int group, bool immediately)
    {
        if (layout is null)
            return;
        var n = Groups.Count;
        // Turns the group, counted from the bottom, into the layout's position, counted from the
        // top. With 5 groups, group 1 is cell 3 and gets the offset 200 - 800 = -600; the bottom
        // group and the top cell get no offset.
        var target = n - 1 - group;
        var offset = group != 0 && target != 0 ? 200 - CellHeight : 0;
        layout.GoToCell(target, immediately, 0, offset);
    }

    /// <summary>A taken node that was tapped last plays its effect, once; the slot is cleared.</summary>
    internal void PlayEffectIfPending(TalentItem node)
    {
        // Both parts must match, because each chain has its own show ids and the same id can occur
        // in both.
        if (PendingUpgrade is not { } pending || pending.isSpecial != node.isSpecial || pending.showId != node.ShowId)
            return;
        // Cleared before the effect starts, so later refreshes of the same taken node, such as
        // when its cell scrolls back in, do not play it again.
        PendingUpgrade = null;
        EffectsPlayed++;
        TalentViewTemplates.EnsureRegistered();
        // A preloaded prefab is preferred, with the registered template as fallback, which is why
        // registration comes first. Without either, nothing is shown, yet the slot is cleared and
        // the play is counted.
        var prefab = (node.isSpecial ? PreloadResourceData.specialTalentUpgradeEffectPrefab : PreloadResourceData.normalTalentUpgradeEffectPrefab)
            ?? Templates.Get(node.isSpecial ? SpecialEffect : NormalEffect);
        if (prefab is not null)
        {
            var go = FeatureUtils.PlayAutoDestroyEffect(prefab, node.Transform, node.Transform.Position, false, false);
            if (go is not null)
                go.Transform.LocalPosition = Vector3.Zero;
        }
    }
}

/// <summary>One craft level of the talent tree: its level badge, its normal nodes and its special node.</summary>
public sealed class TalentGroupItem : Component
{
    /// <summary>
    /// Ready-made texts for levels 0 to 63, so refreshing a cell while scrolling makes no new
    /// string; other levels are formatted on the spot.
    /// </summary>
    private static readonly string[] smallNumbers = [.. Enumerable.Range(0, 64).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    public Text? levelText;
    public DynamicTextureHolder? levelBg;
    public CustomButton? levelButton;
    public List<TalentItem> normalItems = [];
    public TalentItem? specialItem;

    private TalentShowData? data;
    private IdleTalentView? view;
    private string? shownSprite;
    // each copy adds its own listeners
    [NotCopied]
    private bool bound;

    public TalentShowData? Data => data;

    public void Refresh(TalentShowData show, IdleTalentView owner)
    {
        data = show;
        view = owner;
        if (!bound)
        {
            // The listener is added once and reads data and view at tap time, so a reused cell
            // answers for the group it shows now.
            bound = true;
            levelButton?.OnClick.AddListener(OnLevelTap);
        }
        if (levelText is not null)
            levelText.Value = show.shopLevel >= 0 && show.shopLevel < smallNumbers.Length ? smallNumbers[show.shopLevel] : show.shopLevel.ToString(CultureInfo.InvariantCulture);
        specialItem?.Refresh(show.specialTalentShowId, true, owner);
        // Nodes without a show id in this group are hidden, and a later group that has one shows
        // them again. Ids beyond the number of node components are not drawn.
        for (var i = 0; i < normalItems.Count; i++)
        {
            var shown = i < show.normalTalentShowIds.Count;
            normalItems[i].GameObject.SetActive(shown);
            if (shown)
                normalItems[i].Refresh(show.normalTalentShowIds[i], false, owner);
        }
        var sprite = owner.CraftLevel < show.shopLevel ? "lv_bg" : "lv_bg2";
        // Comparing references is enough because both names are literals, each a single string
        // instance; the sprite is set only when the level's reached state changes for this cell.
        if (!ReferenceEquals(sprite, shownSprite))
        {
            shownSprite = sprite;
            UiUtils.SetSprite(levelBg, sprite);
        }
    }

    private void OnLevelTap()
    {
        if (data is null || view is null || levelBg is null)
            return;
        (view.Owner as UISystem)?.OpenPanel<CommonDescView>(new CommonDescViewData
        {
            targetPos = levelBg.Transform.Position,
            content = string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(TalentViewTexts.OpensAt, "Opens at level {0}"), data.shopLevel),
        });
    }
}

/// <summary>One node of the talent tree: grey until taken; the next node of its chain shows an arrow.</summary>
public sealed class TalentItem : Component
{
    /// <summary>Set in the cell template: a node of the special chain.</summary>
    public bool isSpecial;
    public DynamicTextureHolder? frame;
    public DynamicTextureHolder? icon;
    public DynamicTextureHolder? arrow;
    public CustomButton? button;

    private string showId = string.Empty;
    private string abilityId = string.Empty;
    private int showIndex;
    private int index;
    private int currentUnlockIndex;
    private bool arrowPlaying;
    private float arrowClock;
    private string? shownArrow;
    private string? shownIcon;
    private IdleTalentView? view;
    // each copy adds its own listeners
    [NotCopied]
    private bool bound;

    public string ShowId => showId;

    public int ShowIndex => showIndex;

    public int Index => index;

    /// <summary>
    /// The unlock index is the number of the last node taken in the chain: at 4, nodes 1 to 4 are
    /// taken and 5 is not.
    /// </summary>
    public bool Taken => currentUnlockIndex >= index;

    public bool ArrowShown => arrow?.GameObject.ActiveSelf == true;

    public bool ArrowPlaying => arrowPlaying;

    public string? ArrowSprite => shownArrow;

    /// <summary>
    /// The special argument picks the table and the unlock index, while taps and the pending check
    /// use the isSpecial field from the template. The two must agree for each node, or a tap would
    /// open a row of the other chain.
    /// </summary>
    public void Refresh(string id, bool special, IdleTalentView owner)
    {
        view = owner;
        if (!bound)
        {
            bound = true;
            button?.OnClick.AddListener(OnTap);
        }
        showId = id;
        var talents = owner.Talents;
        int chips, diamonds, shopLevel;
        if (special)
        {
            var row = TalentText.Special(ArchitectureScope.Of(this), id);
            abilityId = row?.rightAbilityId ?? string.Empty;
            chips = row?.rightUnlockChips ?? 0;
            diamonds = row?.rightUnlockDiamond ?? 0;
            shopLevel = row?.shopLevel ?? 0;
            currentUnlockIndex = talents?.GetSpecialUnlockIndex() ?? 0;
        }
        else
        {
            var row = TalentText.Normal(ArchitectureScope.Of(this), id);
            abilityId = row?.leftAbilityId ?? string.Empty;
            chips = row?.leftUnlockChips ?? 0;
            diamonds = row?.leftUnlockDiamond ?? 0;
            shopLevel = row?.shopLevel ?? 0;
            currentUnlockIndex = talents?.GetNormalUnlockIndex() ?? 0;
        }
        // The group to scroll to on a tap, counted from the bottom: craft level 1 is group 0. It
        // is unrelated to index, the node's place in its chain.
        showIndex = shopLevel - 1;
        index = int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        var iconName = TalentText.Ability(ArchitectureScope.Of(this), abilityId)?.abilityIcon;
        // Compared by content, since the name comes from a table and not from a literal. A missing
        // icon name on a fresh cell equals the initial null, so no sprite is set.
        if (!string.Equals(iconName, shownIcon, StringComparison.Ordinal))
        {
            shownIcon = iconName;
            UiUtils.SetSprite(icon, iconName);
        }
        var taken = Taken;
        UiUtils.SetGrey(frame?.GetComponent<Image>(), !taken);
        UiUtils.SetGrey(icon?.GetComponent<Image>(), !taken);
        // Matches the detail view's lock rule: the node before this one is taken and the craft
        // level is reached. With 4 taken, only node 5 can show the arrow.
        var next = !taken && index == currentUnlockIndex + 1 && owner.CraftLevel >= shopLevel;
        arrow?.GameObject.SetActive(next);
        if (next)
        {
            var chipsShort = (talents?.GetChipsCount() ?? 0) < chips;
            var diamondsShort = owner.Diamonds < diamonds;
            // Either currency alone pays for a node, so the arrow moves as soon as one of the two
            // prices is covered and stands still only when both are short.
            SetArrow(chipsShort && diamondsShort ? "jiantou" : "jiantoulv", !(chipsShort && diamondsShort));
        }
        else
        {
            // The arrow object is hidden here, so stopping the animation is enough; its sprite and
            // clock stay as they are for the next time it shows.
            arrowPlaying = false;
        }
        if (taken)
            owner.PlayEffectIfPending(this);
    }

    private void SetArrow(string sprite, bool play)
    {
        if (!ReferenceEquals(sprite, shownArrow))
        {
            shownArrow = sprite;
            UiUtils.SetSprite(arrow, sprite);
        }
        arrowPlaying = play;
        if (!play && arrow is not null)
        {
            // the plain arrow stands still at its normal scale
            arrow.Transform.LocalScale = Vector3.One;
            // Starting again from zero lets the next animation begin at scale 1, without a jump
            // from the still arrow.
            arrowClock = 0;
        }
    }

    protected override void Update()
    {
        if (!arrowPlaying || arrow is null)
            return;
        arrowClock += EngineTime.DeltaTime;
        // The scale swings between 0.88 and 1.12, and one full swing takes 2π / 6, about 1.05
        // units of the clock.
        var s = 1f + 0.12f * MathF.Sin(arrowClock * 6f);
        arrow.Transform.LocalScale = new Vector3(s, s, 1);
    }

    public void OnTap()
    {
        if (view is null)
            return;
        TalentViewTemplates.Open<IdleAbilityDetailView>(view.Owner as UISystem, new IdleAbilityDetailData { showId = showId, isSpecial = isSpecial });
        view.SendEvent(new TalentItemClickEvent(showIndex));
        // Each tap replaces the slot, so only the node tapped last can play its effect. It is
        // filled even if the player then closes the detail without taking the node; the slot then
        // waits until another tap or the next opening.
        view.PendingUpgrade = new UpgradeTalentInfo { isSpecial = isSpecial, showId = showId };
    }
}
