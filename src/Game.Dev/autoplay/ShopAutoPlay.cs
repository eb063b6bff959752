using Garrow.Engine;
using Garrow.Engine.World;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The developer option "--game-autoplay": plays the shop as a new player would, one action every half second,
/// through the handlers taps reach: opens packed parts and packed hires, collects tip piles, buys the cheapest
/// unlock or level of a piece when the coin covers it, and buys affordable level bonuses through the level-bonus
/// panel (presses on "Bonus", a cell's buy button and the close button). Once the ability button
/// shows it takes the first talent through the talent tree. Every minute it logs a report (the coin, what
/// the staff did, the tips) and checks it: <see cref="Report"/>.
/// </summary>
public sealed partial class ShopAutoPlay : Component
{
    public const string Option = "--game-autoplay";
    public const float ActionSeconds = 0.5f;
    public const float ReportSeconds = 60f;

    // the frames' float seconds add up to a hair under a half second after 30 frames of 1/60
    private const float ActionSlack = 1e-4f;

    private float clock;
    private float reportClock;
    private bool talentDone;
    private bool tapFallbackLogged;

    /// <summary>The actions taken so far, by kind (the closing log line and tests read them).</summary>
    public int Unpacked { get; private set; }
    public int Hired { get; private set; }

    /// <summary>Hires and piles reached by a tap through the shop camera (the rest by their handler).</summary>
    public int ByTap { get; private set; }
    public int Collected { get; private set; }
    public int Upgrades { get; private set; }
    public int Bonuses { get; private set; }
    public int Tasks { get; private set; }

    /// <summary>The container played; the game's unless set.</summary>
    public IArchitecture? Architecture { get; set; }

    /// <summary>
    /// The seed of the floor's rolls (<see cref="ShopRolls"/>) while the autoplay plays, so a run repeats; null leaves
    /// the rolls as they are. A root the run seeded before (the executable seeds it at start) keeps its seed.
    /// </summary>
    public int? RollSeed { get; set; } = 5;

    private ShopRolls? seededRolls;

    protected override void Start()
    {
        if (RollSeed is not { } seed || (Architecture ?? ArchitectureScope.Of(this)) is not { } arch)
            return;
        var rolls = ShopRolls.Of(arch);
        if (rolls.Seed is not null)
            return;
        rolls.Reseed(seed);
        seededRolls = rolls;
    }

    protected override void OnDestroy()
    {
        // the rolls this autoplay seeded go back to the shared generator with it
        seededRolls?.Reseed(null);
        seededRolls = null;
    }

    /// <summary>What the autoplay saw so far; logged and checked every minute.</summary>
    public AutoPlayReport Report { get; } = new();

