using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using Garrow.Engine.World;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace IdleGarrow.Shop;

/// <summary>
/// The furniture panel's template at "UI/Prefab/FloatView" in the shared look, and its two effects (the upgrade
/// burst under the button and the star burst on the progress bar) as self-removing UI templates.
/// </summary>
public static class FloatViewTemplate
{
    public const string UpgradeEffectPath = "Assets/Game/BriskenHollow/Particles/UI_Furniture_Upgrade";

    public static string Path => UISystem.PanelPath(nameof(FloatView));

    private static readonly Color cardColor = new(0.16f, 0.24f, 0.36f, 0.94f);
    private static readonly Color light = new(0.96f, 0.94f, 0.88f, 1f);

    // the buy buttons' green, dark enough for their white price to read at 5:1
    private static readonly Color buyGreen = new(0.12f, 0.48f, 0.26f, 1f);

    public static void EnsureRegistered()
    {
        if (!Templates.Exists(Path))
            UiTemplates.RegisterUi(Path, Build);
        EnsureEffects();
    }

    /// <summary>The effects: a fading, growing ring that removes itself; also the scene's open-box burst.</summary>
    public static void EnsureEffects()
    {
        if (!Templates.Exists(FloatView.StarEffectPath))
            UiTemplates.RegisterUi(FloatView.StarEffectPath, b => Burst(b, UiLook.Gold, 120));
        if (!Templates.Exists(UpgradeEffectPath))
            UiTemplates.RegisterUi(UpgradeEffectPath, b => Burst(b, new Color(1f, 1f, 1f, 0.8f), 200));
        if (!Templates.Exists(FurniturePartController.OpenBoxEffect))
            Templates.Register(FurniturePartController.OpenBoxEffect, static root =>
            {
                var r = root.AddComponent<SpriteRenderer>();
                r.Sprite = ShapeTextures.Circle(32);
                r.Color = new Color(1f, 0.9f, 0.45f, 0.85f);
                r.SortingOrder = 40;
                root.AddComponent<SelfRemovingBurst>();
            });
    }

    private static void Burst(UiBuilder b, Color color, float size)
    {
        b.Size(size, size).Image(UiLook.BadgeSprite, color, raycastTarget: false);
        b.GameObject.AddComponent<SelfRemovingBurst>();
    }

