/*
 * Builds in code the node trees and the small scripted scene that the level-change feature opens
 * by path. EnsureRegistered walks a table of paths and build actions and registers those still
 * absent; OpeningAnimationView calls it before asking its render rig for an animation. A view's
 * build action adds the view component to the root, creates the child nodes and stores them in the
 * view's public fields, through which the view later reaches them. The two chapter widgets share
 * AreaParts and Knife, so their levels and marker look alike. OpeningSequence makes its sprites
 * and a TimelinePlayer on Awake, and its clips turn local time into a 0 to 1 progress that poses
 * the sprites.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Effects;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.LevelChange;

/// <summary>
/// The templates of the level-change views at their panel paths, the chapter widgets of map 1 (both forms), the
/// capture effects and the scene animations the opening view plays.
/// </summary>
public static class LevelChangeTemplates
{
    /// <summary>
    /// The widget paths are a view's chapter folder plus the chapter name, so renaming either side
    /// changes the key under which the widget is registered.
    /// </summary>
    public const string LevelChangeChapter1 = LevelChangeView.ChapterFolder + "Chapter1";
    public const string LoadingChapter1 = LoadingView.ChapterFolder + "Chapter1";
    /// <summary>
    /// Only the last part of the path: EnsureRegistered puts OpeningAnimationView.AnimationFolder
    /// before it, just as the view does with OpeningAnimationData.animationName, so the two joins
    /// must stay the same.
    /// </summary>
    public const string OpeningName = "SceneStart";

    // the captions, from this feature's block of texts
    public const string TitleId = "35000", ChangeId = "35001", RewardsId = "35002", UnlocksId = "35003", StartId = "35004",
        RetryId = "35005", SkipId = "35006", OkId = "35007", CollectId = "35008", NewLevelId = "35009", MapId = "35010",
        WellDoneId = "35011", CoinResetId = "35012";

    /// <summary>The capture effect's sprite: the party popper of the icon sheet.</summary>
    public const string CaptureSprite = "icon_CompleteEvent";

    /// <summary>The levels of map 1's chapter, left to right, with their index names.</summary>
    private static readonly (int Level, string Name)[] chapter1 = [(1, "1-1"), (2, "1-2"), (3, "1-3")];

    /// <summary>
    /// Distance between the centres of neighbouring levels. AreaParts derives the length and place
    /// of the joining line from it too, so changing it moves the levels and stretches the lines
    /// together.
    /// </summary>
    private const float AreaSpacing = 300f;

    // under each level's round back (170 across): its name, then its progress, then its enemies, each clear of the one above
    internal const float NameY = -108f, ProgressY = -150f, EnemiesY = -190f;

    // the profit line's green and the missing condition's red, dark enough for 4.5:1 on the light panel and the pink strip
    private static readonly Color profitInk = new(0.1f, 0.48f, 0.2f, 1);
    private static readonly Color conditionInk = new(0.69f, 0.12f, 0.12f, 1);

    /// <summary>
    /// Pairs a path with the action that builds its tree; the actions do not run while the table is
    /// made. Panel paths come from the view's type name, so renaming a view class renames its path
    /// as well. A new panel, chapter or effect of this feature needs a row here to be registered by
    /// EnsureRegistered.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(LevelChangeView)), BuildLevelChangeView),
        (UISystem.PanelPath(nameof(LoadingView)), BuildLoadingView),
        (UISystem.PanelPath(nameof(LevelChangeTipView)), BuildTipView),
        (UISystem.PanelPath(nameof(RewardShowView)), BuildRewardShowView),
        (UISystem.PanelPath(nameof(IdleEventDetailView)), BuildIdleEventDetailView),
        (UISystem.PanelPath(nameof(OpeningAnimationView)), BuildOpeningAnimationView),
        (LevelChangeChapter1, BuildLevelChangeChapter),
        (LoadingChapter1, BuildLoadingChapter),
        (LoadingChapterItem.CapturedEffect + "1", b => BuildCaptured(b, 1)),
        (LoadingChapterItem.CapturedEffect + "2", b => BuildCaptured(b, 2)),
    ];

    /// <summary>
    /// May be called again at no harm, since a path that already exists is skipped. For the same
    /// reason a template registered earlier under one of these paths stays in force and is not
    /// replaced by the one built here.
    /// </summary>
    public static void EnsureRegistered()
    {
        foreach (var (path, build) in all)
        {
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
        // Both names lead to the same sequence, so an OpeningAnimationData naming either one gets
        // a timeline. An unregistered name that yields no TimelinePlayer makes the view log an
        // error and run its finish action at once.
        foreach (var name in new[] { OpeningName, "opening" })
        {
            var path = OpeningAnimationView.AnimationFolder + name;
            // The template root carries just the component; the sprites and the timeline are added
            // by OpeningSequence.Awake.
            if (!Templates.Exists(path))
                Templates.Register(path, static root => root.AddComponent<OpeningSequence>());
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Full-size dimmed button behind a panel. Callers create it before the panel node, because
    /// nodes draw in hierarchy order and a backdrop added later would cover the panel and take its
    /// clicks.
    /// </summary>
    private static CustomButton Backdrop(UiBuilder b)
    {
        b.Child("Backdrop", out var back, k => k.Stretch().Image(null, Dim));
        return AddButton(back);
    }

    // ---- the level-change panel

    private static void BuildLevelChangeView(UiBuilder b)
    {
        b.Stretch().Canvas(0);
        var view = b.GameObject.AddComponent<LevelChangeView>();
        view.hideOnClose = true;
        view.closeButton2 = Backdrop(b);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        b.Child("Panel", out var panel, p => p.Size(980, 1560).Panel());
        Caption(Label(panel, "Title", "", 60, V(0, 700), V(800, 90), UiLook.Ink), TitleId, "Next level");
        view.closeButton = TextButton(panel, "Close", "✕", V(430, 700), V(90, 90), UiLook.Danger, out _, 48);

        panel.Child("Map", out var map, m => m.Size(920, 480).Pos(0, 370).Image(UiLook.ButtonSprite, new Color(0.85f, 0.93f, 0.8f, 1)));
        view.mapNode = map.Rect;
        view.mapButton = TextButton(panel, "MapButton", MapId, "Map", V(360, 565), V(170, 70), UiLook.Sky, 32);

        view.levelCurrentCostText = Label(panel, "Profit", "", 44, V(0, 90), V(800, 64), profitInk);

        Caption(Label(panel, "RewardsCaption", "", 38, V(0, 10), V(800, 56), UiLook.Ink), RewardsId, "Rewards");
        for (var i = 0; i < 4; i++)
        {
            // Four slots of 160 at a step of 180 leave gaps of 20 and stand centred: x is -270,
            // -90, 90 and 270. Another slot count needs another start value.
            panel.Child("Reward" + i, out var slot, s => s.Size(160, 160).Pos(-270 + i * 180, -110));
            view.itemIcons.Add(ViewWidgets.ItemIconOn(slot, 160));
        }

        // Caption and notices hang under one node, so switching unlockNode off hides the whole
        // block. It covers y -220 to -440, between the reward slots, which end at -190, and the
        // condition strip, which starts at -460.
        panel.Child("Unlock", out var unlock, u => u.Size(900, 220).Pos(0, -330));
        view.unlockNode = unlock.GameObject;
        Caption(Label(unlock, "Caption", "", 38, V(0, 80), V(800, 56), UiLook.Ink), UnlocksId, "Unlocks");
        // the notices shown stand centred in their row, one alone in the middle
        unlock.Child("Items", out var row, r => r.Size(900, 130).Pos(0, -30).HorizontalLayout(50, alignment: TextAnchor.MiddleCenter, controlChildSizes: false));
        for (var i = 0; i < 3; i++)
        {
            row.Child("Item" + i, out var item, s => s.Size(130, 130).Image(UiLook.BadgeSprite, UiLook.Muted));
            var unlockItem = item.GameObject.AddComponent<SystemUnlockItem>();
            unlockItem.iconDescHolder = Icon(item, "Icon", "unlock_fight", 90, V(0, 0));
            unlockItem.clickBg = AddButton(item);
            view.unlockItems.Add(unlockItem);
        }

        panel.Child("Condition", out var condition, c => c.Size(860, 80).Pos(0, -500).Image(UiLook.ButtonSprite, new Color(0.85f, 0.3f, 0.28f, 0.15f), raycastTarget: false));
        view.unlockCondition = condition.GameObject;
        view.unlockConditionText = Label(condition, "Text", "", 36, V(0, 0), V(840, 70), conditionInk);

        view.changeLevelButton = TextButton(panel, "Change", ChangeId, "Move on", V(0, -640), V(480, 140), UiLook.Gold);
        // Wraps the finished button so that more children can be added to it. They come after its
        // caption in the hierarchy and therefore draw on top of the button's face.
        var button = UiBuilder.Wrap(view.changeLevelButton.GameObject.GetComponent<RectTransform>()!);
        // the caption sits high, the cost under it
        button.Rect.Find("Text")!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = V(0, 26);
        Icon(button, "Coin", "icon_03", 44, V(-80, -30));
        // white or red on gold: the black outline is what makes either read
        view.changeLevelCostText = PriceInk.Outlined(Label(button, "Cost", "", 36, V(30, -30), V(220, 50)));
        view.changeLevelCostText.SupportRichText = true;
        view.changeLevelRedPoint = RedPoint(button, pos: V(220, 50));
        // what the move costs beyond its price: the coin left here does not come along
        view.coinResetText = Caption(Label(panel, "CoinReset", "", 32, V(0, -740), V(900, 50), UiLook.Ink), CoinResetId, "Your coins start again from 0 on the next level.");
    }

    // ---- the chapter widgets

    private static void BuildLevelChangeChapter(UiBuilder b)
    {
        // One node per entry of chapter1, ordered left to right in levelAreaItemList.
        b.Stretch();
        var chapter = b.GameObject.AddComponent<ChapterItem>();
        for (var i = 0; i < chapter1.Length; i++)
        {
            var (level, name) = chapter1[i];
            // The middle entry stands at 0: the three levels get x -300, 0 and 300. The (i - 1)
            // centres a row of three only, so a longer chapter1 needs a different offset here and
            // in BuildLoadingChapter.
            b.Child("Area" + name, out var node, n => n.Size(220, 360).Pos((i - 1) * AreaSpacing, 0));
            var item = node.GameObject.AddComponent<LevelAreaItem>();
            item.levelId = level;
            // The first level has no level before it, so it gets no line and its lineIcon stays
            // null; code that colours or fills the lines has to allow for that.
            var parts = AreaParts(node, name, i > 0);
            item.lineIcon = parts.Line;
            item.bgIcon = parts.Bg;
            item.progressIcon = parts.Progress;
            item.flagIcon = parts.Flag;
            item._canvas = parts.FlagCanvas;
            // Two handles to one node: the holder swaps the sprite, the Image gives access to the
            // drawing itself. Both must come from the same area icon.
            item.areaIcon = parts.AreaHolder.GameObject.GetComponent<Image>();
            item._areaIconHolder = parts.AreaHolder;
            // red, amber or green by the enemies left: the outline makes each read on the light map
            item.progressTxt = ViewWidgets.Outlined(Label(node, "Progress", "", 34, V(0, ProgressY), V(220, 44), bold: true), ViewWidgets.BlackOutline);
            // The rows under the circle meet without overlapping: the circle ends at -85, the name
            // takes -88 to -128, the progress -128 to -172 and the enemies -172 to -208. Making
            // one row taller means moving those below it.
            item.enemyCountTxt = Label(node, "Enemies", "", 28, V(0, EnemiesY), V(260, 36), UiLook.Ink, bold: false);
            node.Child("SmallBoss", out var small, s => s.Size(52, 52).Pos(-70, 60).Badge("S", UiLook.Danger, 28).Active(false));
            // The finish mark is a child of the boss badge, so it appears only while the badge is
            // active too; both start hidden. The big boss is built in the same way.
            small.Child("Finish", out var smallDone, f => f.Size(36, 36).Pos(16, -16).Badge("✓", UiLook.Accent, 24).Active(false));
            node.Child("BigBoss", out var big, s => s.Size(60, 60).Pos(70, 60).Badge("B", UiLook.Danger, 32).Active(false));
            big.Child("Finish", out var bigDone, f => f.Size(36, 36).Pos(16, -16).Badge("✓", UiLook.Accent, 24).Active(false));
            item.smallBossNode = small.GameObject;
            item.smallBossFinish = smallDone.GameObject;
            item.bigBossNode = big.GameObject;
            item.bigBossFinish = bigDone.GameObject;
            chapter.levelAreaItemList.Add(item);
        }
        // Comes after the loop so that the marker lies above the levels, and writes straight into
        // the chapter's two fields.
        Knife(b, out chapter.knifeNode, out chapter.knifeCanvas);
    }

    /// <summary>
    /// The loading view's slimmer form of the chapter: the same level numbers, spacing and shared
    /// parts, but no progress text, enemy count or boss badges. Levels added to chapter1 show up in
    /// both forms.
    /// </summary>
    private static void BuildLoadingChapter(UiBuilder b)
    {
        b.Stretch();
        var chapter = b.GameObject.AddComponent<LoadingChapterItem>();
        for (var i = 0; i < chapter1.Length; i++)
        {
            var (level, name) = chapter1[i];
            b.Child("Area" + name, out var node, n => n.Size(220, 300).Pos((i - 1) * AreaSpacing, 0));
            var item = node.GameObject.AddComponent<LoadingLevelAreaItem>();
            item.levelId = level;
            var parts = AreaParts(node, name, i > 0, onDark: true);
            item.lineIcon = parts.Line;
            item.bgIcon = parts.Bg;
            item.progressIcon = parts.Progress;
            item.flagIcon = parts.Flag;
            item._canvas = parts.FlagCanvas;
            chapter.levelAreaItemList.Add(item);
        }
        Knife(b, out chapter.knifeNode, out chapter.knifeCanvas);
    }

    // the flags and the marker draw in hierarchy order (a nested sorting canvas would size itself to the screen)
    private readonly record struct Parts(Image? Line, Image Bg, Image Progress, Image Flag, Canvas? FlagCanvas, DynamicTextureHolder AreaHolder);

    // one level of a chapter: the line from the level before, the round back, its fill, the area icon, the flag and the name
    // on the loading view's dark back the name is light with a dark outline, and stands clear under the circle
    private static Parts AreaParts(UiBuilder node, string name, bool withLine, bool onDark = false)
    {
        // Stays null when withLine is false and is handed on like that in Parts.
        Image? line = null;
        if (withLine)
        {
            // The line is 300 - 150 = 150 long and centred at x -150, so it runs from -225 to -75.
            // The circles have a radius of 85 and reach to -215 and -85, so the line's ends
            // overlap them by 10 and no gap shows.
            node.Child("Line", out var lineNode, l => l.Size(AreaSpacing - 150, 18).Pos(-AreaSpacing / 2, 0)
                .Image(UiLook.ButtonSprite, ChapterLook.LineLockedColor, ImageType.Filled, raycastTarget: false));
            // Built full and in the locked colour, and of the Filled type, so a partly conquered
            // stretch can be shown by lowering FillAmount.
            line = lineNode.GameObject.GetComponent<Image>()!;
            line.FillMethod = FillMethod.Horizontal;
            line.FillAmount = 1f;
        }
        node.Child("Bg", out var bg, c => c.Size(170, 170).Image(UiLook.BadgeSprite, ChapterLook.LockedGrey, raycastTarget: false));
        // At 150 across inside a back of 170, the fill leaves a ring of 10 visible around it. It
        // is added after the back and before the area icon, which keeps it between the two, and it
        // starts empty.
        node.Child("Progress", out var progress, c => c.Size(150, 150).Image(UiLook.BadgeSprite, new Color(0.35f, 0.75f, 0.4f, 1), ImageType.Filled, raycastTarget: false));
        var fill = progress.GameObject.GetComponent<Image>()!;
        fill.FillMethod = FillMethod.Vertical;
        fill.FillAmount = 0f;
        var area = Icon(node, "Area", "area_icon_1", 90, V(0, 0));
        var flag = Icon(node, "Flag", "level_flag", 70, V(0, 110));
        var label = Label(node, "Name", name, 30, onDark ? V(0, -110) : V(0, NameY), V(160, 40), onDark ? UiLook.Paper : UiLook.Ink);
        if (onDark)
            ViewWidgets.Outlined(label);
        // The null is the flag's canvas: none is made, so the _canvas field of both item kinds is
        // null and sorting rests on the order of the nodes above.
        return new Parts(line, bg.GameObject.GetComponent<Image>()!, fill, flag.GameObject.GetComponent<Image>()!, null, area);
    }

    /// <summary>
    /// The marker is an ordinary icon without a canvas of its own, so the out canvas is null and
    /// callers pass that on to knifeCanvas.
    /// </summary>
    private static void Knife(UiBuilder b, out RectTransform? node, out Canvas? canvas)
    {
        var knife = Icon(b, "Knife", "level_knife", 80, V(0, 170));
        canvas = null;
        node = knife.GameObject.GetComponent<RectTransform>();
        // Last among its siblings, so it draws over the level nodes. A node added to the chapter
        // after this call would cover it.
        node!.SetAsLastSibling();
    }

    // the capture burst of a level: party poppers thrown out of the level's circle
    private static void BuildCaptured(UiBuilder b, int level)
    {
        b.Size(10, 10);
        var emitter = b.GameObject.AddComponent<ParticleEmitter>();
        emitter.Main.Duration = 1.2f;
        emitter.Main.Loop = false;
        emitter.Main.StartLifetime = new MinMaxCurve(0.6f, 1.1f);
        emitter.Main.StartSpeed = new MinMaxCurve(180f, 420f);
        emitter.Main.StartSize = new MinMaxCurve(level == 1 ? 40f : 48f, level == 1 ? 70f : 84f);
        emitter.Main.MaxParticles = 40;
        // No steady stream: the particles come from the single burst at time 0, 18 for level 1 and
        // 24 otherwise, which stays below MaxParticles of 40.
        emitter.Emission.RateOverTime = 0f;
        emitter.Emission.Bursts.Add(new ParticleBurst(0, level == 1 ? 18 : 24));
        emitter.Shape.Shape = ShapeKind.Circle;
        emitter.Shape.Radius = 30;
        emitter.ColorOverLifetime.Enabled = true;
        // Opaque for the first 70 percent of a particle's life, then fading to clear. The
        // longest-lived, at 1.1 seconds, starts to fade after 0.77 seconds.
        emitter.ColorOverLifetime.Color = new ColorGradient((0f, Color.White), (0.7f, Color.White), (1f, new Color(1, 1, 1, 0)));
        var particles = b.GameObject.AddComponent<GuiParticle>();
        particles.m_IsSpriteMode = true;
        particles.m_Sprite = CaptureSpriteOrDot();
        var timer = b.GameObject.AddComponent<ParticlesAutoDestroy>();
        // Longer than the longest particle life of 1.1 seconds, so the burst has faded before the
        // object is removed. Raising StartLifetime past 1.5 would cut particles off.
        timer.destroyTime = 1.5f;
        timer.aheadRemoveTime = 0f;
    }

    /// <summary>
    /// Looks up the sprite's atlas row, loads that sheet without logging a failure, then takes the
    /// ready sprite or cuts one from the sheet's texture. If any step yields null, a plain circle
    /// is used, so the result is never null and the burst still shows.
    /// </summary>
    private static Sprite CaptureSpriteOrDot()
    {
        if (GameUtils.GetImageAtlas(CaptureSprite) is { } row && UiUtils.LoadDyn(row.atlasName, logError: false) is { } sheet
            && sheet.GetSpriteInfo(CaptureSprite) is { } info && (info.sprite ?? info.CreateSprite(sheet.texture)) is { } sprite)
            return sprite;
        return ShapeTextures.Circle(32);
    }

    // ---- the loading view

    private static void BuildLoadingView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, new Color(0.09f, 0.14f, 0.23f, 1));
        var view = b.GameObject.AddComponent<LoadingView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        // The large logo spans y 320 to 520 and so overlaps the chapter box, whose top is at 410;
        // the smaller one at 700 stays clear of it. Both are built active and given to the view as
        // separate nodes.
        b.Child("IntoGameLogo", out var into, l => l.Size(800, 200).Pos(0, 420).Label("Idle Garrow", 110, UiLook.Gold, bold: true));
        view.intoGameLogo = into.GameObject;
        b.Child("ChangeSceneLogo", out var change, l => l.Size(900, 120).Pos(0, 700).Label("Idle Garrow", 80, UiLook.Gold, bold: true));
        view.changeSceneLogo = change.GameObject;
        view.chapterTxt = Label(b, "Chapter", "", 56, V(0, 520), V(900, 80), Color.White);
        b.Child("ChapterNode", out var chapter, c => c.Size(920, 420).Pos(0, 200).Image(UiLook.ButtonSprite, new Color(1, 1, 1, 0.1f), raycastTarget: false));
        view.chapterItemNode = chapter.Rect;
        view.titleTxt = Label(b, "Title", "", 58, V(0, -90), V(900, 80), UiLook.Gold);
        view.descTxt = Label(b, "Desc", "", 40, V(0, -170), V(900, 70), new Color(0.85f, 0.88f, 0.95f, 1), bold: false);
        // Progress bar, start button and error box share the centre (0, -480). Just the bar is
        // active at first; showing another one without hiding it would draw them over each other.
        b.Child("ProgressBar", out var bar, p => p.Size(760, 44).Pos(0, -480).ProgressBar(0, out _, new Color(0.44f, 0.78f, 0.36f, 1)));
        view.progressBarNode = bar.GameObject;
        // The fill is found by its node name inside the bar. If ProgressBar named it differently,
        // this line would throw while the view is being built.
        view.currentBar = bar.Rect.Find("Fill")!.GameObject.GetComponent<Image>();
        view.startBtn = TextButton(b, "Start", StartId, "Start", V(0, -480), V(460, 140), UiLook.Accent, 52);
        view.startBtn.GameObject.SetActive(false);
        b.Child("Error", out var error, e => e.Size(860, 300).Pos(0, -480).Panel(new Color(0.2f, 0.1f, 0.1f, 0.9f)).Active(false));
        view.errorNode = error.GameObject;
        view.errorTxt = Label(error, "Text", "", 36, V(0, 60), V(820, 120), Color.White, bold: false);
        view.retryBtn = TextButton(error, "Retry", RetryId, "Retry", V(0, -80), V(320, 110), UiLook.Danger);
        view.uidTxt = Label(b, "Uid", "", 28, V(0, -880), V(900, 44), new Color(0.6f, 0.65f, 0.75f, 1), bold: false);
    }

    // ---- the tip, reward, event and opening views

    private static void BuildTipView(UiBuilder b)
    {
        // Buttons have to be assigned here, before the view's first InitWithPanelData: that call
        // skips a null button and sets its created flag regardless, so a button supplied later
        // would never get its click listener.
        b.Stretch().Canvas(0);
        var view = b.GameObject.AddComponent<LevelChangeTipView>();
        view.hideOnClose = true;
        view.closeButton = Backdrop(b);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        b.Child("Panel", out var panel, p => p.Size(860, 820).Panel());
        Caption(Label(panel, "Title", "", 64, V(0, 300), V(800, 90), UiLook.Ink), NewLevelId, "New level!");
        panel.Child("PicBack", c => c.Size(300, 300).Pos(0, 60).Image(UiLook.BadgeSprite, new Color(1, 0.93f, 0.7f, 1), raycastTarget: false));
        view.levelCurrentHolder = Icon(panel, "Pic", "level_pic_1", 220, V(0, 60));
        view.levelCurrentText = Label(panel, "Name", "", 54, V(0, -150), V(800, 80), UiLook.Ink);
        view.okButton = TextButton(panel, "Ok", OkId, "OK", V(0, -300), V(380, 120), UiLook.Accent);
    }

    private static void BuildRewardShowView(UiBuilder b)
    {
        b.Stretch().Canvas(0);
        var view = b.GameObject.AddComponent<RewardShowView>();
        view.hideOnClose = true;
        view.closeButton = Backdrop(b);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        b.Child("Panel", out var panel, p => p.Size(940, 900).Panel());
        Caption(Label(panel, "Title", "", 64, V(0, 340), V(800, 90), UiLook.Ink), WellDoneId, "Well done!");
        // Three parents for three amounts. Granted items use Only1 for one, Less6 for two to six
        // and More6 from seven on; a level-change reward of up to six goes to Less6, even a single
        // item.
        panel.Child("Only1", out var one, n => n.Size(200, 200).Pos(0, 60));
        view.rewardParentOnly1 = one.Rect;
        panel.Child("Less6", out var less, n => n.Size(860, 200).Pos(0, 60));
        view.rewardParent6Less = less.Rect;
        // Taller because more than six items wrap into rows of five at a step of 180. Seven items
        // make two rows at y 90 and -90 within this node, the second holding two items at x -90
        // and 90.
        panel.Child("More6", out var more, n => n.Size(860, 420).Pos(0, 40));
        view.rewardParent6More = more.Rect;
        view.getButton = TextButton(panel, "Get", CollectId, "Collect", V(0, -330), V(400, 120), UiLook.Gold);
    }

    private static void BuildIdleEventDetailView(UiBuilder b)
    {
        b.Stretch().Canvas(0);
        var view = b.GameObject.AddComponent<IdleEventDetailView>();
        view.hideOnClose = true;
        view.closeButton = Backdrop(b);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        b.Child("Panel", out var panel, p => p.Size(900, 980).Panel());
        view.titleText = Label(panel, "Title", "", 56, V(0, 400), V(680, 80), UiLook.Ink);
        view.iconHolder = Icon(panel, "Icon", "shijian_icon_1", 160, V(0, 250));
        view.descText = Label(panel, "Desc", "", 36, V(0, 110), V(800, 110), UiLook.Ink, bold: false);
        panel.Child("Bar", out var bar, p => p.Size(700, 44).Pos(0, -10).ProgressBar(0, out _, UiLook.Gold));
        view.progressBar = bar.Rect.Find("Fill")!.GameObject.GetComponent<Image>();
        view.progressText = Label(panel, "Progress", "", 34, V(0, -10), V(300, 44));
        // The number of slots made here limits what the panel shows: the view walks rewardIcons,
        // fills as many as there are rewards and hides the rest. They stand at x -180, 0 and 180.
        for (var i = 0; i < 3; i++)
        {
            panel.Child("Reward" + i, out var slot, s => s.Size(150, 150).Pos(-180 + i * 180, -170));
            view.rewardIcons.Add(ViewWidgets.ItemIconOn(slot, 150));
        }
        // An invisible point on the middle reward slot, from which the view lets the reward icon
        // fly when a finished event's panel closes.
        panel.Child("ContentPoint", out var point, p => p.Size(10, 10).Pos(0, -170));
        view.contentPoint = point.Rect;
        // Built active; the view hides it for a running event and shows it again once the event is
        // done.
        view.getButton = TextButton(panel, "Get", CollectId, "Collect", V(0, -380), V(380, 120), UiLook.Gold);
        view.closeXButton = TextButton(panel, "Close", "✕", V(400, 440), V(90, 90), UiLook.Danger, out _, 48);
    }

    private static void BuildOpeningAnimationView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, new Color(0.05f, 0.07f, 0.12f, 1));
        var view = b.GameObject.AddComponent<OpeningAnimationView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        // the animation keeps its portrait shape: the full reference height, its own aspect
        b.Child("Animation", out var image, i => i.Size(1920f * OpeningAnimationView.TextureWidth / OpeningAnimationView.TextureHeight, 1920)
            .With<RawImage>(r => r.RaycastTarget = false));
        view.animationImg = image.GameObject.GetComponent<RawImage>();
        // Added after the image so that it lies over the animation.
        view.skipBtn = TextButton(b, "Skip", SkipId, "Skip", V(400, 860), V(220, 90), new Color(0, 0, 0, 0.55f), 36);
    }
}

/// <summary>
/// The scripted scene animation of the opening: the shop grows in, a customer walks to it, and a party popper
/// bursts over it; a timeline of three clips on the object, played by the opening animation view.
/// </summary>
public sealed class OpeningSequence : Component
{
    /// <summary>
    /// End of the last clip in seconds. The popper's clip starts at 3.0 and takes its duration from
    /// this value, 1.2 seconds, so Length must stay above 3.0.
    /// </summary>
    public const float Length = 4.2f;

    private TimelinePlayer? timeline;

    public TimelinePlayer? Timeline => timeline;

    /// <summary>
    /// Building on Awake puts the TimelinePlayer on this object before OpeningAnimationView
    /// searches the created object for one.
    /// </summary>
    protected override void Awake() => Build();

    /// <summary>
    /// Makes the sprites first because the clips' actions capture them, then the timeline, and last
    /// sets the pose before the first frame. A second call returns at once; otherwise it would add
    /// another set of sprites and another player.
    /// </summary>
    private void Build()
    {
        if (timeline is not null)
            return;
        var shop = Sprite("Shop", "level_pic_1", new Vector3(0, 0.2f, 0), 1.6f);
        var walker = Sprite("Customer", "bonus_walk", new Vector3(-1.4f, -1.1f, 0), 0.6f);
        var popper = Sprite("Popper", LevelChangeTemplates.CaptureSprite, new Vector3(0, 1.4f, 0), 0.8f);
        // Drawn one sorting step behind the other sprites, so the strip of ground does not hide
        // the customer or the shop.
        Sprite("Ground", "", new Vector3(0, -1.55f, 0), 1f, new Vector3(30f, 3f, 1), new Color(0.3f, 0.55f, 0.3f, 1)).GetComponent<SpriteRenderer>()!.SortingOrder = -1;
        timeline = GameObject.AddComponent<TimelinePlayer>();
        // The shop grows from 0 to 1.6 in 1.4 seconds. With the easing it already has 1.2, three
        // quarters of its size, at half time.
        timeline.Clips.Add(Clip(0f, 1.4f, t => shop.Transform.LocalScale = new Vector3(1.6f * Ease(t))));
        // Starts 0.2 seconds before the shop is full-grown and ends at 3.0, when the popper
        // begins. The customer moves from x -1.4 to -0.3, and the absolute sine makes small hops
        // of up to 0.08 that never dip below the start height.
        timeline.Clips.Add(Clip(1.2f, 1.8f, t => walker.Transform.LocalPosition = new Vector3(-1.4f + 1.1f * t, -1.1f + 0.08f * MathF.Abs(MathF.Sin(t * 18f)), 0)));
        timeline.Clips.Add(Clip(3.0f, Length - 3.0f, t =>
        {
            // The popper is inactive until its clip first runs, so the step itself has to switch
            // it on. Its scale then goes from 0.32 to 0.8.
            popper.SetActive(true);
            popper.Transform.LocalScale = new Vector3(0.8f * (0.4f + 0.6f * Ease(t)));
        }));
        // Start pose: without these two lines the popper and a full-size shop would be visible
        // until their clips first set them.
        popper.SetActive(false);
        shop.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>
    /// Quick at first, slowing towards the end: 0 gives 0, 0.5 gives 0.75 and 1 gives 1. It expects
    /// t within 0 to 1, which ProcessFrame's clamp ensures.
    /// </summary>
    private static float Ease(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>
    /// Makes a child whose position is relative to this object, so the scene moves with the rig it
    /// is placed in. A given scale replaces size entirely. When the named sprite cannot be found, a
    /// rounded rectangle stands in, tinted with the given colour or white.
    /// </summary>
    private GameObject Sprite(string name, string sprite, Vector3 position, float size, Vector3? scale = null, Color? color = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale ?? new Vector3(size);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite.Length > 0 && GameUtils.GetImageAtlas(sprite) is { } row && UiUtils.LoadDyn(row.atlasName, logError: false) is { } sheet
            && sheet.GetSpriteInfo(sprite) is { } info ? info.sprite ?? info.CreateSprite(sheet.texture) : ShapeTextures.RoundedRect(8);
        r.Color = color ?? Color.White;
        // The layer is set on each sprite's own object, since the sprites are made here after the
        // root exists and are drawn through the rig.
        go.Layer = RenderSkeletonInUI.ModelLayer;
        return go;
    }

    /// <summary>
    /// Passes the duration on twice, to the clip for its place on the timeline and to the asset for
    /// turning local time into progress; the two must agree or the motion would end early or be cut
    /// short.
    /// </summary>
    private static TimelineClip Clip(float start, float duration, Action<float> step) =>
        new() { Start = start, Duration = duration, Asset = new StepAsset(duration, step) };

    private sealed class StepAsset(float duration, Action<float> step) : PlayableAsset
    {
        public override IPlayableBehaviour CreatePlayable() => new StepBehaviour(duration, step);
    }

    /// <summary>
    /// Keeps no state between frames: the pose depends on progress alone, so skipped or uneven
    /// frames still lead to the right pose. The empty methods are there because the interface asks
    /// for them.
    /// </summary>
    private sealed class StepBehaviour(float duration, Action<float> step) : IPlayableBehaviour
    {
        public void OnPlayableCreate() { }

        public void OnGraphStart() { }

        public void OnBehaviourPlay() { }

        // a clip left or stopped early shows its end
        public void OnBehaviourPause() => step(1f);

        public void PrepareFrame(float localTime) { }

        /// <summary>
        /// Local time becomes a share of the duration, held within 0 to 1: 0.6 seconds into a clip
        /// of 1.2 gives 0.5. A duration of zero or less goes straight to the end pose and avoids
        /// the division.
        /// </summary>
        public void ProcessFrame(float localTime) => step(duration <= 0 ? 1f : Math.Clamp(localTime / duration, 0f, 1f));

        public void OnGraphStop() { }

        public void OnPlayableDestroy() { }
    }
}
