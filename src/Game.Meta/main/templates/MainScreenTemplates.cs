/*
 * Builds the main screen's panels, the welcome-back, statistics, map and property panels and two
 * widgets in code, and registers each builder under its template path. EnsureRegistered is the
 * entry: it walks the table and then has the settings templates registered too. A builder makes
 * its nodes, adds the view component to the root and fills the view's public fields, which is how
 * the views reach their controls. Siblings draw in the order they are made, so the order of the
 * calls inside a builder decides what covers what. Places are canvas units of a 1080 by 1920
 * layout, relative to the anchor given.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.Main;

/// <summary>
/// The templates of the main screen's views, at the panel paths of the panel table ("UI/Prefab/" + class name),
/// and of its widgets (the area item, the map of map 1).
/// </summary>
public static class MainScreenTemplates
{
    /// <summary>
    /// The map's template sits in the folder MapLevelView names, so a changed folder there moves
    /// this path along with it.
    /// </summary>
    public const string Map1Path = MapLevelView.MapFolder + "Map1";

    // the captions of the screen, from this feature's block of texts
    public const string WelcomeBackId = "37000", CollectId = "37001", DoubleId = "37002", TripleId = "37003",
        ProfitTitleId = "37004", BoostTitleId = "37005", MapTitleId = "37006", PropertyTitleId = "37007",
        LevelBonusId = "37008", AbilitiesId = "37009", SignInId = "37010", TarotId = "37011", BoxesId = "37012",
        NextLevelId = "37013", BagId = "37014", ShopId = "37015", FightId = "37016", ArenaId = "37017",
        EquipmentId = "37018", AreasId = "37019", GetMoreId = "37020";

    /// <summary>The online-time button's caption, from the daily features' block.</summary>
    public const string DurationRewardId = "48015";

    /// <summary>
    /// Seven panels, whose paths come from their class names, and two widgets with paths of their
    /// own: the area item and map 1. A renamed view class changes its path with it; a builder
    /// missing from this table is not registered.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(MainView)), BuildMainView),
        (UISystem.PanelPath(nameof(MainTopView)), BuildMainTopView),
        (UISystem.PanelPath(nameof(ResourcesView)), BuildResourcesView),
        (UISystem.PanelPath(nameof(OfflineEarningsView)), BuildOfflineEarningsView),
        (UISystem.PanelPath(nameof(ProfitStatisticsView)), BuildProfitStatisticsView),
        (UISystem.PanelPath(nameof(MapLevelView)), BuildMapLevelView),
        (UISystem.PanelPath(nameof(PropertyDetailView)), BuildPropertyDetailView),
        (ProfitStatisticsAreaCaptureAddition.ItemTemplatePath, BuildAreaItem),
        (Map1Path, BuildMap1),
    ];

    /// <summary>
    /// May be called repeatedly: MainWalletScreen calls it before opening the map and also hands it
    /// to the template hook.
    /// </summary>
    public static void EnsureRegistered()
    {
        foreach (var (path, build) in all)
        {
            // Whatever is already registered under a path is kept, so a template put there first
            // wins over the one from this table.
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
        // the settings and the head's menu open from the main screen's gear and head
        Settings.SettingsTemplates.EnsureRegistered();
    }

    private static Vector2 V(float x, float y) => new(x, y);

    // ---- the side buttons

    private static void BuildMainView(UiBuilder b)
    {
        b.Stretch().Canvas(0);
        var view = b.GameObject.AddComponent<MainView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;

        // Anchored to both top corners, so the width of 0 means exactly as wide as the screen; the
        // mask is 200 high. It takes no pointer hits, so taps go through to what lies below.
        b.Child("TopMask", out var mask, m => m.Anchors(V(0, 1), V(1, 1)).Pivot(0.5f, 1).Pos(0, 0).Size(0, 200).Image(null, new Color(0.1f, 0.14f, 0.22f, 0.45f), raycastTarget: false));
        view.topMask = mask.GameObject;

        // the player's head in the top row, left of the gear: a tap opens the head's menu
        b.Child("Head", out var headNode, n => n.Anchors(V(1, 1), V(1, 1)).Pivot(1, 1).Pos(-150, -30).Size(110, 110).Image(UiLook.BadgeSprite, UiLook.Paper));
        // The head covers 150 to 260 units from the right edge. The gear in BuildMainTopView
        // covers 24 to 134 in the same row, which leaves 16 units between them; a change of either
        // place or size has to keep that gap.
        var head = headNode.GameObject.AddComponent<HeadItem>();
        head.isNeedOpenChangeActor = false;
        head.clickBg = AddButton(headNode);
        headNode.Child("Normal", out var normalFrame, f => f.Stretch());
        head.normalNode = normalFrame.GameObject;
        // Reaches 6 units past the head on every side, so its gold shows as a rim. It has to be
        // made before the icon and the level, or it would cover them when switched on.
        headNode.Child("Vip", out var vipFrame, f => f.Stretch(-6, -6, -6, -6).Image(UiLook.BadgeSprite, UiLook.Gold, raycastTarget: false).Active(false));
        head.vipNode = vipFrame.GameObject;
        head.head = Icon(headNode, "Icon", "", 90, V(0, 0));
        // the level on a band along the head's lower edge, inside the head
        headNode.Child("LevelBack", l => l.Size(90, 30).Pos(0, -40).Image(UiLook.ButtonSprite, Bar, raycastTarget: false));
        head.levelTxt = Label(headNode, "Level", "", 22, V(0, -39), V(100, 32), Color.White);
        view.headItem = head;

        // two columns between the task bar and the video boost strip; each stacks its shown entries top down
        b.Child("Left", out var left, l => l.Anchors(V(0, 1), V(0, 1)).Pivot(0, 1).Pos(ColumnSide, ColumnTop).Size(SideWidth, ColumnHeight));
        // The stack places the entries, which is why the buttons below pass (0, 0). The column
        // runs from -700 to -1490. The boost strip of BuildMainTopView ends 410 above the bottom,
        // at -1510 in a 1920 high canvas, so 20 units stay free between them.
        left.GameObject.AddComponent<ColumnStack>().gap = ColumnGap;
        view.leftColumn = left.GameObject;
        var bonus = SideButton(left, "LevelBonus", "bonus_global", LevelBonusId, "Bonus", V(0, 0));
        view.sceneBounsButton = bonus.Button;
        view.sceneBounsRedPoint = RedPoint(bonus.Node);
        // This button is made without a caption id. Its caption label goes to the view below,
        // which can then write the text itself.
        var profit = SideButton(left, "Profit", "main_profit", "", V(0, 0));
        view.profitStatisticsButton = profit.Button;
        // Depends on SideButton giving the node a child named CaptionBack with an Image. If that
        // name changes, the lookup finds nothing and the builder fails here.
        view.profitStatisticsButtonBG = profit.Node.GameObject.Transform.Find("CaptionBack")!.GameObject.GetComponent<Image>();
        view.profitStatisticsButtonText = profit.Caption;
        view.profitStatisticsRedPoint = RedPoint(profit.Node);
        var ability = SideButton(left, "IdleAbility", "ability_1", AbilitiesId, "Abilities", V(0, 0));
        view.IdleAbilityButton = ability.Button;
        view.IdleAbilityRedPoint = RedPoint(ability.Node);
        // A second dot beside the red one, with a name and a colour of its own, so the view can
        // switch the two separately.
        view.IdleAbilityYellowPoint = RedPoint(ability.Node, "YellowPoint", color: UiLook.Gold);
        var signIn = SideButton(left, "SignIn", "box_1", SignInId, "Sign-in", V(0, 0));
        view.signInButton = signIn.Button;
        // This badge needs no field of the view: the mark component added by MarkBadge follows its
        // kind by itself.
        MarkBadge(signIn.Node, MarkType.SignInAward);
        var tarot = SideButton(left, "Tarot", "main_tab_arena", TarotId, "Tarot", V(0, 0));
        view.tarotButton = tarot.Button;
        // the cool-down stays on the badge's paper, in ink
        view.textTarotCd = Label(tarot.Node, "Cd", "", 18, V(0, 4), V(110, 28), UiLook.Ink);
        // The remaining-time component sits on the label's own object and is pointed at that
        // label, so the view needs just the one text field to reach both.
        view.textTarotCd.GameObject.AddComponent<CommonTextRemainTime>().text = view.textTarotCd;
        MarkBadge(tarot.Node, MarkType.TarotOpen);
        // the store's offers beside the left column (it is full with the five buttons above from level 5 on):
        // the wheel, the pass, the bonus bank and the subscription, as tall as the left column
        b.Child("Left2", out var left2, l => l.Anchors(V(0, 1), V(0, 1)).Pivot(0, 1).Pos(ColumnSide + SideWidth + ColumnGap, ColumnTop).Size(SideWidth, ColumnHeight));
        // Same top, height and gap as the left column, moved right by one column width and one
        // gap, so the two columns cannot overlap.
        left2.GameObject.AddComponent<ColumnStack>().gap = ColumnGap;
        view.offerColumn = left2.GameObject;
        var wheel = SideButton(left2, "LuckyWheel", "wheel_coin", Store.StorePageTemplates.WheelTitleId, "Lucky wheel", V(0, 0));
        view.luckyWheelButton = wheel.Button;
        // the battle pass: its own component decides when it (and the subscription on the right) shows
        var offers = left2.GameObject.AddComponent<Store.MainOfferButtons>();
        var pass = SideButton(left2, "Pass", "item_pass_pro", "52022", "Pass", V(0, 0));
        offers.passButton = pass.Button;
        offers.passRedPoint = RedPoint(pass.Node);
        // Starts hidden. The offer component sits on the column rather than on this button, so it
        // stays active while the buttons it controls are off.
        pass.Node.GameObject.SetActive(false);
        view.offerButtons = offers;
        var bank = SideButton(left2, "LevelBonusBank", "box_2", Store.StorePageTemplates.BankTitleId, "Bonus bank", V(0, 0));
        view.levelBounsBankButton = bank.Button;
        bank.Node.GameObject.SetActive(false);
        // the subscription with the other offers: the right column is full with all its own entries shown
        // (next level 170, two video offers, the idle event, saved boxes and online gifts: 940 of its 950)
        var subscribe = SideButton(left2, "Subscribe", "bundle_img_3", "52023", "Subscription", V(0, 0));
        // The component that handles the pass gets this button too, although the two entries are
        // not neighbours in the column.
        offers.subscribeButton = subscribe.Button;
        offers.subscribeRedPoint = RedPoint(subscribe.Node);
        subscribe.Node.GameObject.SetActive(false);

        // the right column: the next level, the offers, the idle event and the saved boxes
        // it starts higher than the left one (still under the task bar) so the online-time button fits below the rest
        b.Child("Right", out var right, r => r.Anchors(V(1, 1), V(1, 1)).Pivot(1, 1).Pos(-ColumnSide, RightColumnTop).Size(RightWidth, RightColumnHeight));
        // This column runs from -540 to -1490. It starts 160 higher than the left one and is 160
        // taller, so both end at the same height above the boost strip.
        right.GameObject.AddComponent<ColumnStack>().gap = ColumnGap;
        view.rightColumn = right.GameObject;
        right.Child("ChangeLevelNormal", out var normal, n => n.Size(200, 170).Image(UiLook.BadgeSprite, UiLook.Paper));
        Icon(normal, "Icon", "main_next_level", 76, V(0, 36));
        // This is the next-level entry with progress; the gold one below is a second entry of the
        // same size. The column's height is reckoned with one of them: both together would need
        // 180 more than the 940 counted above, past its 950.
        var normalItem = normal.GameObject.AddComponent<ChangeLevelItem>();
        normalItem.clickBg = AddButton(normal);
        normalItem.levelCurrentText = Label(normal, "Level", "", 28, V(0, -18), V(180, 40), UiLook.Ink);
        // the progress colours (red, amber, green) read on a dark plate
        normal.Child("ProgressBack", c => c.Size(150, 34).Pos(0, -58).Image(UiLook.ButtonSprite, new Color(0.1f, 0.12f, 0.18f, 0.9f), raycastTarget: false));
        normalItem.areaProgressText = Label(normal, "Progress", "", 26, V(0, -58), V(146, 32));
        normal.Child("SmallBoss", out var small, s => s.Size(48, 48).Pos(-70, 58).Badge("S", Alert, 28).Active(false));
        // The tick is a child of the boss badge, so switching it on shows nothing while the badge
        // itself is off. The big boss below is built the same way.
        small.Child("Finish", out var smallDone, f => f.Size(36, 36).Pos(14, -14).Badge("✓", UiLook.Accent, 24).Active(false));
        normal.Child("BigBoss", out var big, s => s.Size(54, 54).Pos(70, 56).Badge("B", Alert, 32).Active(false));
        big.Child("Finish", out var bigDone, f => f.Size(36, 36).Pos(14, -14).Badge("✓", UiLook.Accent, 24).Active(false));
        normalItem.smallBossNode = small.GameObject;
        normalItem.smallBossFinish = smallDone.GameObject;
        normalItem.bigBossNode = big.GameObject;
        normalItem.bigBossFinish = bigDone.GameObject;
        view.changeLevelNormalItem = normalItem;

        right.Child("ChangeLevelEnough", out var enough, n => n.Size(200, 170).Image(UiLook.BadgeSprite, UiLook.Gold));
        Icon(enough, "Icon", "main_next_level", 86, V(0, 24));
        enough.Child("CaptionBack", c => c.Size(196, 36).Pos(0, -60).Image(UiLook.ButtonSprite, new Color(0, 0, 0, 0.62f), raycastTarget: false));
        Caption(Label(enough, "Caption", "", 26, V(0, -60), V(190, 34)), NextLevelId, "Next level");
        var enoughItem = enough.GameObject.AddComponent<ChangeLevelEnoughItem>();
        enoughItem.clickBg = AddButton(enough);
        // Same badges and places as in the normal entry, but without ticks: this item gets just
        // the two badge nodes.
        enough.Child("SmallBoss", out var small2, s => s.Size(48, 48).Pos(-70, 58).Badge("S", Alert, 28).Active(false));
        enough.Child("BigBoss", out var big2, s => s.Size(54, 54).Pos(70, 56).Badge("B", Alert, 32).Active(false));
        enoughItem.smallBossNode = small2.GameObject;
        enoughItem.bigBossNode = big2.GameObject;
        view.changeLevelEnoughItem = enoughItem;
        view.changeLevelEnoughRedPoint = RedPoint(enough, pos: V(72, 60));

        // the offers: a stack inside the column that is as tall as the offers it shows
        right.Child("RvNode", out var rvNode, n => n.Size(200, 0));
        var rvStack = rvNode.GameObject.AddComponent<ColumnStack>();
        rvStack.gap = ColumnGap;
        // The node starts with height 0 and takes the height of the offers shown: one gives 130,
        // both give 130 + 10 + 130 = 270, and none gives 0. A fixed height would leave a hole in
        // the right column when an offer is hidden.
        rvStack.fitHeight = true;
        view.rvBtnNode = rvNode.GameObject;
        // Both offers start hidden, so the stack takes no height until one of them is switched on.
        rvNode.Child("CoinRv", out var coin, c => c.Size(200, 130).Image(UiLook.BadgeSprite, UiLook.Paper).Active(false));
        Icon(coin, "Icon", "rv_coin", 60, V(0, 28));
        var coinItem = coin.GameObject.AddComponent<CoinRvItem>();
        coinItem.clickBtn = AddButton(coin);
        coinItem.bar = Fill(coin, "Bar", V(0, -12), V(170, 16), UiLook.Gold);
        coin.Child("CountBack", c => c.Size(170, 32).Pos(0, -42).Image(UiLook.ButtonSprite, new Color(0.1f, 0.12f, 0.18f, 0.9f), raycastTarget: false));
        coinItem.countTxt = Label(coin, "Count", "", 24, V(0, -42), V(166, 30));
        // The red point widget serves here as a plain blue badge with a plus sign; it is handed
        // over as a node to switch.
        coinItem.diamondNode = RedPoint(coin, "Diamond", color: new Color(0.3f, 0.6f, 0.95f, 1), text: "+", pos: V(70, 42));
        view.coinRvItem = coinItem;
        rvNode.Child("OtherRv", out var other, c => c.Size(200, 130).Image(UiLook.BadgeSprite, UiLook.Paper).Active(false));
        var otherItem = other.GameObject.AddComponent<OtherRvItem>();
        otherItem.icon = Icon(other, "Icon", "rv_diamond", 72, V(0, 14));
        otherItem.clickBtn = AddButton(other);
        otherItem.bar = Fill(other, "Bar", V(0, -42), V(170, 18), UiLook.Gold);
        view.otherRvItem = otherItem;

        right.Child("IdleEventNode", out var eventNode, n => n.Size(RightWidth, 0));
        var eventStack = eventNode.GameObject.AddComponent<ColumnStack>();
        // The same fitting as for the offers: 0 while the event is hidden and 160 while it shows.
        // No gap is set because this stack has a single child.
        eventStack.fitHeight = true;
        view.idleEventNode = eventNode.GameObject;
        eventNode.Child("IdleEvent", out var ev, e => e.Size(RightWidth, 160).Image(UiLook.PanelSprite, UiLook.Paper).Active(false));
        var evItem = ev.GameObject.AddComponent<IdleEventItem>();
        evItem.iconSp = Icon(ev, "Icon", "shijian_icon_1", 72, V(-50, 22));
        evItem.rewardIcon = Icon(ev, "RewardIcon", "item_diamond", 46, V(44, 38));
        evItem.rewardCountTxt = Label(ev, "Reward", "", 28, V(50, -4), V(100, 36), UiLook.Ink);
        evItem.progressBar = Fill(ev, "Bar", V(0, -50), V(190, 26), UiLook.Accent);
        evItem.clickBtn = AddButton(ev);
        view.idleEventItem = evItem;

        var boxes = SideButton(right, "SavedBoxes", "box_1", BoxesId, "Boxes", V(0, 0));
        view.boxSaveButton = boxes.Button;
        boxes.Node.Child("Count", out var count, c => c.Size(44, 44).Pos(60, 46).Badge("0", Alert, 28));
        // Depends on Badge putting its text into a child named Text. The number is set through
        // this label, while the badge stays part of the button.
        view.boxSaveCountText = count.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>();
        boxes.Node.GameObject.SetActive(false);

        var duration = SideButton(right, "DurationReward", "rv_diamond", DurationRewardId, "Online gifts", V(0, 0));
        view.durationRewardButton = duration.Button;
        view.durationRewardRedPoint = RedPoint(duration.Node);
        duration.Node.GameObject.SetActive(false);
    }

    /// <summary>A red dot that follows a badge kind of the red marks (shown while the kind counts).</summary>
    private static void MarkBadge(UiBuilder parent, MarkType type)
    {
        var dot = RedPoint(parent, "Mark", text: "");
        // The mark component is added to the dot itself, so the object has to be active for it to
        // run. It gets the image separately, as the part to show or hide.
        dot.SetActive(true);
        var mark = dot.AddComponent<RedMark>();
        mark.types = [type];
        mark.img = dot.GetComponent<Image>();
    }

    // the columns' place: under the task bar, over the video boost strip (canvas units of the 1080x1920 layout)
    public const float ColumnTop = -700, ColumnHeight = 790, ColumnSide = 24, ColumnGap = 10, RightWidth = 220;

    /// <summary>The right column: 160 higher, under the task bar's lower edge (-490), and as much taller.</summary>
    public const float RightColumnTop = ColumnTop + 160, RightColumnHeight = ColumnHeight + 160;

    // ---- the bottom bar

    private static (NToggle Toggle, CustomButton Lock, GameObject Normal, GameObject Close) Tab(UiBuilder parent, string name, string sprite, string captionId, string fallback, float x)
    {
        // The toggle and its lock are two siblings of the same size at the same x, not parent and
        // child, so either can be shown without the other. The lock is made later and covers the
        // toggle while both are active.
        parent.Child(name, out var node, n => n.Size(230, 210).Pos(x, 0).Image(UiLook.ButtonSprite, new Color(0.24f, 0.34f, 0.5f, 1)));
        var toggle = node.GameObject.AddComponent<NToggle>();
        toggle.TargetGraphic = node.GameObject.GetComponent<Graphic>();
        node.Child("Normal", out var normal, n => n.Stretch());
        Icon(normal, "Icon", sprite, 120, V(0, 24));
        Caption(Label(normal, "Caption", "", 32, V(0, -72), V(220, 44)), captionId, fallback);
        // Starts hidden over the normal icon and caption. The two are separate nodes, so the view
        // can swap the tab's picture between them.
        node.Child("Close", out var close, c => c.Size(110, 110).Badge("✕", Alert, 60).Active(false));

        parent.Child(name + "Lock", out var lockNode, n => n.Size(230, 210).Pos(x, 0).Image(UiLook.ButtonSprite, LockGrey));
        Icon(lockNode, "Icon", sprite, 110, V(0, 24), new Color(1, 1, 1, 0.45f));
        Icon(lockNode, "Key", "main_lock", 64, V(70, 60));
        Caption(Label(lockNode, "Caption", "", 32, V(0, -72), V(220, 44), new Color(0.85f, 0.85f, 0.85f, 1)), captionId, fallback);
        // The order matters: BuildMainTopView unpacks this tuple by position, and the last two
        // parts are both GameObjects, so swapping them would still compile and exchange the normal
        // and close pictures of the four tabs.
        return (toggle, AddButton(lockNode), normal.GameObject, close.GameObject);
    }

    private static void BuildMainTopView(UiBuilder b)
    {
        b.Stretch().Canvas(0);
        var view = b.GameObject.AddComponent<MainTopView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;

        // Spans the full width at the bottom edge, 260 high; the tabs lie inside it from 25 to
        // 235.
        b.Child("Bg", out var bg, g => g.Anchors(V(0, 0), V(1, 0)).Pivot(0.5f, 0).Pos(0, 0).Size(0, 260).Image(null, Bar));
        view.bgGo = bg.GameObject;
        b.Child("Tabs", out var tabs, t => t.Anchors(V(0.5f, 0), V(0.5f, 0)).Pivot(0.5f, 0).Pos(0, 25).Size(1040, 210));
        // The tabs stand 260 apart and are 230 wide, which leaves gaps of 30. The outer edges
        // reach 505 to each side, inside the 1040 wide row; a fifth tab would need new places and
        // widths.
        var bag = Tab(tabs, "Bag", "main_tab_bag", BagId, "Bag", -390);
        var shop = Tab(tabs, "Shop", "main_tab_shop", ShopId, "Shop", -130);
        var fight = Tab(tabs, "Battle", "main_tab_battle", FightId, "Fight", 130);
        var arena = Tab(tabs, "Arena", "main_tab_arena", ArenaId, "Arena", 390);
        (view.idleEquipmentButton, view.idleEquipmentLockButton, view.bagNormalIcon, view.bagCloseIcon) = bag;
        (view.shopButton, view.shopLockButton, view.shopNormalIcon, view.shopCloseIcon) = shop;
        (view.battleButton, view.battleLockButton, view.battleNormalIcon, view.battleCloseIcon) = fight;
        (view.pvpButton, view.pvpLockButton, view.pvpNormalIcon, view.pvpCloseIcon) = arena;
        // One lock is enough as the standard size, since Tab makes the four of them alike.
        view.standardLockButtonRect = bag.Lock.GameObject.GetComponent<RectTransform>();
        // Tab returns components, not builders, so the toggle's rect is wrapped again to add
        // children. The dots hang on the toggle and not on its lock, so they are covered or hidden
        // along with the tab.
        view.bagRedPoint = RedPoint(UiBuilder.Wrap(bag.Toggle.GameObject.GetComponent<RectTransform>()!), pos: V(90, 80));
        // In the same spot as the red dot and made after it, so it would cover the red one if both
        // were on.
        view.bagYellowPoint = RedPoint(UiBuilder.Wrap(bag.Toggle.GameObject.GetComponent<RectTransform>()!), "YellowPoint", pos: V(90, 80), color: UiLook.Gold);
        view.battleRedPoint = RedPoint(UiBuilder.Wrap(fight.Toggle.GameObject.GetComponent<RectTransform>()!), pos: V(90, 80));
        view.battleYellowPoint = RedPoint(UiBuilder.Wrap(fight.Toggle.GameObject.GetComponent<RectTransform>()!), "YellowPoint", pos: V(90, 80), color: UiLook.Gold);
        view.pvpBattleRedPoint = RedPoint(UiBuilder.Wrap(arena.Toggle.GameObject.GetComponent<RectTransform>()!), pos: V(90, 80));

        // the video boost strip above the tabs
        b.Child("Boost", out var boost, s => s.Anchors(V(0.5f, 0), V(0.5f, 0)).Pivot(0.5f, 0).Pos(0, 280).Size(760, 130));
        boost.Child("RvButton", out var rv, r => r.Stretch().Image(UiLook.ButtonSprite, new Color(0.98f, 0.86f, 0.45f, 1)));
        view.rvButton = AddButton(rv);
        // From left to right: the icon ends at -262, the two texts take -260 to -40 and the bar
        // takes -30 to 350. A wider text or bar has to take its room from its neighbour.
        Icon(rv, "Icon", "main_rv_boost", 96, V(-310, 0));
        view.rvPowerText = Label(rv, "Power", "", 38, V(-150, 26), V(220, 50), UiLook.Ink);
        view.rvTotalTimeText = Label(rv, "TotalTime", "", 32, V(-150, -28), V(220, 44), UiLook.Ink, bold: false);
        view.rvTimeProgress = Fill(rv, "Progress", V(160, 0), V(380, 60), UiLook.Accent);
        // Made after the bar at the same centre, so the time is drawn over the fill.
        view.rvTimeText = Label(rv, "Time", "", 32, V(160, 0), V(370, 56), UiLook.Ink);
        view.rvYellowPoint = RedPoint(rv, "YellowPoint", pos: V(360, 52), color: Alert);
        // A glow 12 units larger than the strip on every side. It is made last and so lies over
        // the button, which is why it must not take pointer hits.
        rv.Child("Effect", out var effect, e => e.Stretch(-12, -12, -12, -12).Image(UiLook.ButtonSprite, new Color(1, 0.9f, 0.3f, 0.45f), raycastTarget: false).Active(false));
        view.rvEffect = effect.GameObject;
        // Covers the same area as the button. The locked state has power and time texts of its
        // own, so the view has to fill the pair that is showing.
        boost.Child("RvLock", out var rvLock, r => r.Stretch().Image(UiLook.ButtonSprite, LockGrey));
        view.rvLockButton = AddButton(rvLock);
        Icon(rvLock, "Icon", "main_rv_boost", 96, V(-310, 0), new Color(1, 1, 1, 0.5f));
        Icon(rvLock, "Key", "main_lock", 60, V(330, 0));
        view.rvLockPowerText = Label(rvLock, "Power", "", 38, V(-100, 26), V(300, 50));
        view.rvLockTotalTimeText = Label(rvLock, "TotalTime", "", 32, V(-100, -28), V(300, 44), bold: false);

        // settings in the top right corner, in the row of the resource bar
        b.Child("Setting", out var setting, s => s.Anchors(V(1, 1), V(1, 1)).Pivot(1, 1).Pos(-24, -30).Size(110, 110).Image(UiLook.BadgeSprite, UiLook.Sky));
        Icon(setting, "Icon", "main_setting", 80, V(0, 0));
        view.settingButton = AddButton(setting);
    }

    // ---- the resource bar

    private static void BuildResourcesView(UiBuilder b)
    {
        b.Stretch().Canvas(0);
        var view = b.GameObject.AddComponent<ResourcesView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        b.Child("Bar", out var bar, r => r.Anchors(V(0, 1), V(1, 1)).Pivot(0.5f, 1).Pos(0, -30).Size(0, 110));
        for (var i = 0; i < 4; i++)
        {
            // Starting places for the four counters: -400, -150, 100 and 350, each 240 wide with
            // 10 between. The view lays them out again once it knows which are shown.
            var x = -400 + 250 * i;
            bar.Child("Counter" + i, out var node, n => n.Anchor(TextAnchor.MiddleCenter).Size(240, 90).Pos(x, 0).Image(UiLook.ButtonSprite, new Color(0.1f, 0.14f, 0.22f, 0.8f)));
            var counter = node.GameObject.AddComponent<ResourcesItem>();
            node.Child("Icon", out var icon, c => c.Size(64, 64).Pos(-90, 0));
            counter.iconHolder = ViewWidgets.CommonItemOn(icon, 64);
            // the icon takes its sprite's size (64): scaled up to the bar's 72
            icon.GameObject.Transform.LocalScale = new Vector3(1.125f, 1.125f, 1);
            // The label spans -65 to 65 and the add badge starts at 66, so the two just miss each
            // other before the relayout.
            counter.countText = Label(node, "Count", "0", 32, V(0, 0), V(130, 80));
            // the counter is sized to its number (the view's relayout): the number never wraps under the "+"
            counter.countText.HorizontalOverflow = HorizontalWrapMode.Overflow;
            node.Child("Add", out var add, a => a.Size(60, 60).Pos(96, 0).Badge("+", AddGreen, 44));
            // Here too the badge's image is made to take hits, or the button added to the same
            // node below could not be tapped.
            add.GameObject.GetComponent<Image>()!.RaycastTarget = true;
            counter.addButton = add.GameObject;
            counter.clickArea = AddButton(add);
            // Counters start hidden, and the list keeps the order from left to right, so an index
            // in it is also the place in the bar.
            node.GameObject.SetActive(false);
            view.resourcesItems.Add(counter);
        }
        bar.Child("Other", out var other, o => o.Size(100, 100).Pos(420, 0).Active(false));
        view.otherResources = other.GameObject;
        // the list of the resources the bar does not show: a "…" that the relayout puts after the last counter
        bar.Child("ShowOther", out var show, s => s.Anchor(TextAnchor.MiddleCenter).Size(ResourcesView.ShowOtherSize, ResourcesView.ShowOtherSize).Pos(0, 0)
            .Image(UiLook.ButtonSprite, new Color(0.1f, 0.14f, 0.22f, 0.8f)));
        // The label is 10 units smaller than the button, whose size comes from a constant of the
        // view, so both follow when that constant changes.
        Label(show, "Text", "\u2026", 40, V(0, 0), V(ResourcesView.ShowOtherSize - 10, ResourcesView.ShowOtherSize - 10));
        view.showOtherButton = AddButton(show);
        // An invisible point that serves as a place. MainWalletScreen.ResourceBarTarget falls back
        // to it when the bar has no icon for an item type, so whatever asks for a target still
        // gets one while the bar is open.
        bar.Child("DefaultPoint", out var point, p => p.Size(10, 10).Pos(-450, 0));
        view.defaultStaminaPoint = point.Rect;
    }

    // ---- the welcome-back panel

    /// <summary>The welcome-back panel's diamond choice: a blue dark enough for its white caption.</summary>
    public static readonly Color DiamondBlue = new(0.16f, 0.38f, 0.72f, 1);

    private static void BuildOfflineEarningsView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        var view = b.GameObject.AddComponent<OfflineEarningsView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(900, 980).Panel());
        Caption(Label(panel, "Title", "", 60, V(0, 400), V(820, 90), UiLook.Ink), WelcomeBackId, "Welcome back!");
        // The disc has to be made before the coin that lies on it, as siblings draw in the order
        // they are made.
        panel.Child("CoinBack", c => c.Size(260, 260).Pos(0, 190).Image(UiLook.BadgeSprite, new Color(1, 0.93f, 0.7f, 1), raycastTarget: false));
        Icon(panel, "Coin", "icon_03", 200, V(0, 190));
        view.offlineEarningsText = Label(panel, "Earnings", "", 80, V(0, 10), V(820, 110), UiLook.Ink);
        view.timeText = Label(panel, "Time", "", 40, V(0, -80), V(820, 56), UiLook.Ink, bold: false);
        view.maxTimeText = Label(panel, "MaxTime", "", 32, V(0, -135), V(820, 48), new Color(0.38f, 0.38f, 0.43f, 1), bold: false);
        // The two choices take -390 to -30 and 30 to 390, so 60 units stay free between them in
        // the 900 wide panel.
        view.rvButton = TextButton(panel, "Rv", DoubleId, "x2", V(-210, -270), V(360, 120), UiLook.Gold);
        // TextButton returns the button component, so its rect is wrapped to add the picture. At
        // -130 the picture stays in the left part of the 360 wide button, beside the caption.
        Icon(UiBuilder.Wrap(view.rvButton.GameObject.GetComponent<RectTransform>()!), "Tv", "main_rv_boost", 70, V(-130, 0));
        view.diamondButton = TextButton(panel, "Diamond", TripleId, "x3", V(210, -270), V(360, 120), DiamondBlue);
        var diamond = UiBuilder.Wrap(view.diamondButton.GameObject.GetComponent<RectTransform>()!);
        Icon(diamond, "Gem", "item_diamond", 56, V(-130, 20));
        // The gem above takes y -8 to 48 and the cost -54 to -14, so the two stack beside the
        // caption without touching. The outlined label is what the view keeps, to write the price
        // into.
        view.diamondCostText = PriceInk.Outlined(Label(diamond, "Cost", "10", 30, V(-130, -34), V(100, 40)));
        view.closeButton = TextButton(panel, "Close", CollectId, "Collect", V(0, -410), V(420, 110), UiLook.Accent);
    }

    // ---- the profit statistics

    private static void BuildProfitStatisticsView(UiBuilder b)
    {
        // Four sections stand below each other in the panel: the header from 560 to 300, the
        // equipment from 280 to 20, the areas from -10 to -310 and the boost from -340 to -590.
        // The last button follows from -600 to -690, close to the panel's end at -700, so a taller
        // section needs a taller panel.
        b.Stretch().Canvas(0).Image(null, Dim);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        var view = b.GameObject.AddComponent<ProfitStatisticsView>();
        // The other six views in this class set this to true. Keep the difference in mind when
        // settings are copied between builders.
        view.hideOnClose = false;
        b.Child("Panel", out var panel, p => p.Size(1000, 1400).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 630), V(900, 80), UiLook.Ink), ProfitTitleId, "Profit statistics");
        view.CloseButton = TextButton(panel, "Close", "✕", V(440, 630), V(90, 90), UiLook.Danger, out _, 48);

        // the header: the bar of three bands with the marker
        panel.Child("Title", out var title, t => t.Size(940, 260).Pos(0, 430).Image(UiLook.ButtonSprite, new Color(0.93f, 0.9f, 0.82f, 1)));
        var mini = title.GameObject.AddComponent<ProfitStatisticsTitleMini>();
        mini.GlobalProfitsValueText = Label(title, "Value", "", 64, V(0, 70), V(900, 90), UiLook.Ink);
        // The bar hangs on its left middle point, so a place inside it can be counted from 0 at
        // the left end to 885 at the right.
        title.Child("BarRect", out var barRect, r => r.Anchor(TextAnchor.MiddleCenter).Pivot(0, 0.5f).Pos(-442, -30).Size(885, 40));
        // The three bands join without gaps: 292 + 302 + 291 = 885, starting at 0, 292 and 594. A
        // changed band has to move the next start, its label below and the bar's width together.
        barRect.Child("Slow", s => s.Anchor(TextAnchor.MiddleLeft).Pivot(0, 0.5f).Pos(0, 0).Size(292, 40).Image(UiLook.ButtonSprite, MainFormat.ToColor(MainFormat.Red), raycastTarget: false));
        barRect.Child("Normal", s => s.Anchor(TextAnchor.MiddleLeft).Pivot(0, 0.5f).Pos(292, 0).Size(302, 40).Image(UiLook.ButtonSprite, MainFormat.ToColor(MainFormat.Amber), raycastTarget: false));
        barRect.Child("Good", s => s.Anchor(TextAnchor.MiddleLeft).Pivot(0, 0.5f).Pos(594, 0).Size(291, 40).Image(UiLook.ButtonSprite, MainFormat.ToColor(MainFormat.Green), raycastTarget: false));
        // Labels are placed from the centre of the bar, whereas the bands count from its left end,
        // so half the width is taken off: 292 - 442.5 = -150.5 puts this one under the first
        // border, and 594 gives 151.5 for the second.
        mini.slowToNormalText = Label(barRect, "SlowToNormal", "", 30, V(292 - 442.5f, -50), V(200, 40), UiLook.Ink);
        mini.normalToGoodText = Label(barRect, "NormalToGood", "", 30, V(594 - 442.5f, -50), V(200, 40), UiLook.Ink);
        // Anchored to the bar's left end with its foot at the middle, so its x is the distance
        // along the bar. It stands 2 units above the bar's upper edge, which lies at 20.
        barRect.Child("PointUp", out var point, p => p.Anchor(TextAnchor.MiddleLeft).Pivot(0.5f, 0).Pos(0, 22).Size(44, 56).Badge("▼", UiLook.Ink, 34));
        mini.BarRect = barRect.Rect;
        mini.PointUpRect = point.Rect;
        view.TilelMini = mini;

        // the equipment worn
        panel.Child("Equipment", out var equip, e => e.Size(940, 260).Pos(0, 150).Image(UiLook.ButtonSprite, new Color(0.93f, 0.9f, 0.82f, 1)));
        var equipPart = equip.GameObject.AddComponent<ProfitStatisticsEquipAddition>();
        Caption(Label(equip, "Caption", "", 36, V(-300, 95), V(320, 50), UiLook.Ink), EquipmentId, "Equipment");
        equipPart.additionText = Label(equip, "Addition", "", 36, V(200, 95), V(500, 50), UiLook.Accent);
        for (var i = 0; i < 6; i++)
        {
            // Six slots at -375, -225 and so on up to 375, each 130 wide with 20 between. The row
            // reaches 440 to each side of a 940 wide section, so a seventh would not fit at this
            // size.
            equip.Child("Icon" + i, out var slot, s => s.Size(130, 130).Pos(-375 + 150 * i, -20).Image(UiLook.ButtonSprite, UiLook.Muted, raycastTarget: false));
            var icon = slot.GameObject.AddComponent<EquipmentIcon>();
            // The frame is made before the item so that it lies behind it; the item's 96 units
            // leave a rim of the 124 wide frame visible.
            icon.iconBgHolder = Icon(slot, "Frame", "icon_lv1", 124, V(0, 0));
            icon.iconHolder = Icon(slot, "Item", "icon_lv1", 96, V(0, 0));
            // the icon takes its sprite's size (64): scaled up to fill the frame
            icon.iconHolder.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
            // Lies below the slot. With the slot's own -20 it ends at -126, just inside the
            // section's lower edge at -130.
            icon.extureText = Label(slot, "Extra", "", 28, V(0, -86), V(150, 40), UiLook.Ink);
            equipPart.equipedIconList.Add(icon);
        }
        view.EquipmentAddition = equipPart;

        // the capture areas
        panel.Child("Areas", out var areas, a => a.Size(940, 300).Pos(0, -160).Image(UiLook.ButtonSprite, new Color(0.93f, 0.9f, 0.82f, 1)));
        var areaPart = areas.GameObject.AddComponent<ProfitStatisticsAreaCaptureAddition>();
        Caption(Label(areas, "Caption", "", 36, V(-280, 110), V(360, 50), UiLook.Ink), AreasId, "Captured areas");
        areaPart.additionText = Label(areas, "Addition", "", 36, V(200, 110), V(500, 50), UiLook.Accent);
        areas.Child("Content", out var areaContent, c => c.Size(840, 200).Pos(0, -20));
        areaContent.Child("Track", t => t.Size(800, 36).Pos(0, 0).Image(UiLook.ButtonSprite, UiLook.Muted, raycastTarget: false));
        // A thin upright node at the track's left end. It has no image, so it works as a place for
        // the view and not as something seen.
        areaContent.Child("Frame", out var frame, f => f.Size(4, 36).Pos(-400, 0));
        // The pivot is on the right edge, so x 400 with a width of 800 covers the track from -400
        // to 400. Another width would keep the right end in place and move the left one.
        areaContent.Child("Bar", out var bar, f => f.Pivot(1, 0.5f).Size(800, 30).Pos(400, 0).Image(null, UiLook.Accent, ImageType.Filled, raycastTarget: false));
        var barImage = bar.GameObject.GetComponent<Image>()!;
        // The fill is set up by hand here instead of through Fill, and starts at 0 so that the bar
        // is empty until the view sets an amount.
        barImage.FillMethod = FillMethod.Horizontal;
        barImage.FillAmount = 0;
        areaPart.contentNode = areaContent.Rect;
        areaPart.frame = frame.Rect;
        areaPart.bar = barImage;
        view.areaCaptureAddition = areaPart;

        // the video boost
        panel.Child("Boost", out var boost, s => s.Size(940, 250).Pos(0, -465).Image(UiLook.ButtonSprite, new Color(1, 0.93f, 0.7f, 1)));
        Caption(Label(boost, "Caption", "", 36, V(-280, 90), V(360, 50), UiLook.Ink), BoostTitleId, "Video boost");
        Icon(boost, "Icon", "main_rv_boost", 110, V(-380, -20));
        view.rvPowerText = Label(boost, "Power", "", 40, V(-150, 0), V(260, 56), UiLook.Ink);
        view.rvTotalTimeText = Label(boost, "TotalTime", "", 34, V(-150, -50), V(260, 50), UiLook.Ink, bold: false);
        // Ends up right below the total time: the text reaches down to -75 and the bar takes -75
        // to -115, with 10 units left to the section's lower edge.
        view.RVTimePorgress = Fill(boost, "Progress", V(40, -95), V(560, 40), UiLook.Accent);
        view.rvTimeText = Label(boost, "Time", "", 28, V(40, -95), V(550, 40), UiLook.Ink);
        view.RVButton = TextButton(boost, "RvButton", DoubleId, "x2", V(290, 10), V(260, 110), UiLook.Gold);
        // A child of the panel and not of the boost section, so it stands under the section with
        // 10 units between.
        view.GetMoreButton = TextButton(panel, "GetMore", GetMoreId, "Get more", V(0, -645), V(360, 90), UiLook.Accent, 36);
    }

    private static void BuildAreaItem(UiBuilder b)
    {
        // The root is a mere point of 10 by 10 units; the parts hang around it, the name above and
        // the value below, so placing the item means placing its arrow.
        b.Size(10, 10);
        var item = b.GameObject.AddComponent<AreaAdditionItem>();
        // The pivot is on the left, so the line starts 30 units right of the arrow's centre and
        // grows to the right if its width is changed.
        b.Child("Line", out var line, l => l.Pivot(0, 0.5f).Size(30, 6).Pos(30, 0).Image(null, UiLook.Ink, raycastTarget: false));
        item.lineNode = line.GameObject;
        item.arrow = Icon(b, "Arrow", "san1", 48, V(0, 0));
        item.nameTxt = Label(b, "Name", "", 30, V(-60, 60), V(180, 44), UiLook.Ink);
        item.additionValueTxt = Label(b, "Value", "", 30, V(0, -52), V(150, 44));
        b.Child("ValueBack", v => v.Size(120, 40).Pos(0, -52).Image(UiLook.ButtonSprite, new Color(0.2f, 0.25f, 0.3f, 0.8f), raycastTarget: false));
        // The plate is made after the text and would cover it, so the text is moved to the end of
        // the siblings.
        item.additionValueTxt.Transform.SetAsLastSibling();
    }

    // ---- the map and the property breakdown

    private static void BuildMapLevelView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<MapLevelView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(960, 1300).Panel(new Color(0.85f, 0.93f, 0.8f, 1)));
        Caption(Label(panel, "Title", "", 56, V(0, 580), V(800, 80), UiLook.Ink), MapTitleId, "Map");
        // Left empty here as the place for a map. Its 900 by 1100 units match the ground picture
        // of map 1, so a change of one needs the same change in the other.
        panel.Child("Content", out var content, c => c.Size(900, 1100).Pos(0, -40));
        view.content = content.Rect;
        view.closeButton = TextButton(panel, "Close", "✕", V(420, 580), V(90, 90), UiLook.Danger, out _, 48);
    }

    /// <summary>The drawn pictures of map 1: the ground with its road, and a level's shop on a marker.</summary>
    public const string MapGroundSprite = "map_1001_ground", MapShopSprite = "map_shop";

    // the markers of map 1, each named by its level's index name
    private static void BuildMap1(UiBuilder b)
    {
        b.Stretch();
        var map = b.GameObject.AddComponent<MapPrefab>();
        // the drawn map under the markers: the town's road joins the three places
        var ground = Icon(b, "Ground", MapGroundSprite, 900, V(0, 0));
        // Icon takes one size and makes a square of 900, so the height is set afterwards to fill
        // the map's place.
        ground.GameObject.GetComponent<RectTransform>()!.SizeDelta = V(900, 1100);
        // A marker's name is used twice, as the name of its node and as the text shown below it,
        // so it cannot be changed for looks alone. The places are counted from the map's centre
        // and have to follow the drawn ground.
        var markers = new[] { ("1-1", V(-250, -380)), ("1-2", V(150, -80)), ("1-3", V(-120, 260)) };
        var items = new List<MapLevelItem>();
        foreach (var (name, at) in markers)
        {
            b.Child(name, out var node, n => n.Size(180, 180).Pos(at.X, at.Y).Image(UiLook.BadgeSprite, UiLook.Accent, raycastTarget: false));
            // the current level's marker: a gold disc under the icon
            node.Child("Current", out var current, c => c.Stretch().Image(UiLook.BadgeSprite, UiLook.Gold, raycastTarget: false).Active(false));
            Icon(node, "Icon", MapShopSprite, 120, V(0, 10));
            Label(node, "Name", name, 36, V(0, -110), V(200, 50), UiLook.Ink);
            var item = node.GameObject.AddComponent<MapLevelItem>();
            item.currentGo = current.GameObject;
            // added last, so the group holds the marker's images
            item.materialGroup = node.GameObject.AddComponent<UIMaterialGroup>();
            items.Add(item);
        }
        // The items keep the order of the markers above.
        map.mapLevelItems = [.. items];
    }

    private static void BuildPropertyDetailView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        var view = b.GameObject.AddComponent<PropertyDetailView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(960, 1500).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 680), V(800, 80), UiLook.Ink), PropertyTitleId, "Properties");
        view.closeBtn = TextButton(panel, "Close", "✕", V(420, 680), V(90, 90), UiLook.Danger, out _, 48);
        // The layout centres the tags 20 apart and leaves their sizes alone. Two tags take 300 +
        // 20 + 300 = 620 of the 900 units; with one hidden the other moves to the middle.
        panel.Child("Highest", out var highest, h => h.Size(900, 80).Pos(0, 590).HorizontalLayout(20, alignment: TextAnchor.MiddleCenter, controlChildSizes: false));
        view.highestPropertyNode = highest.Rect;
        view.battleTag = Tag(highest, "BattleTag");
        view.antiBattleTag = Tag(highest, "AntiBattleTag");
        // Shared by the calls of Rows below, which capture it and move it down as they add rows.
        var y = 500f;
        // Makes a row for each property from one enum value to another, both included, and adds it
        // to the view's list in that order. It steps by number, so the range must follow the
        // enum's order; a start above the end gives no rows, and a value added inside a range gets
        // a row without a change here.
        void Rows(List<BattlePropertyDetailItem> list, CharacterProperty from, CharacterProperty to, float x)
        {
            for (var p = from; p <= to; p++)
            {
                // The enum value makes the node's name differ from row to row. Rows are 440 wide
                // around -230 or 230, which leaves 20 units between the two columns.
                panel.Child("Row" + p, out var row, r => r.Size(440, 70).Pos(x, y).Image(UiLook.ButtonSprite, UiLook.Muted));
                var item = row.GameObject.AddComponent<BattlePropertyDetailItem>();
                // Ties the row to its property; the name and value labels are left empty here.
                item.currentType = p;
                item.nameTxt = Label(row, "Name", "", 30, V(-90, 0), V(240, 60), UiLook.Ink, align: TextAnchor.MiddleLeft);
                item.valueTxt = Label(row, "Value", "", 30, V(130, 0), V(160, 60), UiLook.Ink);
                item.flag = RedPoint(row, "Flag", 40, V(200, 20), UiLook.Gold, "★");
                // An invisible point at the row's left end, of which the item keeps just the
                // transform, as a place.
                row.Child("TipIcon", out var tip, t => t.Size(10, 10).Pos(-210, 0));
                item.tipIconNode = tip.GameObject.Transform;
                item.click = AddButton(row);
                list.Add(item);
                // Rows are 70 high, so a step of 84 leaves 14 between them. Starting at 500, the
                // fifteenth row in a column lies at -676 and ends at -711, still inside the
                // panel's lower edge at -750; a sixteenth would fall outside.
                y -= 84;
            }
        }
        Rows(view.basicPropertyList, CharacterProperty.Hp, CharacterProperty.Speed, -230);
        // The height at which the battle properties start. Going back to it below puts the first
        // counterpart, AntiStun, beside Stun; later pairs line up as long as both ranges list
        // their properties in the same order.
        var top = y;
        Rows(view.battlePropertyList, CharacterProperty.Stun, CharacterProperty.Critical, -230);
        y = top;
        Rows(view.antiBattlePropertyList, CharacterProperty.AntiStun, CharacterProperty.AntiCritical, 230);
    }

    private static TagItem Tag(UiBuilder parent, string name)
    {
        // Both sizes are given because the layout in the property panel does not set its
        // children's sizes: Size makes the real rect, LayoutSize is what the layout reckons with.
        // Keep the two equal.
        parent.Child(name, out var node, n => n.LayoutSize(300, 64).Size(300, 64).Image(UiLook.ButtonSprite, UiLook.Gold, raycastTarget: false));
        var tag = node.GameObject.AddComponent<TagItem>();
        tag.tipTxt = Label(node, "Text", "", 30, V(0, 0), V(290, 60), UiLook.Ink);
        return tag;
    }
}
