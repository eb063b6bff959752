using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Input;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using Garrow.Engine.World;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>The furniture panel's data; the panel does not read it.</summary>
public sealed class FloatViewData : BasePanelData
{
    public int furnitureId;
}

/// <summary>One star slot of the upgrade card: the lit star, the empty star and the sprite of its colour group.</summary>
public sealed class StarItem : Component
{
    public GameObject? openGo;
    public GameObject? closeGo;
    public DynamicTextureHolder? starHolder;

    /// <summary>The colour group last set (the sprite is "xing" + (group + 2)).</summary>
    public int ColorGroup { get; private set; } = int.MinValue;

    public void SetStarColor(int group)
    {
        ColorGroup = group;
        var name = "xing" + (group + 2).ToString(CultureInfo.InvariantCulture);
        // groups past the sheet's stars keep the brightest one
        if (GameUtils.GetImageAtlas(name) is null)
            name = "xing4";
        UiUtils.SetSprite(starHolder, name);
    }

    /// <summary>A short pop of the lit star.</summary>
    public void PlayShowStar()
    {
        if (openGo is { Transform.ChildCount: > 0 } && openGo.Transform.GetChild(0) is { } first)
            first.LocalScale = new Vector3(1.4f, 1.4f, 1f);
        else if (openGo is not null)
            openGo.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
    }
}

/// <summary>
/// The panel floating over the focused furniture piece: the unlock card of a locked piece (name, icon, price, the
/// craft-level condition, unlock button) or the upgrade card of a bought one (name, level, profit, seconds per product,
/// price, stars and the progress to the next star, the equipment's bonus, a press-and-hold upgrade). The card
/// follows its piece while shown. Up to three toasts tell what a level-up brought.
/// </summary>
public sealed class FloatView : AbstractBasePanel
{
    public const string BanClickDownName = "BanClickDown";
    public const string WhitePrice = "FFFFFF";
    // the red of every short price: with the price's black outline it reads on the green and the greyed button
    public const string RedPrice = PriceInk.ShortHex;
    public const string StarEffectPath = "Assets/Game/BriskenHollow/Particles/UI_Furniture_Exp";
    public const string UpgradeSound = "SFX_Common_UI_FurnitureUpgrade";
    public const float ToastSeconds = 3f;
    public static readonly Vector3 UpgradeOffset = new(0, 1, 0);
    public static readonly Vector3 UnlockOffset = new(0, 1.5f, 0);

    // unlock card
    public RectTransform? unlockPanelRect;
    public RectTransform? unlockDataPanelRect;
    public Text? unlockNameText;
    public Text? unlockPriceText;
    public Button? unlockButton;
    public DynamicTextureHolder? unlockIconBgHolder;
    public DynamicTextureHolder? unlockIconHolder;
    public GameObject? unlockRedPoint;
    public Text? textUnlock;
    public Button? textUnlockButton;

    // upgrade card
    public RectTransform? upgradePanelRect;
    public RectTransform? upgradeDataPanelRect;
    public Text? upgradeNameText;
    public StarItem[] stars = [];
    public Text? upgradePriceText;
    public Text? upgradeTimeText;
    public LongPressCustomButton? upgradeButton;
    public string? upgradeEff;
    public GameObject? upgradeRedPoint;
    public Text? profitText;
    /// <summary>The coin before the profit per product (code-made template; the profit reads as coin).</summary>
    public GameObject? profitCoin;
    public Text? levelText;
    public GameObject? maxTextGo;
    public GameObject? resValueGo;
    public DynamicTextureHolder? upgradeIconBgHolder;
    public DynamicTextureHolder? upgradeIconHolder;
    public Text? equipmentProfitText;

    // star progress
    public GameObject? progressGo;
    public Image? progressImage;
    public GameObject? progressIcon;
    public RectTransform? progressL;
    public RectTransform? progressR;
    public RectTransform? effectNode;
    public RectTransform? progressFullNode;
    public DynamicTextureHolder? progressIconHolder;
    public GameObject? progressFull;

    public GameObject? exReward1Go;
    public Text? exReward1Text;
    public GameObject? exReward2Go;
    public Text? exReward2Text;
    public GameObject? exReward3Go;
    public Text? exReward3Text;
    public DynamicTextureHolder? typeIconHolder;
    public Button? detailButton;

