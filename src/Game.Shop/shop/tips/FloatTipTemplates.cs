/*
 * Builds the world tips and their view in code and registers them as templates under fixed paths.
 * EnsureRegistered pairs the paths with build methods, and Register wraps a template's root in a
 * UiBuilder before its build method runs. The build methods create the child parts, add the tip
 * component through Tip and assign the parts to the fields that the tip drives later.
 * FillPreloadStore registers first and then looks the templates up, since the FeatureUtils helpers
 * take their templates from the preload fields. The hierarchy number handed to Tip refers to the
 * layers that BuildView creates.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Shop;

/// <summary>
/// The stored templates of the world tips (at the paths the preload store reads) and of the tip view. Layers:
/// 0 bars and bubbles, 1 emotes, speech and word effects, 2 rising numbers.
/// </summary>
public static class FloatTipTemplates
{
    /// <summary>
    /// The constants below serve as keys both for registering and for looking up, so the mixed
    /// casing of the names (effectWordTipItem, dialogTipItem) is part of the key.
    /// </summary>
    public const string Root = "UI/Prefab/Widget/TipItem/";
    public const string Progress = Root + "ProgressTipItem";
    public const string AutoProgress = Root + "AutoProgressTipItem";
    public const string Word = Root + "WordTipItem";
    public const string EffectWord = Root + "effectWordTipItem";
    public const string Requirement = Root + "RequirementTipItem";
    public const string CarRequirement = Root + "CarRequirementTipItem";
    public const string Normal = Root + "NormalTipItem";
    public const string CoinNpc = Root + "CoinNpcTipItem";
    public const string Jump = Root + "JumpTipItem";
    public const string Dialog = Root + "dialogTipItem";
    public const string Emoji = Root + "EmojiTipItem";
    public const string CoinCount = Root + "CoinCountTipItem";
    public const string BattleHp = Root + "Battle/HpTipItem";
    public const string IdleBossHp = Root + "Battle/IdleBossHpTipItem";
    public const string BattleJump = Root + "Battle/BattleJumpTipItem";
    public const string Res = Root + "ResTipItem";
    public const string Withered = Root + "WitheredTipItem";

    /// <summary>
    /// The hierarchy values passed to Tip run from 0 to LayerCount - 1; a tip given 3 would have no
    /// layer in the view until this is raised.
    /// </summary>
    public static readonly int LayerCount = 3;

    /// <summary>
    /// Translucent back of the progress and health bars; NamePlateColor has the same red, green and
    /// blue but full alpha.
    /// </summary>
    private static readonly Color shade = new(0.1f, 0.12f, 0.16f, 0.8f);

    /// <summary>The plate under a fighter's name over its bar: dark and opaque, so the white name reads on any street.</summary>
    public static readonly Color NamePlateColor = new(0.1f, 0.12f, 0.16f, 1f);

    /// <summary>Registers every tip template and the tip view's (once).</summary>
    public static void EnsureRegistered()
    {
        // Jump stands for the whole set: once it exists nothing below runs, the view included. A
        // new template therefore belongs in this method, after the check.
        if (Templates.Exists(Jump))
            return;
        Register(Progress, b => BuildProgress<ProgressTip>(b, 0));
        Register(AutoProgress, b => BuildProgress<AutoDestroyProgressTip>(b, 0));
        Register(Word, BuildWord);
        Register(EffectWord, BuildEffectWord);
        // The two requirement tips share one builder and differ only in the colour of their plate.
        Register(Requirement, b => BuildRequirement(b, UiLook.Paper));
        Register(CarRequirement, b => BuildRequirement(b, UiLook.Gold));
        Register(Normal, BuildNormal);
        Register(CoinNpc, BuildCoinNpc);
        Register(Jump, BuildJump);
        Register(Dialog, BuildDialog);
        Register(Emoji, BuildEmoji);
        Register(CoinCount, BuildCoinCount);
        Register(BattleHp, b => BuildHp(b, withHead: false));
        Register(IdleBossHp, b => BuildHp(b, withHead: true));
        Register(BattleJump, BuildBattleJump);
        Register(Res, BuildRes);
        Register(Withered, BuildWithered);
        // The view's path is derived from its class name, so renaming FloatTipView changes the key
        // it is registered under.
        UiTemplates.RegisterUi(UISystem.PanelPath(nameof(FloatTipView)), BuildView);
    }

    /// <summary>Registers the templates and fills the preload store's tip fields that are still empty.</summary>
    public static void FillPreloadStore()
    {
        EnsureRegistered();
        // A field that is already set keeps its template, so calling this again replaces nothing.
        // Res and Withered are registered above but have no field filled here.
        PreloadResourceData.progressItemPrefab ??= Templates.Get(Progress);
        PreloadResourceData.autoProgressItemPrefab ??= Templates.Get(AutoProgress);
        PreloadResourceData.wordItemPrefab ??= Templates.Get(Word);
        PreloadResourceData.effectWordTipItem ??= Templates.Get(EffectWord);
        PreloadResourceData.requirementItemPrefab ??= Templates.Get(Requirement);
        PreloadResourceData.carRequirementItemPrefab ??= Templates.Get(CarRequirement);
        PreloadResourceData.normalItemPrefab ??= Templates.Get(Normal);
        PreloadResourceData.coinTipItemPrefab ??= Templates.Get(CoinNpc);
        PreloadResourceData.jumpItemPrefab ??= Templates.Get(Jump);
        PreloadResourceData.dialogTipItemPrefab ??= Templates.Get(Dialog);
        PreloadResourceData.emojiItemPrefab ??= Templates.Get(Emoji);
        PreloadResourceData.countItemPrefab ??= Templates.Get(CoinCount);
        PreloadResourceData.battleHpBarItemPrefab ??= Templates.Get(BattleHp);
        PreloadResourceData.idleBossHpBarItemPrefab ??= Templates.Get(IdleBossHp);
        PreloadResourceData.battleJumpItemPrefab ??= Templates.Get(BattleJump);
    }

    /// <summary>
    /// The factory passed last supplies a RectTransform, which the cast of the root's transform
    /// depends on. The root is just a 10 by 10 base at the anchor point; the visible parts are
    /// children that are larger than it and mostly offset from it.
    /// </summary>
    private static void Register(string path, Action<UiBuilder> build) =>
        Templates.Register(path, root =>
        {
            root.Layer = UiBuilder.UiLayer;
            var b = UiBuilder.Wrap((RectTransform)root.Transform);
            b.Size(10, 10);
            build(b);
        }, static () => new RectTransform());

    private static T Tip<T>(UiBuilder b, int hierarchy) where T : FloatBase, new()
    {
        var tip = b.GameObject.AddComponent<T>();
        tip.hierarchy = hierarchy;
        return tip;
    }

    /// <summary>
    /// The Image and the holder sit on the same object, and EmojiTip relies on that when it gets
    /// the Image from its holder. The image starts without a sprite.
    /// </summary>
    private static DynamicTextureHolder Icon(UiBuilder b, string name, float size, float x, float y, out Image image)
    {
        b.Child(name, out var icon, i => i.Pos(x, y).Size(size, size).Image(null, Color.White, raycastTarget: false));
        image = icon.GameObject.GetComponent<Image>()!;
        return icon.GameObject.AddComponent<DynamicTextureHolder>();
    }

    /// <summary>
    /// The outline is decided once, from the colour given here, by weighted brightness: white gives
    /// 1.0 and gets one, pure red gives 0.2126 and would not. A later colour change does not
    /// revisit it, so the white battle value keeps its outline after BattleJumpTip turns it red.
    /// </summary>
    private static Text Label(UiBuilder b, string name, float w, float h, float x, float y, int size, Color color)
    {
        b.Child(name, out var l, t => t.Pos(x, y).Size(w, h).Label("", size, color, bold: true));
        // a light text floats over the world's light and dark floors alike: a dark outline keeps it readable
        if (0.2126f * color.R + 0.7152f * color.G + 0.0722f * color.B > 0.45f)
        {
            var outline = l.GameObject.AddComponent<Outline>();
            outline.EffectColor = new Color(0.08f, 0.06f, 0.04f, 0.95f);
            outline.EffectDistance = new Vector2(3, -3);
        }
        return l.GameObject.GetComponent<Text>()!;
    }

    /// <summary>
    /// The bar is 10 units narrower and lower than its back, which leaves a 5 unit rim all round.
    /// The image field is not on FloatBase, hence the type tests at the end: a further tip type
    /// used as T would compile but needs its own branch to receive its bar.
    /// </summary>
    private static void BuildProgress<T>(UiBuilder b, int hierarchy) where T : FloatBase, new()
    {
        b.Child("Back", back => back.Pos(0, 150).Size(130, 26).Image(UiLook.ButtonSprite, shade, raycastTarget: false));
        b.Child("Bar", out var bar, f => f.Pos(0, 150).Size(120, 16).Image(null, UiLook.Accent, ImageType.Filled, raycastTarget: false));
        var img = bar.GameObject.GetComponent<Image>()!;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0f;
        var tip = Tip<T>(b, hierarchy);
        if (tip is ProgressTip p)
            p._currentBarImg = img;
        else if (tip is AutoDestroyProgressTip a)
            a._currentBarImg = img;
    }

    private static void BuildWord(UiBuilder b)
    {
        var tip = Tip<WordTip>(b, 0);
        tip.wordTxt = Label(b, "Word", 260, 50, 0, 60, 30, Color.White);
        // a standing label's icon (hidden until one is given)
        tip.iconSp = Icon(b, "Icon", 44, 0, 60, out _);
        tip.iconSp.GameObject.SetActive(false);
    }

    /// <summary>
    /// Both backs occupy the same place and are active in the template; EffectWordTip.ShowTip
    /// leaves one on, Effect1 for type 1 and Effect2 for any other value. The label is added after
    /// them so that it draws in front.
    /// </summary>
    private static void BuildEffectWord(UiBuilder b)
    {
        b.Child("Effect1", out var e1, e => e.Pos(0, 180).Size(200, 70).Image(UiLook.PanelSprite, new Color(1f, 0.8f, 0.2f, 0.6f), raycastTarget: false));
        b.Child("Effect2", out var e2, e => e.Pos(0, 180).Size(200, 70).Image(UiLook.PanelSprite, new Color(0.3f, 0.7f, 1f, 0.6f), raycastTarget: false));
        var tip = Tip<EffectWordTip>(b, 1);
        tip.effect1 = e1.GameObject;
        tip.effect2 = e2.GameObject;
        tip.wordTxt = Label(b, "Word", 260, 60, 0, 180, 40, Color.White);
    }

    private static void BuildRequirement(UiBuilder b, Color back)
    {
        b.Group(0f, interactable: false, blocksRaycasts: false);
        b.Child("Body", out var body, x => x.Pos(0, 190).Size(150, 96).Image(UiLook.PanelSprite, back, raycastTarget: false));
        var tip = Tip<RequirementTip>(b, 0);
        tip.canvasGroup = b.GameObject.GetComponent<CanvasGroup>();
        tip.spHolder = Icon(body, "Icon", 72, -28, 0, out _);
        tip.countTxt = Label(body, "Count", 70, 60, 42, 0, 34, UiLook.Ink);
        // The pulse starts disabled. FloatBase.ShowTip enables it when the anchor is on screen,
        // while a tip that was switched off outside the screen and comes back has it disabled
        // again.
        body.GameObject.AddComponent<TipPulse>().Enabled = false;
        tip.currentAnimator = body.GameObject.GetComponent<TipPulse>();
    }

    private static void BuildNormal(UiBuilder b)
    {
        var tip = Tip<NormalTip>(b, 0);
        tip.sp = Icon(b, "Sprite", 64, 0, 180, out _);
    }

    /// <summary>
    /// The click area has to receive pointer input, unlike the images built with raycastTarget off.
    /// CoinNpcTip adds its listener to this button in OnInit.
    /// </summary>
    private static void BuildCoinNpc(UiBuilder b)
    {
        b.Child("Click", out var click, c => c.Pos(0, 200).Size(220, 90).Button(null, null, UiLook.Gold));
        var tip = Tip<CoinNpcTip>(b, 0);
        tip.click = click.GameObject.GetComponent<Button>();
        tip.countTxt = Label(click, "Count", 200, 50, 0, 14, 34, UiLook.Ink);
        click.Child("Diamond", out var diamond, d => d.Pos(0, -24).Size(200, 36));
        // The diamond row is an object of its own, so RefreshCountTxt can switch it off whole when
        // fewer than 1 extra diamond is offered.
        tip.diamondNode = diamond.GameObject;
        tip.countDiamondTxt = Label(diamond, "Count", 200, 36, 0, 0, 26, UiLook.Sky);
    }

    private static void BuildJump(UiBuilder b)
    {
        b.Group(0f, interactable: false, blocksRaycasts: false);
        b.Child("Node", out var node, n => n.Pos(0, -60).Size(200, 60));
        var tip = Tip<JumpTip>(b, 2);
        tip.canvasGroup = b.GameObject.GetComponent<CanvasGroup>();
        tip.node = node.Rect;
        tip.iconSp = Icon(node, "Icon", 48, -60, 0, out _);
        tip.countTxt = Label(node, "Count", 150, 56, 30, 0, 38, UiLook.Gold);
    }

    /// <summary>
    /// DialogTip finds its CanvasGroup with GetComponent on its own object, so the group must stay
    /// on the root; on a child it would not be found and the bubble would not fade.
    /// </summary>
    private static void BuildDialog(UiBuilder b)
    {
        b.Group(0f, interactable: false, blocksRaycasts: false);
        b.Child("Bg", out var bg, x => x.Pos(0, 210).Size(320, 80).Image(UiLook.PanelSprite, UiLook.Paper, raycastTarget: false));
        var tip = Tip<DialogTip>(b, 1);
        tip.bg = bg.Rect;
        tip.contentTxt = Label(bg, "Content", 300, 70, 0, 0, 28, UiLook.Ink);
    }

    private static void BuildEmoji(UiBuilder b)
    {
        var tip = Tip<EmojiTip>(b, 1);
        tip.sp = Icon(b, "Sp", 80, 60, 200, out var image);
        // There is no group here: EmojiTip fades the image's own alpha, so the image itself has to
        // start clear.
        image.Color = Color.White with { A = 0f };
    }

    private static void BuildCoinCount(UiBuilder b)
    {
        var tip = Tip<CoinCountTip>(b, 0);
        tip.countTxt = Label(b, "Count", 160, 40, 0, 50, 28, UiLook.Gold);
    }

    /// <summary>
    /// Virtual is added before Hp and has the same size, so the health fill covers it and gold
    /// shows only where the trail's fill reaches further.
    /// </summary>
    private static void BuildHp(UiBuilder b, bool withHead)
    {
        b.Child("Frame", out var frame, f => f.Pos(0, 170).Size(140, 22).Image(UiLook.ButtonSprite, shade, raycastTarget: false));
        frame.Child("Virtual", out var trail, t => t.Size(130, 14).Image(null, UiLook.Gold, ImageType.Filled, raycastTarget: false));
        frame.Child("Hp", out var hp, t => t.Size(130, 14).Image(null, UiLook.Danger, ImageType.Filled, raycastTarget: false));
        var tip = Tip<HpBarTip>(b, 0);
        tip.frame = frame.Rect;
        tip.hpBar = hp.GameObject.GetComponent<Image>();
        tip.virtualHpBar = trail.GameObject.GetComponent<Image>();
        tip.hpBar!.FillMethod = FillMethod.Horizontal;
        tip.virtualHpBar!.FillMethod = FillMethod.Horizontal;
        // the fighter's name over its bar (the street fight names both fighters; the floor's boss bar shows none)
        // at 32 units the name reads at a phone's width and in a small desktop window alike (24 was a 6-pixel line
        // in a 1280 x 720 screen's window); a long one shrinks to its box
        // the name stands on a dark plate of its own: over a light awning a thin glyph ("你") kept too little of its outline
        b.Child("NamePlate", out var plate, p => p.Pos(0, 206).Size(260, 44).Image(UiLook.ButtonSprite, NamePlateColor, raycastTarget: false).Active(false));
        // The plate is switched off in the template and the name starts empty, so a bar that is
        // given no name shows neither.
        tip.namePlate = plate.Rect;
        tip.nameText = Label(b, "Name", 260, 44, 0, 206, 32, Color.White);
        // Best fit picks a size from 20 to 32. The maximum equals the label's own size, so a short
        // name does not grow, and a long one shrinks no further than 20.
        tip.nameText.ResizeTextForBestFit = true;
        tip.nameText.ResizeTextMinSize = 20;
        tip.nameText.ResizeTextMaxSize = 32;
        // headIcon is assigned only for the boss bar. The icon spans x -110 to -70 and so ends
        // exactly at the left edge of the 140 wide frame.
        if (withHead)
            tip.headIcon = Icon(frame, "Head", 40, -90, 0, out _);
    }

    /// <summary>
    /// The tip moves Node and not the root, because FloatBase.Place rewrites the root's position on
    /// each update. Node's starting y of 0 is what BattleJumpTip records as its origin: in a 1 s
    /// rise, at 1/6 s it stands at y 38 with alpha 0.5.
    /// </summary>
    private static void BuildBattleJump(UiBuilder b)
    {
        b.Group(0f, interactable: false, blocksRaycasts: false);
        b.Child("Node", out var node, n => n.Pos(0, 0).Size(240, 100));
        var tip = Tip<BattleJumpTip>(b, 2);
        tip.canvasGroup = b.GameObject.GetComponent<CanvasGroup>();
        tip.node = node.Rect;
        tip.valueTxt = Label(node, "Value", 240, 50, 0, 20, 40, Color.White);
        tip.tipTxt = Label(node, "Tip", 240, 40, 0, -26, 28, Color.White);
    }

    private static void BuildRes(UiBuilder b)
    {
        var tip = Tip<ResTip>(b, 0);
        b.Child("Coin", out var coin, c => c.Pos(-50, 60).Size(40, 40).Image(UiLook.BadgeSprite, UiLook.Gold, raycastTarget: false));
        tip.coinNode = coin.GameObject;
        tip.countTxt = Label(b, "Count", 140, 40, 20, 60, 28, UiLook.Gold);
    }

    /// <summary>
    /// The mark itself is not handed to the tip. Only the group is, at alpha 0, so the mark stays
    /// unseen until that alpha is raised.
    /// </summary>
    private static void BuildWithered(UiBuilder b)
    {
        b.Group(0f, interactable: false, blocksRaycasts: false);
        b.Child("Mark", m => m.Pos(0, 160).Size(48, 48).Badge("!", UiLook.Muted, 30));
        var tip = Tip<WitheredTip>(b, 0);
        tip.canvasGroup = b.GameObject.GetComponent<CanvasGroup>();
    }

    private static void BuildView(UiBuilder b)
    {
        b.Stretch().Canvas(-10);
        // The layers come first and in ascending order, so a layer's name and child index both
        // equal the hierarchy number it serves, and higher layers draw in front. A child added
        // before this loop would shift the indices. The invariant culture keeps the names plain
        // digits.
        for (var i = 0; i < LayerCount; i++)
            b.Child(i.ToString(System.Globalization.CultureInfo.InvariantCulture), l => l.Stretch());
        // Added after the layers, so whatever is put under it draws in front of the tips.
        b.Child("FlyNode", out var fly, f => f.Stretch());
        var view = b.GameObject.AddComponent<FloatTipView>();
        view.flyNode = fly.Rect;
    }
}
