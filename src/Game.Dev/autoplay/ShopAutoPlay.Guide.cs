using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Progress;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

public sealed partial class ShopAutoPlay
{
    private AutoPlayFinger? finger;
    private EGuideModel followedModel;
    private int followedStep = -1;
    private float guideWait;

    /// <summary>Taps the autoplay made for the guides (the closing log line and tests read them).</summary>
    public int GuideTaps { get; private set; }

    /// <summary>The guide models the autoplay saw end, in order.</summary>
    public List<EGuideModel> GuidesFollowed { get; } = [];

    private static bool GuideRunning(IArchitecture arch) =>
        arch.GetSystem<GuideManager>(autoCreate: false) is { CurModel: not EGuideModel.None };

    // the finger goes over the input the runtime has, once
    private AutoPlayFinger? Finger()
    {
        if (finger is not null)
            return finger;
        if (EngineRuntime.CurrentOrNull?.Input is not { } input)
            return null;
        finger = input.Source as AutoPlayFinger ?? new AutoPlayFinger(input.Source);
        input.Source = finger;
        return finger;
    }

    /// <summary>
    /// While a guide model runs the autoplay only follows it, as a player would: it taps the dialog on, and the
    /// centre of the click view's hole (a tip's anywhere) through the pointer, never calling a handler itself.
    /// True while a model runs (nothing else is played then).
    /// </summary>
    private bool FollowGuide(IArchitecture arch, float dt)
    {
        NotePendingUpgrade(arch);
        var manager = arch.GetSystem<GuideManager>(autoCreate: false);
        if (manager is null || manager.CurModel == EGuideModel.None)
        {
            if (followedModel != EGuideModel.None)
            {
                TaggedLog.Info(nameof(ShopAutoPlay), "guide " + followedModel + " ended");
                GuidesFollowed.Add(followedModel);
                followedModel = EGuideModel.None;
                followedStep = -1;
                // a guide may have led off the shop (the street fight, the arena): the player goes back (below)
                backToShop = true;
                guideWait = 0f;
            }
            return backToShop && BackToTheShop(arch, dt);
        }
        if (manager.CurModel != followedModel || manager.CurIndex != followedStep)
        {
            followedModel = manager.CurModel;
            followedStep = manager.CurIndex;
            guideWait = 0f;
            TaggedLog.Info(nameof(ShopAutoPlay), "guide " + followedModel + " step " + followedStep + ": " + manager.CurStep?.type + " " + manager.CurStep?.param);
        }
        guideWait += dt;
        // a beat between taps, as a player reads the line or finds the hand
        if (guideWait < GuideTapSeconds || Finger() is not { Busy: false } f)
            return true;
        var ui = arch.GetSystem<UISystem>(autoCreate: false);
        if (ui?.GetOpenedPanel<SystemDialogView>() is { CanClick: true, ClickArea: { } area })
        {
            if (f.Tap(RectTransformUtility.GetScreenRect(area).Center))
                GuideTapped("the dialog");
            return true;
        }
        if (ui?.GetOpenedPanel<GuideClickView>() is { Shape: not GuideHoleShape.None } click)
        {
            RememberCard(arch, ui);
            if (f.Tap(click.HoleCentre))
                GuideTapped("the hole at " + click.HoleCentre.X.ToString("0", CultureInfo.InvariantCulture) + "," + click.HoleCentre.Y.ToString("0", CultureInfo.InvariantCulture));
        }
        return true;
    }

    private bool backToShop;
    private float awaySeconds;

    /// <summary>Seconds the autoplay waits off the shop on a panel it cannot close by its button before it puts the panels away.</summary>
    public const float AwayPanelSeconds = 10f;