    public CardAnimation? showUnlockAni;
    public CardAnimation? hideUnlockAni;
    public CardAnimation? showUpgradeAni;
    public CardAnimation? hideUpgradeAni;

    /// <summary>The piece the cards stand over while shown; they follow it when the camera moves (drag, wheel, glide).</summary>
    private Transform? target;

    private string currentFurnitureId = "";
    private FurnitureDataT? currentFurnitureData;
    public readonly Queue<FurnitureExRewardType> unlockTips = new();
    public int currentStar;
    private string starRewardSp = "";
    private bool showPanel;
    private float timer1, timer2, timer3;
    private readonly List<IUnRegister> registrations = new();
    private readonly List<RaycastResult> downHits = new();
    private PointerEventData? downProbe;

    /// <summary>The equipment worn in a slot (its template id and base profit), or null: the container's crafting answers.</summary>
    private (string TempId, double BaseProfit)? WornEquipment(int slot) => Equipment.EquipmentFormulas.Worn(GetArchitecture(), slot);

    /// <summary>The current craft level of the equipment record; 0 without one.</summary>
    private int CraftLevel() => Equipment.EquipmentFormulas.CraftLevel(GetArchitecture());

    /// <summary>The guide model that runs in the panel's container, or None.</summary>
    private Progress.EGuideModel CurrentGuideModel() => GetSystem<Progress.GuideManager>(autoCreate: false)?.CurModel ?? Progress.EGuideModel.None;

    public string CurrentFurnitureId => currentFurnitureId;

    private IShopEconomy Economy => ShopEconomy.For(GetArchitecture());

    protected override void Awake()
    {
        var arch = GetArchitecture();
        registrations.Add(arch.RegisterEvent<CoinChangeEvent>(_ => RefreshCurrent()));
        registrations.Add(arch.RegisterEvent<BounsChangeEvent>(_ => RefreshCurrent()));
        registrations.Add(arch.RegisterEvent<EquipEquipmentEvent>(_ => RefreshCurrent()));
        registrations.Add(arch.RegisterEvent<DisEquipEquipmentEvent>(_ => RefreshCurrent()));
        registrations.Add(arch.RegisterEvent<RefreshFloatUIEvent>(OnUpgrade));
        registrations.Add(arch.RegisterEvent<FloatUIExRewardEvent>(OnGetExReward));
        registrations.Add(arch.RegisterEvent<FurnitureUpgradeStarEvent>(_ => OnFurnitureUpgradeStar()));
        registrations.Add(arch.RegisterEvent<IdleEventFinishEvent>(_ => HidePanel()));
        registrations.Add(arch.RegisterEvent<UpdateEvent>(_ => OnCheckClickDown()));
        unlockButton?.OnClick.AddListener(OnClickUnlock);
        upgradeButton?.OnPress.AddListener(OnClickUpgrade);
        detailButton?.OnClick.AddListener(OnClickDetail);
        textUnlockButton?.OnClick.AddListener(OnClickTextLock);
        starRewardSp = StarRewardSprite();
        if (starRewardSp.Length > 0)
            UiUtils.SetSprite(progressIconHolder, starRewardSp);
        FloatViewTemplate.EnsureEffects();
    }

    protected override void OnDestroy()
    {
        foreach (var r in registrations)
            r.UnRegister();
        registrations.Clear();
    }

    private string StarRewardSprite()
    {
        try
        {
            var text = ShopTables.Of(GetArchitecture()).Level(Economy.CurrentLevelId)?.starReward;
            if (string.IsNullOrEmpty(text))
                return "";
            var item = GameUtils.FullCommonItemData(text);
            return GameUtils.ConvertCommonDataToItemGetInfo(item.type, item.id).iconSp ?? "";
        }
        catch (Exception e)
        {
            LogWarning("star reward icon: " + e.Message);
            return "";
        }
    }

    public override void InitWithPanelData(BasePanelData? data) => HidePanel();

    /// <summary>Opens the card of a piece over it.</summary>
    public void ShowPanel(string id)
    {
        exReward1Go?.SetActive(false);
        exReward2Go?.SetActive(false);
        Refresh(id, true);
        if (currentFurnitureData is not { } record)
            return;
        target = SceneFurnituresController.Of(GetArchitecture())?.GetFurnitureController(id)?.Transform;
        if (record.Level > 0)
        {
            hideUnlockAni?.Play();
            showUpgradeAni?.Play();
        }
        else
        {
            showUnlockAni?.Play();
            hideUpgradeAni?.Play();
        }
        PlaceCards();
        // outside a guide the view may move: a card with no room above its piece has the camera make it
        if (!cardAbove && target is not null && !ScenePlaces.IsGuide(GetArchitecture()))
            CameraController.Of(GetArchitecture())?.FrameCard(target.Position);
    }