    protected override void Update()
    {
        var arch = Architecture ?? ArchitectureScope.Of(this);
        if (arch is not null && !GuideRunning(arch) && PlayLevelChange(arch))
            return;
        if (arch is null || SceneFurnituresController.Of(arch) is not { } furnitures)
            return;
        var dt = EngineTime.DeltaTime;
        Report.Observe(arch, dt);
        reportClock += dt;
        if (reportClock >= ReportSeconds)
        {
            reportClock -= ReportSeconds;
            Report.Log(arch);
        }
        if (FollowGuide(arch, EngineTime.UnscaledDeltaTime))
            return;
        // one action every half second of game time whatever the frame's length: the remainder is kept, so long
        // frames (a high time scale) act as often per game minute as short ones
        clock += dt;
        if (clock < ActionSeconds - ActionSlack)
            return;
        clock = Math.Min(clock - ActionSeconds, ActionSeconds);
        try
        {
            // a visit to the level-bonus panel is finished before anything else is tapped
            _ = CloseWelcomeBack(arch) || (BonusPanelOpen(arch) && BuyBonus(arch)) || ClaimTask(arch) || CloseFurnitureCard(arch) || TakeFirstTalentStep(arch) || ForgeAndWear(arch) || TapPackedPart(arch, furnitures) || TapPackedStaff(arch) || CollectPile(arch) || BuyBonus(arch) || BuyCheapestPiece(arch, furnitures);
        }
        catch (Exception e)
        {
            TaggedLog.Error(nameof(ShopAutoPlay), "an autoplay action failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>The offline earnings' "welcome back" window: its collect button, as a player closes it first.</summary>
    private static bool CloseWelcomeBack(IArchitecture arch)
    {
        if (arch.GetSystem<UI.UISystem>(autoCreate: false)?.GetOpenedPanel<Main.OfflineEarningsView>() is not { closeButton: { } close })
            return false;
        close.OnClick.Invoke();
        TaggedLog.Info(nameof(ShopAutoPlay), "collected the offline earnings");
        return true;
    }

    /// <summary>A finished task's reward, claimed with the task card's button (its "go" of an unfinished task is left alone).</summary>
    private bool ClaimTask(IArchitecture arch)
    {
        if (arch.GetSystem<UI.UISystem>(autoCreate: false)?.GetOpenedPanel<Progress.TaskView>() is not { TaskState: 2, BanGetReward: false, button: { } button })
            return false;
        var taskId = arch.GetSystem<Progress.TaskSystem>(autoCreate: false)?.GetCurrentTaskId() ?? "";
        button.OnClick.Invoke();
        Tasks++;
        TaggedLog.Info(nameof(ShopAutoPlay), "claimed a task reward (task " + taskId + " at "
            + Report.Seconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s)");
        return true;
    }

    /// <summary>A piece's card left open for a while is put away, as a finger tapping the floor beside it does.</summary>
    private bool CloseFurnitureCard(IArchitecture arch)
    {
        if (arch.GetSystem<UI.UISystem>(autoCreate: false)?.GetOpenedPanel<FloatView>() is not { IsCardShown: true } view)
        {
            cardOpenActions = 0;
            return false;
        }
        if (++cardOpenActions < CardOpenActions)
            return false;
        cardOpenActions = 0;
        view.HidePanel();
        return true;
    }

    /// <summary>Actions (half seconds) a piece's card stays open before the autoplay puts it away.</summary>
    public const int CardOpenActions = 4;

    private int cardOpenActions;

    /// <summary>
    /// Once the main screen's ability button shows: the first talent through the views, one tap an action: the
    /// button, the tree's next node, then the detail's chip button (the diamond button when only diamonds cover it).
    /// </summary>
    private bool TakeFirstTalentStep(IArchitecture arch)
    {
        if (talentDone || arch.GetSystem<UI.UISystem>(autoCreate: false) is not { } ui)
            return false;
        var button = ui.GetOpenedPanel<Main.MainView>()?.IdleAbilityButton;
        return StepFirstTalent(arch, ui, button is { GameObject.ActiveSelf: true } ? button : null);
    }

    /// <summary>One tap towards the first talent; <paramref name="abilityButton"/> is the shown ability button (or none).</summary>
    internal bool StepFirstTalent(IArchitecture arch, UI.UISystem ui, UI.CustomButton? abilityButton)
    {
        if (talentDone || arch.GetSystem<TalentSystem>(autoCreate: false) is not { } talents)
            return false;
        if (talents.GetNormalUnlockIndex() > 0)
        {
            // taken (by these taps or earlier): the tree is put away
            talentDone = true;
            Report.TalentStep ??= ShopTables.Of(arch).Talents() is { Count: > 0 } rows ? rows[0].leftAbilityId : null;
            if (ui.GetOpenedPanel<Talents.IdleTalentView>() is not null)
            {
                ui.ClosePanel<Talents.IdleTalentView>();
                return true;
            }
            return false;
        }
        if (ui.GetOpenedPanel<Talents.IdleAbilityDetailView>() is { } detail)
        {
            if (detail.CanBuyWithChips)
                detail.chipButton?.OnClick.Invoke();
            else if (detail.CanBuyWithDiamonds)
                detail.diamondButton?.OnClick.Invoke();
            else
                detail.closeButton?.OnClick.Invoke();
            if (talents.GetNormalUnlockIndex() > 0)
            {
                Report.TalentStep = detail.ShowId.Length > 0 ? TalentAbility(arch, detail.ShowId) : null;
                TaggedLog.Info(nameof(ShopAutoPlay), "took the first talent step in its detail: ability " + Report.TalentStep);
            }
            else
            {
                // neither chips nor diamonds pay it yet: try again later
                talentRetryAt = (float)Report.Seconds + TalentRetrySeconds;
                ui.ClosePanel<Talents.IdleTalentView>();
            }
            return true;
        }
        if (ui.GetOpenedPanel<Talents.IdleTalentView>() is { } tree)
        {
            var next = tree.layout?.GameObject.GetComponentsInChildren<Talents.TalentItem>(includeInactive: false)
                .FirstOrDefault(n => !n.isSpecial && n.ArrowShown);
            if (next is null)
            {
                talentRetryAt = (float)Report.Seconds + TalentRetrySeconds;
                tree.closeButton?.OnClick.Invoke();
                return true;
            }
            next.button?.OnClick.Invoke();
            return true;
        }
        if (abilityButton is null || Report.Seconds < talentRetryAt)
            return false;
        abilityButton.OnClick.Invoke();
        TaggedLog.Info(nameof(ShopAutoPlay), "tapped the ability button");
        return true;
    }

    private static string? TalentAbility(IArchitecture arch, string showId)
    {
        foreach (var row in ShopTables.Of(arch).Talents())
        {
            if (row.key == showId)
                return row.leftAbilityId;
        }
        return null;
    }

    /// <summary>How long the autoplay waits before it tries an unpaid first talent again (seconds).</summary>
    public const float TalentRetrySeconds = 60f;

    private float talentRetryAt = -1;

    private bool TapPackedPart(IArchitecture arch, SceneFurnituresController furnitures)
    {
        foreach (var piece in furnitures.furnitures)
        {
            if (piece is null)
                continue;
            foreach (var part in piece.furnitureParts)
            {
                if (part is not null && part.CheckCanUnPack() && ShopEconomy.For(arch).DoFurniturePartSelected(part) == PartPickResult.Unpacked)
                {
                    Unpacked++;
                    return true;
                }
            }
        }
        return false;
    }

    private bool TapPackedStaff(IArchitecture arch)
    {
        if (arch.GetSystem<CharacterSystem>(autoCreate: false) is not { } characters)
            return false;
        foreach (var c in characters.GetEmployeeList())
        {
            if (c is EmployeeController { IsClickable: true } e && Tap(e.ClickArea, e.OnClick, () => !e.IsClickable))
            {
                Hired++;
                return true;
            }
        }
        foreach (var c in characters.GetCarryNpcList())
        {
            if (c is CarryNpcController { IsClickable: true } carrier && Tap(carrier.ClickArea, carrier.OnClick, () => !carrier.IsClickable))
            {
                Hired++;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A finger's tap on a click area (a packed hire's box, a tip pile) through the shop camera's picking; when the
    /// object has no click area or the tap did not reach it (<paramref name="done"/> still false), its own tap handler
    /// (one log line).
    /// </summary>
    private bool Tap(Pickable? area, Func<bool> handler, Func<bool> done)
    {
        if (area is { IsDestroyed: false } && CameraController.Of(Architecture ?? Keelwork.Architecture.CurrentArchitecture) is { Touch: { } touch, TouchCamera: { } camera })
        {
            var screen = camera.WorldToScreenPoint(area.Transform.Position);
            if (touch.Tap(new System.Numerics.Vector2(screen.X, screen.Y)) && done())
            {
                ByTap++;
                return true;
            }
        }
        if (!handler())
            return false;
        if (!tapFallbackLogged)
        {
            tapFallbackLogged = true;
            TaggedLog.Info(nameof(ShopAutoPlay), "an object was opened by its handler: no camera tap reached it");
        }
        return true;
    }

    private bool CollectPile(IArchitecture arch)
    {
        if (arch.GetSystem<ZombieDropSystem>(autoCreate: false) is not { } drops)
            return false;
        foreach (var pile in drops.GetDropList())
        {
            if (pile.CanGet && Tap(pile.ClickArea, pile.OnClick, () => !pile.CanGet))
            {
                Collected++;
                return true;
            }
        }
        return false;
    }

    private bool BuyCheapestPiece(IArchitecture arch, SceneFurnituresController furnitures)
    {
        var economy = ShopEconomy.For(arch);
        string? cheapest = null;
        var best = double.MaxValue;
        foreach (var piece in furnitures.furnitures)
        {
            if (piece is null || economy.GetFurnitureData(piece.furnitureId) is not { } record || record.Level >= economy.MaxLevel)
                continue;
            var price = economy.GetFurnitureLevelUpCost(piece.furnitureId, out _);
            if (price < best)
            {
                best = price;
                cheapest = piece.furnitureId;
            }
        }
        if (cheapest is null || arch.GetSystem<UserDataSystem>(autoCreate: false)?.CheckCoin(best) != true)
            return false;
        // a player saves for a level bonus that is near (more customers, staff): no piece level while one is in reach
        if (CheapestBonusPrice(arch) is var bonus && bonus <= SaveForBonusFactor * best)
            return false;
        var levelBefore = economy.GetFurnitureData(cheapest)!.Level;
        var payBefore = arch.GetSystem<FurnitureSystem>(autoCreate: false)?.GetFurnitureProfit(cheapest) ?? 0;
        if (levelBefore == 0)
            economy.DoFurnitureUnlock(cheapest);
        else if (!economy.DoFurnitureUpgrade(cheapest))
            return false;
        Upgrades++;
        var payAfter = arch.GetSystem<FurnitureSystem>(autoCreate: false)?.GetFurnitureProfit(cheapest) ?? 0;
        Report.Bought(cheapest, levelBefore, payBefore, payAfter);
        TaggedLog.Info(nameof(ShopAutoPlay), "bought piece " + cheapest + " level " + economy.GetFurnitureData(cheapest)!.Level + " for " + best
            + " at " + Report.Seconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s (pays " + payBefore + " -> " + payAfter + ")");
        return true;
    }

    /// <summary>A bonus costing at most this many times the cheapest piece level is saved for.</summary>
    public const double SaveForBonusFactor = 4;

    private static double CheapestBonusPrice(IArchitecture arch)
    {
        if (arch.GetSystem<SceneSystem>(autoCreate: false) is not { } values)
            return double.MaxValue;
        var cheapest = double.MaxValue;
        foreach (var offer in values.GetAllUnboughtBouns())
        {
            if (values.GetBounsRow(offer.Id) is { } row)
                cheapest = Math.Min(cheapest, SceneSystem.Double(row.unlockPrice));
        }
        return cheapest;
    }
}