    /// <summary>
    /// After a guide that left the player off the shop, as a player goes back: a beat first (a guide the last tap
    /// starts is followed instead), then a gear panel the guide left open (supplies, pets, their chests) is closed by
    /// its close button, whose close may start the next guide; the street fight plays out; then the stage's tab is
    /// tapped again until the shop's stage is back. True while it goes back.
    /// </summary>
    private bool BackToTheShop(IArchitecture arch, float dt)
    {
        guideWait += dt;
        if (guideWait < GuideTapSeconds)
            return true;
        var stage = StageState.Of(arch).Current;
        if (stage is not (StageType.Battle or StageType.PvpBattle))
        {
            backToShop = false;
            awaySeconds = 0f;
            return false;
        }
        awaySeconds += dt;
        if (Finger() is not { Busy: false } f || arch.GetSystem<UISystem>(autoCreate: false) is not { } ui)
            return true;
        var top = ui.GetLastActivePanel();
        if (top is Battle.GearPanelBase { closeBtn: { } close } && close.GameObject.ActiveInHierarchy && close.Transform is RectTransform closeRect)
        {
            if (f.Tap(RectTransformUtility.GetScreenRect(closeRect).Center))
            {
                guideWait = 0f;
                TaggedLog.Info(nameof(ShopAutoPlay), "tapped the close button of " + top.GetType().Name);
            }
            return true;
        }
        var bar = ui.GetOpenedPanel<Main.MainTopView>();
        Toggle? tab;
        if (stage == StageType.Battle)
        {
            // the fight the guide started is watched to its end
            if (arch.GetSystem<Battle.BattleSystem>(autoCreate: false) is { currentBattleState: not Battle.BattleState.None })
                return true;
            // a view over the street (a result, a box) is the level views' to close; one that stays is put away
            if (OverTheStreet(top) && awaySeconds < AwayPanelSeconds)
                return true;
            tab = bar?.battleButton;
            if (OverTheStreet(top))
            {
                TaggedLog.Info(nameof(ShopAutoPlay), "put away " + top.GetType().Name + " to go back to the shop");
                ui.CloseAllPanelsExcept([.. UISystem.excepts, nameof(Battle.BattleView)]);
            }
        }
        else
        {
            // a view the guide left open over the arena (an opponent's detail, a ticket offer) is closed first
            ui.CloseAllPanelsExcept();
            tab = bar?.pvpButton;
        }
        if (tab?.Transform is RectTransform tabRect && f.Tap(RectTransformUtility.GetScreenRect(tabRect).Center))
        {
            guideWait = 0f;
            TaggedLog.Info(nameof(ShopAutoPlay), "tapped the " + (stage == StageType.Battle ? "Fight" : "arena") + " tab to go back to the shop");
        }
        return true;
    }

    // a panel over the street's HUD that is not one of the level's own (the top bar, the task card, the counters)
    private static bool OverTheStreet([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] AbstractBasePanel? panel) =>
        panel is not null and not Battle.BattleView && !UISystem.excepts.Contains(panel.GetType().Name);

    private (string Id, int Level, double Pay)? pendingUpgrade;
    private float pendingSeconds;

    // a tap that may buy through the open card: the piece's level and pay before it
    private void RememberCard(IArchitecture arch, UISystem ui)
    {
        if (ui.GetOpenedPanel<FloatView>() is not { IsCardShown: true } card || card.CurrentFurnitureId.Length == 0)
            return;
        var id = card.CurrentFurnitureId;
        var level = ShopEconomy.For(arch).GetFurnitureData(id)?.Level ?? 0;
        pendingSeconds = 0f;
        pendingUpgrade = (id, level, arch.GetSystem<FurnitureSystem>(autoCreate: false)?.GetFurnitureProfit(id) ?? 0);
    }

    // a piece bought by a guide's tap counts as the autoplay's purchase in the report
    private void NotePendingUpgrade(IArchitecture arch)
    {
        if (pendingUpgrade is not { } p)
            return;
        var level = ShopEconomy.For(arch).GetFurnitureData(p.Id)?.Level ?? 0;
        if (level <= p.Level)
        {
            // the button answers on the release, a frame or two after the tap: wait a second for it
            pendingSeconds += Garrow.Engine.EngineTime.UnscaledDeltaTime;
            if (pendingSeconds > 1f)
                pendingUpgrade = null;
            return;
        }
        pendingUpgrade = null;
        Upgrades++;
        var pay = arch.GetSystem<FurnitureSystem>(autoCreate: false)?.GetFurnitureProfit(p.Id) ?? 0;
        Report.Bought(p.Id, p.Level, p.Pay, pay);
        TaggedLog.Info(nameof(ShopAutoPlay), "bought piece " + p.Id + " level " + level + " through the guide at "
            + Report.Seconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s (pays " + p.Pay + " -> " + pay + ")");
    }

    private void GuideTapped(string what)
    {
        GuideTaps++;
        guideWait = 0f;
        TaggedLog.Info(nameof(ShopAutoPlay), "tapped " + what + " for guide " + followedModel + " step " + followedStep);
    }

    /// <summary>Seconds between two guide taps.</summary>
    public const float GuideTapSeconds = 0.6f;
}