    /// <summary>Whether the shown card stood above its piece at its last placing.</summary>
    private bool cardAbove = true;

    protected override void LateUpdate() => PlaceCards();

    /// <summary>Puts the shown card over its piece (the piece's position plus the card's offset), kept inside the screen sideways.</summary>
    public void PlaceCards()
    {
        if (target is null || target.GameObject.IsDestroyed || Camera.Main is not { } cam || Transform is not RectTransform root)
            return;
        Place(upgradePanelRect, UpgradeOffset);
        Place(unlockPanelRect, UnlockOffset);
        PlaceToasts(root);

        void Place(RectTransform? card, Vector3 offset)
        {
            if (card is null || !card.GameObject.ActiveSelf)
                return;
            var screen = cam.WorldToScreenPoint(target.Position + offset);
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(root, screen, null, out var local))
                return;
            // the card's anchor is the root's lower-left corner
            var size = root.Rect;
            var p = local - new Vector2(size.X, size.Y);
            var half = card.SizeDelta.X * 0.5f + 12f;
            p.X = size.Width <= half * 2 ? size.Width * 0.5f : Math.Clamp(p.X, half, size.Width - half);
            p.Y = KeepOffBands(p.Y, p.X, card.SizeDelta, size.Height, cam, root);
            // an unchanged place leaves the card's graphics as they are
            if (Vector2.DistanceSquared(card.AnchoredPosition, p) > 0.01f)
                card.AnchoredPosition = p;
        }
    }

    /// <summary>The top of the toasts' column under the top of the screen (panel units) while it clears the card.</summary>
    public const float ToastsTop = 520f;

    /// <summary>
    /// Keeps the level-up toasts off the shown card: they tell what the upgrade just brought while the player keeps
    /// pressing its button, so where the card reaches their place they stand just under it, or just over it when
    /// the room under it is short.
    /// </summary>
    private void PlaceToasts(RectTransform root)
    {
        if (exReward1Go?.Transform.Parent is not RectTransform column)
            return;
        var card = upgradePanelRect is { GameObject.ActiveSelf: true } ? upgradePanelRect
            : unlockPanelRect is { GameObject.ActiveSelf: true } ? unlockPanelRect : null;
        var size = root.Rect;
        var height = column.SizeDelta.Y;
        // the column's top, measured from the screen's bottom like the card's lower edge
        var columnTop = size.Height - ToastsTop;
        if (card is not null)
        {
            var cardBottom = card.AnchoredPosition.Y;
            var cardTop = cardBottom + card.SizeDelta.Y;
            var across = MathF.Min(card.AnchoredPosition.X + card.SizeDelta.X * 0.5f, size.Width * 0.5f + column.SizeDelta.X * 0.5f)
                - MathF.Max(card.AnchoredPosition.X - card.SizeDelta.X * 0.5f, size.Width * 0.5f - column.SizeDelta.X * 0.5f);
            if (across > 0 && columnTop > cardBottom && columnTop - height < cardTop)
            {
                var touch = CameraController.Of(GetArchitecture())?.Touch;
                var floor = size.Height * (touch?.CoveredBottom ?? 0f) + CardMargin;
                var ceiling = size.Height * (1f - (touch?.CoveredTop ?? 0f)) - CardMargin;
                var under = cardBottom - CardMargin;
                var over = cardTop + CardMargin + height;
                columnTop = under - height >= floor || over > ceiling ? under : over;
            }
        }
        var p = new Vector2(0, columnTop - size.Height);
        if (Vector2.DistanceSquared(column.AnchoredPosition, p) > 0.01f)
            column.AnchoredPosition = p;
    }

    /// <summary>
    /// The card's lower edge (panel units from the bottom) kept off the bands the standing views cover. Above its
    /// piece when it fits under the top band (the coin counter the upgrade spends from); else the nearest height
    /// below that covers no other piece (the row under a top-row piece stays in view while the player buys), and
    /// only when no height is free, the one that covers the least of them (its own piece weighs most of all).
    /// </summary>
    private float KeepOffBands(float bottom, float centreX, Vector2 card, float rootHeight, Camera cam, RectTransform root)
    {
        var touch = CameraController.Of(GetArchitecture())?.Touch;
        var top = rootHeight * (1f - (touch?.CoveredTop ?? 0f)) - CardMargin;
        var floor = rootHeight * (touch?.CoveredBottom ?? 0f) + CardMargin;
        cardAbove = bottom + card.Y <= top || target is null;
        if (cardAbove || target is not { } mine)
            return bottom;
        var highest = top - card.Y;
        if (highest <= floor)
            return floor;
        var pieces = SceneFurnituresController.Of(GetArchitecture())?.furnitures;
        var count = Math.Min(pieces?.Count ?? 0, MaxPieces);
        Span<PieceArea> areas = stackalloc PieceArea[count + 1];
        var own = -1;
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            if (pieces![i] is not { } piece || !piece.GameObject.ActiveInHierarchy || !TryPieceArea(piece.Transform.Position, cam, root, out var area))
                continue;
            if (ReferenceEquals(piece.Transform, mine))
                own = n;
            areas[n++] = area;
        }
        if (own < 0 && TryPieceArea(mine.Position, cam, root, out var targetArea))
        {
            own = n;
            areas[n++] = targetArea;
        }
        areas = areas[..n];
        // from just under the piece (or the top band) downward, then the rest upward: the first free height wins
        var start = own >= 0 ? MathF.Min(highest, areas[own].MinY - card.Y) : highest;
        var left = centreX - card.X * 0.5f;
        var right = centreX + card.X * 0.5f;
        var best = start;
        var bestCover = float.MaxValue;
        for (var y = start; y >= floor - 0.5f; y -= PlaceStep)
        {
            if (Try(MathF.Max(y, floor), areas, own, left, right, card.Y, ref best, ref bestCover))
                return best;
        }
        for (var y = start + PlaceStep; y <= highest + 0.5f; y += PlaceStep)
        {
            if (Try(MathF.Min(y, highest), areas, own, left, right, card.Y, ref best, ref bestCover))
                return best;
        }
        return best;

        static bool Try(float y, ReadOnlySpan<PieceArea> areas, int own, float left, float right, float height, ref float best, ref float bestCover)
        {
            var cover = 0f;
            for (var i = 0; i < areas.Length; i++)
            {
                var a = areas[i];
                var w = MathF.Min(right, a.MaxX) - MathF.Max(left, a.MinX);
                var h = MathF.Min(y + height, a.MaxY) - MathF.Max(y, a.MinY);
                if (w > 0 && h > 0)
                    cover += i == own ? w * h * 1000f : w * h;
            }
            if (cover < bestCover)
            {
                bestCover = cover;
                best = y;
            }
            return cover <= 0f;
        }
    }

    /// <summary>How far a piece reaches from its centre (world units): its stand's half width and half height.</summary>
    public static readonly Vector2 PieceHalfSize = new(1.8f, 1.2f);

    /// <summary>The step of the card's search for a free height (panel units).</summary>
    public const float PlaceStep = 8f;

    private const int MaxPieces = 32;

    private readonly record struct PieceArea(float MinX, float MinY, float MaxX, float MaxY);

    private static bool TryPieceArea(Vector3 centre, Camera cam, RectTransform root, out PieceArea area)
    {
        area = default;
        var a = cam.WorldToScreenPoint(centre - new Vector3(PieceHalfSize, 0));
        var b = cam.WorldToScreenPoint(centre + new Vector3(PieceHalfSize, 0));
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(root, a, null, out var la)
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(root, b, null, out var lb))
            return false;
        var o = new Vector2(root.Rect.X, root.Rect.Y);
        la -= o;
        lb -= o;
        area = new PieceArea(MathF.Min(la.X, lb.X), MathF.Min(la.Y, lb.Y), MathF.Max(la.X, lb.X), MathF.Max(la.Y, lb.Y));
        return true;
    }

    /// <summary>The space a card keeps from the covered bands (panel units).</summary>
    public const float CardMargin = 12f;

    /// <summary>Hides both cards and forgets the piece.</summary>
    public void HidePanel()
    {
        hideUnlockAni?.Play();
        hideUpgradeAni?.Play();
        currentFurnitureData = null;
        currentFurnitureId = "";
        target = null;
        exReward1Go?.SetActive(false);
        exReward2Go?.SetActive(false);
        foreach (var star in stars)
        {
            if (star is { Transform.ChildCount: > 0 } && star.Transform.GetChild(0) is { } first)
            {
                first.LocalRotation = Quaternion.Identity;
                first.LocalScale = Vector3.One;
            }
        }
    }

    public bool IsCardShown => (unlockPanelRect?.GameObject.ActiveSelf ?? false) || (upgradePanelRect?.GameObject.ActiveSelf ?? false);

    /// <summary>A touch that starts outside the cards hides them (not during a guide).</summary>
    public void OnCheckClickDown()
    {
        var input = EngineRuntime.CurrentOrNull?.Input;
        if (input is null || !input.Pointer.IsDown || ScenePlaces.IsGuide(GetArchitecture()))
            return;
        if (!CheckDownOnTargetUI(input.Pointer.Position, BanClickDownName))
            HidePanel();
    }

    /// <summary>Whether any UI object under the screen point is named <paramref name="targetName"/>.</summary>
    public bool CheckDownOnTargetUI(Vector2 screen, string targetName)
    {
        if (EventSystem.Current is not { } system)
            return false;
        downProbe ??= new PointerEventData(system);
        downProbe.Position = screen;
        EventSystem.RaycastAll(downProbe, downHits);
        var found = false;
        foreach (var hit in downHits)
        {
            if (hit.Module is GraphicRaycaster && hit.GameObject?.Name == targetName)
            {
                found = true;
                break;
            }
        }
        downHits.Clear();
        return found;
    }

    private void RefreshCurrent()
    {
        if (currentFurnitureId.Length == 0 || currentFurnitureData is null)
            return;
        if (currentFurnitureData.Level > 0)
            RefreshUpgrade();
        else
            RefreshLock();
    }

    public void Refresh(string id, bool fromOpen)
    {
        if (id != currentFurnitureId)
            currentStar = 0;
        currentFurnitureId = id;
        showPanel = fromOpen;
        currentFurnitureData = Economy.GetFurnitureData(id);
        if (currentFurnitureData is null)
            return;
        if (typeIconHolder is not null)
        {
            // the type sprites are drawn larger than the card's icon slot: at their own size they ran over the
            // title and the portrait, so the slot keeps its size and the sprite fits inside it
            typeIconHolder.isAutoNativeSize = false;
            UiUtils.SetSprite(typeIconHolder, "FType_" + id);
        }
        var model = CurrentGuideModel();
        if (model is not Progress.EGuideModel.None and not Progress.EGuideModel.BuyFirstFuniture)
        {
            hideUnlockAni?.Play();
            hideUpgradeAni?.Play();
            return;
        }
        if (currentFurnitureData.Level > 0)
            RefreshUpgrade();
        else
            RefreshLock();
        showPanel = false;
    }

    /// <summary>The price text: white when affordable, red otherwise, the amount shortened.</summary>
    public static string PriceText(double price, bool affordable) =>
        PriceInk.Tagged(affordable ? WhitePrice : RedPrice, Tools.GetNumberSampleStr(price));

    /// <summary>Seconds per product: two decimals when it has a fraction, a plain number otherwise.</summary>
    public static string TimeValue(float seconds) =>
        seconds % 1f != 0f ? seconds.ToString("F2", CultureInfo.InvariantCulture) : seconds.ToString("0", CultureInfo.InvariantCulture);

    private IdleEquipmentTemplate? ShownEquipment(string id)
    {
        return Equipment.EquipmentFormulas.GetIdleEquipmentConfigByFurnitureId(GetArchitecture(), id);
    }

    private static string EquipmentName(IdleEquipmentTemplate? template) =>
        template is null ? "" : GameUtils.GetText(template.equipmentName ?? "", template.equipmentName ?? "");

    public void RefreshLock()
    {
        if (currentFurnitureData is not { Level: 0 } || unlockPanelRect is null)
            return;
        var id = currentFurnitureId;
        var price = Economy.GetFurnitureLevelUpCost(id, out var unlockLevel);
        var affordable = Economy.CheckCoin(price);
        var equipment = ShownEquipment(id);
        SetText(unlockNameText, EquipmentName(equipment));
        SetText(unlockPriceText, PriceText(price, affordable));
        unlockRedPoint?.SetActive(affordable);
        SetGreyButton(unlockButton, !affordable);
        if (Economy.CurrentLevelId > 3)
        {
            if (CraftLevel() < unlockLevel)
            {
                SetText(textUnlock, Format(GameUtils.GetText("461", "{0}"), unlockLevel));
                SetGreyButton(unlockButton, true);
                if (unlockButton is not null)
                    unlockButton.Interactable = false;
                if (textUnlockButton is not null)
                    textUnlockButton.Interactable = true;
            }
            else
            {
                SetText(textUnlock, Format(GameUtils.GetText("460", "{0}"), unlockLevel));
                if (textUnlockButton is not null)
                    textUnlockButton.Interactable = false;
                SetGreyButton(unlockButton, false);
                if (unlockButton is not null)
                    unlockButton.Interactable = true;
            }
        }
        else
        {
            SetText(textUnlock, "");
            if (textUnlockButton is not null)
                textUnlockButton.Interactable = false;
            SetGreyButton(unlockButton, false);
            if (unlockButton is not null)
                unlockButton.Interactable = true;
        }
        ShowIcons(equipment, unlockIconBgHolder, unlockIconHolder);
    }

    public void RefreshUpgrade()
    {
        if (currentFurnitureData is not { Level: >= 1 } record || upgradePanelRect is null)
            return;
        var id = currentFurnitureId;
        var economy = Economy;
        var price = economy.GetFurnitureLevelUpCost(id, out _);
        var affordable = Economy.CheckCoin(price);
        var equipment = ShownEquipment(id);
        SetText(upgradeNameText, EquipmentName(equipment));
        SetText(upgradePriceText, PriceText(price, affordable));
        var maxLevel = economy.MaxLevel;
        upgradeRedPoint?.SetActive(affordable && record.Level < maxLevel);
        SetText(upgradeTimeText, Format(GameUtils.GetText("383", "{0}s"), TimeValue(economy.GetFurnitureProfitTime(id, false))));
        SetText(profitText, Tools.GetNumberSampleStr(economy.GetFurnitureProfit(id)));
        SetText(levelText, Format(GameUtils.GetText("22", "Lv.{0}"), record.Level));
        if (record.Level < maxLevel)
        {
            if (upgradeButton is not null)
                upgradeButton.Interactable = true;
            SetGreyButton(upgradeButton, !affordable);
            maxTextGo?.SetActive(false);
            resValueGo?.SetActive(true);
        }
        else
        {
            if (upgradeButton is not null)
                upgradeButton.Interactable = false;
            maxTextGo?.SetActive(true);
            resValueGo?.SetActive(false);
        }

        var s = economy.GetFurnitureStar(id);
        var m = economy.GetCurrentLevelMaxStar();
        ApplyStars(stars, s, m);
        var n = stars.Length;
        var r = n == 0 ? 0 : s % n;
        if (currentStar == 0)
        {
            currentStar = s;
            if (s == 1 && !showPanel)
                PlayStar(r == 0 ? n - 1 : r - 1);
        }
        else if (s > currentStar)
        {
            currentStar = s;
            PlayStar(r == 0 ? n - 1 : r - 1);
        }

        var fill = StarFill(record.Level, s, m, economy.StarThresholds);
        if (progressImage is not null)
            progressImage.FillAmount = fill ?? 1f;
        progressIcon?.SetActive(fill is not null);
        progressFull?.SetActive(false);

        var worn = WornEquipment(int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var slot) ? slot : 0);
        SetText(equipmentProfitText, GearBonusText(worn?.BaseProfit));
        ShowIcons(equipment, upgradeIconBgHolder, upgradeIconHolder);
    }

    /// <summary>The text of the card's gear line: what the bonus is of ("Gear +2%"), so the number under the portrait has its meaning.</summary>
    public static string GearBonusText(double? baseProfit) =>
        string.Format(CultureInfo.InvariantCulture, GameUtils.GetLanguage(GearBonusTextId, "Gear {0}"), BonusText(baseProfit));

    /// <summary>The card's gear line and the answer of its "i" over a piece that wears no gear.</summary>
    public const string GearBonusTextId = "45902", NoGearTextId = "45901";

    /// <summary>The bonus text of the worn equipment's base profit: "+P0" up to 1, else "+" shortened × 100 "%"; without one "+0%".</summary>
    public static string BonusText(double? baseProfit)
    {
        if (baseProfit is not { } b)
            return "+" + 0 + "%";
        if (b <= 1)
            return "+" + b.ToString("P0", CultureInfo.InvariantCulture).Replace(" ", "", StringComparison.Ordinal);
        return "+" + Tools.GetNumberSampleStr(b * 100) + "%";
    }

    /// <summary>
    /// The star slots for s stars with M shown: q = s / n full passes and r = s mod n; slot i is shown when i &lt; M,
    /// lit when q &gt; 0 or i &lt; r, empty-starred when unlit and q = 0, in colour group q (i &lt; r) or q − 1.
    /// </summary>
    public static void ApplyStars(IReadOnlyList<StarItem> slots, int s, int maxShown)
    {
        var n = slots.Count;
        if (n == 0)
            return;
        var q = s / n;
        var r = s % n;
        for (var i = 0; i < n; i++)
        {
            var star = slots[i];
            if (star is null)
                continue;
            star.GameObject.SetActive(i < maxShown);
            var lit = q > 0 || i < r;
            star.openGo?.SetActive(lit);
            star.closeGo?.SetActive(!lit && q == 0);
            star.SetStarColor(i < r ? q : q - 1);
        }
    }

    /// <summary>The fill towards the next star, or null when every star is reached (the bar shows full).</summary>
    public static float? StarFill(int level, int s, int maxStar, IReadOnlyList<int> thresholds)
    {
        if (s + 1 > maxStar || s >= thresholds.Count)
            return null;
        var prev = s == 0 ? 0 : thresholds[s - 1];
        var next = thresholds[s];
        return next == prev ? 1f : (float)(level - prev) / (next - prev);
    }

    private void PlayStar(int slot)
    {
        FurnitureController.PlaySound(GetArchitecture(), UpgradeSound, null);
        if (slot >= 0 && slot < stars.Length)
            stars[slot]?.PlayShowStar();
    }

    private static void ShowIcons(IdleEquipmentTemplate? template, DynamicTextureHolder? bg, DynamicTextureHolder? icon)
    {
        if (template is null)
            return;
        var bgName = "icon_lv" + (template.rarity + 1).ToString(CultureInfo.InvariantCulture);
        if (GameUtils.GetImageAtlas(bgName) is not null)
            UiUtils.SetSprite(bg, bgName);
        if (icon is not null && !string.IsNullOrEmpty(template.equipmentIcon))
        {
            icon.isAutoNativeSize = false;
            UiUtils.SetSprite(icon, template.equipmentIcon);
        }
    }

    /// <summary>A refresh for a piece whose level or coin changed: the card, or the panel of a piece just bought.</summary>
    public void OnUpgrade(RefreshFloatUIEvent e)
    {
        var record = Economy.GetFurnitureData(e.furnitureId);
        if (record is null)
            return;
        if (record.Level != 1)
        {
            Refresh(e.furnitureId, showPanel);
        }
        else if (ScenePlaces.IsGuide(GetArchitecture()))
        {
            HidePanel();
        }
        else
        {
            ShowPanel(e.furnitureId);
        }
        if (ScenePlaces.IsGuide(GetArchitecture()) || currentFurnitureId.Length == 0)
            return;
        var economy = Economy;
        var s = economy.GetFurnitureStar(currentFurnitureId);
        if (effectNode is not null && progressL is not null && progressR is not null)
        {
            if (economy.GetCurrentLevelMaxStar() < s + 1)
            {
                effectNode.LocalPosition = progressR.LocalPosition;
            }
            else
            {
                var fill = Math.Clamp(StarFill(record.Level, s, economy.GetCurrentLevelMaxStar(), economy.StarThresholds) ?? 1f, 0f, 1f);
                effectNode.LocalPosition = Vector3.Lerp(progressL.LocalPosition, progressR.LocalPosition, fill);
            }
            // only a card on screen gets the burst: under a hidden card it would never play out and remove itself
            if (progressFullNode is { GameObject.ActiveInHierarchy: true } && Templates.Get(StarEffectPath) is { } fx)
                fx.Instantiate(progressFullNode).Transform.LocalPosition = effectNode.LocalPosition;
        }
    }

    public void OnGetExReward(FloatUIExRewardEvent e)
    {
        // the toast itself is what the player sees; no log line for it
        unlockTips.Enqueue(e.type);
    }

    private static void OnFurnitureUpgradeStar()
    {
        // the reward icon's flight to the resource bar belongs to the fly effects of the main screen
    }

    public void OnClickUnlock()
    {
        Economy.DoFurnitureUnlock(currentFurnitureId);
        unlockRedPoint?.SetActive(false);
    }

    public void OnClickUpgrade()
    {
        if (currentFurnitureId.Length == 0)
            return;
        if (Economy.DoFurnitureUpgrade(currentFurnitureId) && upgradeButton is not null && !string.IsNullOrEmpty(upgradeEff)
            && Templates.Get(upgradeEff) is { } fx)
            fx.Instantiate(upgradeButton.Transform).Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>The card's "i": the detail of the piece worn in this furniture's slot; nothing while the slot is empty.</summary>
    public void OnClickDetail()
    {
        // over a piece that wears no gear the "i" says so (and where gear comes from) rather than doing nothing
        if (Equipment.EquipmentFormulas.Of(GetArchitecture())?.OpenDetailForFurniture(currentFurnitureId) != true)
        {
            LastDetailAnswer = NoGearTextId;
            Main.NotOpenYet.Show(detailButton, NoGearTextId);
        }
    }

    /// <summary>The text id the "i" last answered with when there was no gear to show (tests).</summary>
    public string? LastDetailAnswer { get; private set; }

    /// <summary>The unlock-condition text: the bottom bar's bag tab turns on, where the craft level the unlock needs is raised.</summary>
    public void OnClickTextLock() => Main.MainScreenViews.Of(GetArchitecture())?.TriggerTopToggle(0);

    /// <summary>The toast text of a level-up effect.</summary>
    public static string GetTipByType(FurnitureExRewardType type) => type switch
    {
        FurnitureExRewardType.AddPart => GameUtils.GetText("25", ""),
        FurnitureExRewardType.AddProfit => GameUtils.GetText("24", ""),
        FurnitureExRewardType.AddMax => GameUtils.GetText("480", ""),
        _ => "",
    };

    protected override void Update()
    {
        ShowToast(exReward1Go, exReward1Text, ref timer1);
        ShowToast(exReward2Go, exReward2Text, ref timer2);
        ShowToast(exReward3Go, exReward3Text, ref timer3);
        var dt = EngineTime.DeltaTime;
        TickToast(exReward1Go, ref timer1, dt);
        TickToast(exReward2Go, ref timer2, dt);
        TickToast(exReward3Go, ref timer3, dt);
    }

    private void ShowToast(GameObject? go, Text? text, ref float timer)
    {
        if (unlockTips.Count == 0 || go is null || go.ActiveSelf)
            return;
        // a rising toast (a gear's "Profit ...") passing through the slot: the tip waits its turn rather than show under it
        if (go.Transform is RectTransform slot && !ToastStack.IsClear(slot))
            return;
        timer = 0f;
        SetText(text, GetTipByType(unlockTips.Dequeue()));
        go.SetActive(true);
        if (go.Transform is RectTransform shown)
            ToastStack.Hold(shown);
    }

    private static void TickToast(GameObject? go, ref float timer, float dt)
    {
        if (go is null || !go.ActiveSelf)
            return;
        timer += dt;
        if (timer >= ToastSeconds)
            go.SetActive(false);
    }

    /// <summary>The toasts shown now (tests).</summary>
    public int ShownToastCount => (exReward1Go?.ActiveSelf == true ? 1 : 0) + (exReward2Go?.ActiveSelf == true ? 1 : 0) + (exReward3Go?.ActiveSelf == true ? 1 : 0);

    private static string Format(string pattern, object value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, value);
        }
        catch (FormatException)
        {
            return pattern;
        }
    }

    private static void SetText(Text? t, string value)
    {
        if (t is not null && t.Value != value)
            t.Value = value;
    }

    private static void SetGreyButton(Selectable? button, bool grey)
    {
        if (button?.GetComponent<Image>() is { } img)
            UiUtils.SetGrey(img, grey);
    }
}

/// <summary>A card's show or hide: the card is shown at full size, or goes inactive.</summary>
public sealed class CardAnimation(GameObject card, bool show)
{
    public bool IsShow => show;

    public void Play()
    {
        if (show)
        {
            card.SetActive(true);
            card.Transform.LocalScale = Vector3.One;
            if (card.GetComponent<CanvasGroup>() is { } group)
                group.Alpha = 1f;
        }
        else if (card.ActiveSelf)
        {
            card.SetActive(false);
        }
    }

}