    private static void Build(UiBuilder b)
    {
        // the panel covers the screen; only the cards take taps
        b.Stretch().Canvas(300);

        // ---- upgrade card
        b.Child("UpgradePanel", out var up, u => u.Anchor(TextAnchor.LowerLeft).Pivot(0.5f, 0).Size(720, 470).Active(false));
        up.Child(FloatView.BanClickDownName, c => c.Stretch().Panel(cardColor));
        up.Child("Data", out var upData, d => d.Stretch(24, 24, 24, 24));
        upData.Child("TypeIcon", out var typeIcon, i => i.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).Pos(0, 0).Size(72, 72).Image(null, Color.White, raycastTarget: false));
        typeIcon.GameObject.GetComponent<Image>()!.PreserveAspect = true;
        upData.Child("Name", out var upName, n => n.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).Pos(86, 0).Size(380, 72).Label("", 40, light, TextAnchor.MiddleLeft, bold: true));
        upData.Child("Level", out var level, n => n.Anchor(TextAnchor.UpperRight).Pivot(1, 1).Pos(0, 0).Size(200, 72).Label("", 40, UiLook.Gold, TextAnchor.MiddleRight, bold: true));
        upData.Child("IconBg", out var upIconBg, i => i.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).Pos(0, -86).Size(150, 150).Image(UiLook.BadgeSprite, UiLook.Muted, raycastTarget: false));
        upIconBg.Child("Icon", out var upIcon, i => i.Stretch(18, 18, 18, 18).Image(null, Color.White, raycastTarget: false));
        upData.Child("Stars", out var starRow, s => s.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).Pos(170, -86).Size(480, 64));
        var starItems = new StarItem[5];
        for (var i = 0; i < starItems.Length; i++)
        {
            starRow.Child("Star" + i, out var slot, s => s.Anchor(TextAnchor.MiddleLeft).Pivot(0, 0.5f).Pos(i * 72, 0).Size(64, 64));
            slot.Child("Close", out var close, c => c.Stretch().Image(UiLook.BadgeSprite, new Color(0.3f, 0.34f, 0.42f, 1f), raycastTarget: false));
            slot.Child("Open", out var open, o => o.Stretch().Image(null, Color.White, raycastTarget: false));
            var star = slot.GameObject.AddComponent<StarItem>();
            star.openGo = open.GameObject;
            star.closeGo = close.GameObject;
            star.starHolder = open.GameObject.AddComponent<DynamicTextureHolder>();
            starItems[i] = star;
        }
        upData.Child("Progress", out var progress, p => p.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).Pos(170, -166).Size(400, 34).ProgressBar(0, out _, UiLook.Gold));
        progress.Child("L", out var progressL, l => l.Anchor(TextAnchor.MiddleLeft).Size(0, 0));
        progress.Child("R", out var progressR, r => r.Anchor(TextAnchor.MiddleRight).Size(0, 0));
        progress.Child("EffectNode", out var effectNode, e => e.Anchor(TextAnchor.MiddleCenter).Size(0, 0));
        progress.Child("FullNode", out var fullNode, e => e.Stretch());
        progress.Child("Full", out var full, f => f.Stretch().Image(UiLook.ButtonSprite, UiLook.Gold, raycastTarget: false).Active(false));
        upData.Child("ProgressIcon", out var progressIcon, i => i.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).Pos(584, -150).Size(64, 64).Image(null, Color.White, raycastTarget: false));
        // what each product brings, in coin: the coin before the number says so
        upData.Child("ProfitCoin", out var profitCoin, c => c.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).Pos(170, -217).Size(44, 44).Image(null, Color.White, raycastTarget: false));
        var profitCoinHolder = profitCoin.GameObject.AddComponent<DynamicTextureHolder>();
        profitCoinHolder.ResetAdapter();
        UiUtils.SetSprite(profitCoinHolder, CurrencyMarks.IconNames[1]);
        upData.Child("Profit", out var profit, p => p.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).Pos(222, -214).Size(188, 50).Label("", 34, light, TextAnchor.MiddleLeft));
        upData.Child("Time", out var time, p => p.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).Pos(420, -214).Size(250, 50).Label("", 34, light, TextAnchor.MiddleLeft));
        // the line under the portrait, as wide as the room left of the profit row: "Gear +250%" reads on one line
        upData.Child("EquipmentProfit", out var equipProfit, p => p.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).Pos(-8, -246).Size(170, 40).Label("", 26, UiLook.Gold));
        upData.Child("UpgradeButton", out var upButtonNode, n => n.Anchor(TextAnchor.LowerRight).Pivot(1, 0).Pos(0, 0).Size(380, 120).Image(UiLook.ButtonSprite, buyGreen));
        upButtonNode.Child("ResValue", out var resValue, r => r.Stretch());
        CoinIcon(resValue, 56, 64);
        resValue.Child("Price", out var upPrice, p => p.Stretch(100, 0, 16, 0).Label("", 44, Color.White, TextAnchor.MiddleCenter, bold: true));
        upButtonNode.Child("MaxText", out var maxText, m => m.Stretch().Label("MAX", 48, Color.White, bold: true).Active(false));
        upButtonNode.Child("RedPoint", out var upRed, r => r.Anchor(TextAnchor.UpperRight).Pos(-8, -8).Size(36, 36).Badge("", UiLook.Danger).Active(false));
        upData.Child("DetailButton", out var detail, d => d.Anchor(TextAnchor.LowerLeft).Pivot(0, 0).Pos(0, 0).Size(150, 96).Button(null, "i", UiLook.Sky, 44));
        var upgradeButton = upButtonNode.GameObject.AddComponent<LongPressCustomButton>();
        upgradeButton.TargetGraphic = upButtonNode.GameObject.GetComponent<Graphic>();
        upgradeButton.waitTime = 0.4f;
        upgradeButton.loopTime = 0.12f;

        // ---- unlock card
        b.Child("UnlockPanel", out var un, u => u.Anchor(TextAnchor.LowerLeft).Pivot(0.5f, 0).Size(600, 420).Active(false));
        un.Child(FloatView.BanClickDownName, c => c.Stretch().Panel(cardColor));
        un.Child("Data", out var unData, d => d.Stretch(24, 24, 24, 24));
        unData.Child("Name", out var unName, n => n.Anchor(TextAnchor.UpperCenter).Pivot(0.5f, 1).Pos(0, 0).Size(540, 64).Label("", 40, light, bold: true));
        unData.Child("IconBg", out var unIconBg, i => i.Anchor(TextAnchor.UpperCenter).Pivot(0.5f, 1).Pos(0, -70).Size(140, 140).Image(UiLook.BadgeSprite, UiLook.Muted, raycastTarget: false));
        unIconBg.Child("Icon", out var unIcon, i => i.Stretch(16, 16, 16, 16).Image(null, Color.White, raycastTarget: false));
        unData.Child("Condition", out var condition, c => c.Anchor(TextAnchor.UpperCenter).Pivot(0.5f, 1).Pos(0, -214).Size(540, 44).Label("", 30, UiLook.Gold));
        var conditionButton = condition.GameObject.AddComponent<Button>();
        conditionButton.Interactable = false;
        unData.Child("UnlockButton", out var unButton, n => n.Anchor(TextAnchor.LowerCenter).Pivot(0.5f, 0).Pos(0, 0).Size(400, 110).Button(null, null, buyGreen));
        CoinIcon(unButton, 56, 60);
        unButton.Child("Price", out var unPrice, p => p.Stretch(96, 0, 16, 0).Label("", 44, Color.White, TextAnchor.MiddleCenter, bold: true));
        unButton.Child("RedPoint", out var unRed, r => r.Anchor(TextAnchor.UpperRight).Pos(-8, -8).Size(36, 36).Badge("", UiLook.Danger).Active(false));

        // ---- toasts, top of the screen
        b.Child("Toasts", out var toasts, t => t.Anchor(TextAnchor.UpperCenter).Pivot(0.5f, 1).Pos(0, -FloatView.ToastsTop).Size(700, 300));
        var toastGo = new GameObject[3];
        var toastText = new Text[3];
        for (var i = 0; i < 3; i++)
        {
            toasts.Child("ExReward" + (i + 1), out var toast, t => t.Anchor(TextAnchor.UpperCenter).Pivot(0.5f, 1).Pos(0, -i * 96).Size(620, 84).Panel(new Color(0.1f, 0.14f, 0.2f, 0.85f)).Active(false));
            toast.Child("Text", out var text, t => t.Stretch(12, 0, 12, 0).Label("", 36, UiLook.Gold, bold: true));
            toast.GameObject.GetComponent<Image>()!.RaycastTarget = false;
            toastGo[i] = toast.GameObject;
            toastText[i] = text.GameObject.GetComponent<Text>()!;
        }

        var view = b.GameObject.AddComponent<FloatView>();
        view.hideOnClose = true;
        view.playVisualEffectOnOpen = false;
        view.playVisualEffectOnClose = false;
        view.upgradePanelRect = up.Rect;
        view.upgradeDataPanelRect = upData.Rect;
        view.upgradeNameText = upName.GameObject.GetComponent<Text>();
        view.levelText = level.GameObject.GetComponent<Text>();
        view.typeIconHolder = typeIcon.GameObject.AddComponent<DynamicTextureHolder>();
        view.upgradeIconBgHolder = upIconBg.GameObject.AddComponent<DynamicTextureHolder>();
        view.upgradeIconHolder = upIcon.GameObject.AddComponent<DynamicTextureHolder>();
        view.stars = starItems;
        view.progressGo = progress.GameObject;
        view.progressImage = progress.GameObject.Transform.Find("Fill")?.GameObject.GetComponent<Image>();
        view.progressL = progressL.Rect;
        view.progressR = progressR.Rect;
        view.effectNode = effectNode.Rect;
        view.progressFullNode = fullNode.Rect;
        view.progressFull = full.GameObject;
        view.progressIcon = progressIcon.GameObject;
        view.progressIconHolder = progressIcon.GameObject.AddComponent<DynamicTextureHolder>();
        view.profitText = profit.GameObject.GetComponent<Text>();
        view.profitCoin = profitCoin.GameObject;
        view.upgradeTimeText = time.GameObject.GetComponent<Text>();
        view.equipmentProfitText = equipProfit.GameObject.GetComponent<Text>();
        view.upgradeButton = upgradeButton;
        view.upgradeEff = UpgradeEffectPath;
        view.upgradePriceText = PriceInk.Outlined(upPrice.GameObject.GetComponent<Text>()!);
        view.upgradePriceText!.SupportRichText = true;
        view.resValueGo = resValue.GameObject;
        view.maxTextGo = maxText.GameObject;
        view.upgradeRedPoint = upRed.GameObject;
        view.detailButton = detail.GameObject.GetComponent<Button>();

        view.unlockPanelRect = un.Rect;
        view.unlockDataPanelRect = unData.Rect;
        view.unlockNameText = unName.GameObject.GetComponent<Text>();
        view.unlockIconBgHolder = unIconBg.GameObject.AddComponent<DynamicTextureHolder>();
        view.unlockIconHolder = unIcon.GameObject.AddComponent<DynamicTextureHolder>();
        view.textUnlock = condition.GameObject.GetComponent<Text>();
        view.textUnlockButton = conditionButton;
        view.unlockButton = unButton.GameObject.GetComponent<Button>();
        view.unlockPriceText = PriceInk.Outlined(unPrice.GameObject.GetComponent<Text>()!);
        view.unlockPriceText!.SupportRichText = true;
        view.unlockRedPoint = unRed.GameObject;

        view.exReward1Go = toastGo[0];
        view.exReward1Text = toastText[0];
        view.exReward2Go = toastGo[1];
        view.exReward2Text = toastText[1];
        view.exReward3Go = toastGo[2];
        view.exReward3Text = toastText[2];

        view.showUpgradeAni = new CardAnimation(up.GameObject, true);
        view.hideUpgradeAni = new CardAnimation(up.GameObject, false);
        view.showUnlockAni = new CardAnimation(un.GameObject, true);
        view.hideUnlockAni = new CardAnimation(un.GameObject, false);
    }

    // the price's coin: the coin icon the resource bar shows, so the number reads as coin
    private static void CoinIcon(UiBuilder parent, float x, float size)
    {
        parent.Child("Coin", out var coin, c => c.Anchor(TextAnchor.MiddleLeft).Pos(x, 0).Size(size, size).Image(null, Color.White, raycastTarget: false));
        var holder = coin.GameObject.AddComponent<DynamicTextureHolder>();
        holder.ResetAdapter();
        UiUtils.SetSprite(holder, CurrencyMarks.IconNames[1]);
    }
}

/// <summary>A burst that grows and fades over half a second, then removes its object.</summary>
public sealed class SelfRemovingBurst : Component
{
    public float seconds = 0.5f;

    /// <summary>Given back to the object pool at its end instead of destroyed (a burst taken from the pool).</summary>
    public bool pooled;

    private float elapsed;

    protected override void OnEnable() => elapsed = 0f;

    protected override void Update()
    {
        elapsed += EngineTime.UnscaledDeltaTime;
        var t = Math.Clamp(elapsed / seconds, 0f, 1f);
        var s = 0.6f + 0.8f * t;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (GetComponent<Image>() is { } img)
            img.Color = img.Color with { A = 1f - t };
        else if (GetComponent<SpriteRenderer>() is { } r)
            r.Color = r.Color with { A = 1f - t };
        if (t < 1f)
            return;
        if (pooled)
            UiUtils.SetFreeObject(GameObject);
        else
            Destroy(GameObject);
    }
}
