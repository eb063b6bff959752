using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// Level bonuses, bought as a player buys them: with a bonus in reach the finger taps the main screen's "Bonus"
/// button (a view left open over it is put away first); in the panel it taps the buy button of the first affordable
/// cell on screen, one tap an action, while one is left, and then the panel's close button. One tap on a buy button a
/// bonus: <see cref="BonusTaps"/> counts the taps and <see cref="Bonuses"/> the bonuses they bought.
/// </summary>
public sealed partial class ShopAutoPlay
{
    /// <summary>A panel still open this many actions after the close tap is closed by its handler (one log line).</summary>
    public const int BonusCloseRetries = 3;

    /// <summary>Taps on the "Bonus" button (and openings by its handler after taps that opened nothing).</summary>
    public int BonusPanelOpens { get; private set; }

    /// <summary>Taps on a bonus cell's buy button.</summary>
    public int BonusTaps { get; private set; }

    // the bonus whose buy button the finger tapped, until the next action sees it bought (or not)
    private string? bonusTapped;
    private bool bonusVisitDone;
    private int bonusCloseTaps;
    private bool bonusButtonMissingLogged;
    // taps on "Bonus" that opened no panel by the next action; at BonusCloseRetries the button's handler opens it
    private int bonusOpenMisses;
    private bool bonusOpenTapped;

    private static bool BonusPanelOpen(IArchitecture arch) =>
        arch.GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<LevelBounsView>() is not null;

    private bool BuyBonus(IArchitecture arch)
    {
        if (arch.GetSystem<SceneSystem>(autoCreate: false) is not { } values || arch.GetSystem<UISystem>(autoCreate: false) is not { } ui)
            return false;
        if (ui.GetOpenedPanel<LevelBounsView>() is { } panel)
        {
            bonusOpenTapped = false;
            bonusOpenMisses = 0;
            return TapInBonusPanel(values, panel);
        }
        bonusTapped = null;
        bonusVisitDone = false;
        bonusCloseTaps = 0;
        // the last action's tap on "Bonus" opened nothing
        if (bonusOpenTapped)
        {
            bonusOpenTapped = false;
            bonusOpenMisses++;
        }
        if (!AnyBonusAffordable(arch, values))
            return false;
        if (ui.GetOpenedPanel<Main.MainView>() is not { sceneBounsButton: { GameObject.ActiveInHierarchy: true } button })
        {
            if (!bonusButtonMissingLogged)
            {
                bonusButtonMissingLogged = true;
                TaggedLog.Info(nameof(ShopAutoPlay), "a level bonus is in reach but the main screen shows no Bonus button");
            }
            return false;
        }
        if (FrontPanelAt(button) is { } cover && cover is not Main.MainView)
        {
            // a view left open over the main screen (a guide's last tap, the arena's season reward) is put away first
            TaggedLog.Info(nameof(ShopAutoPlay), "closed " + cover.GetType().Name + ", which covered the Bonus button");
            ui.ClosePanel(cover.GetType());
            return true;
        }
        if (bonusOpenMisses >= BonusCloseRetries)
        {
            // the taps did not reach the button: say what they reach, and open the panel by the button's handler
            TaggedLog.Info(nameof(ShopAutoPlay), "the taps on Bonus opened no panel (they reach " + UiUnder(button) + "): opened by its handler");
            bonusOpenMisses = 0;
            button.OnClick.Invoke();
            BonusPanelOpens++;
            return true;
        }
        if (!TapUi(button))
            return false;
        BonusPanelOpens++;
        bonusOpenTapped = true;
        return true;
    }

    // the front-most UI object under a control's centre (what a tap there reaches)
    private Garrow.Engine.GameObject? FrontAt(CustomButton button)
    {
        if (button.Transform is not RectTransform rect || EventSystem.Current is not { } events)
            return null;
        var data = new PointerEventData(events) { Position = RectTransformUtility.GetScreenRect(rect).Center };
        uiHits.Clear();
        events.RaycastAll(data, uiHits);
        return uiHits.Count > 0 ? uiHits[0].GameObject : null;
    }

    private readonly List<RaycastResult> uiHits = [];

    private AbstractBasePanel? FrontPanelAt(CustomButton button) => FrontAt(button)?.GetComponentInParent<AbstractBasePanel>();

    private string UiUnder(CustomButton button) => FrontAt(button) is { } front ? PathOf(front) : "nothing";

    private static string PathOf(Garrow.Engine.GameObject go)
    {
        var path = go.Name;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
            path = t.GameObject.Name + "/" + path;
        return path;
    }

    private static bool AnyBonusAffordable(IArchitecture arch, SceneSystem values)
    {
        if (arch.GetSystem<UserDataSystem>(autoCreate: false) is not { } user)
            return false;
        foreach (var offer in values.GetAllUnboughtBouns())
        {
            if (values.GetBounsRow(offer.Id) is { } row && user.CheckCoin(SceneSystem.Double(row.unlockPrice)))
                return true;
        }
        return false;
    }

    // one tap in the open panel: the first affordable cell's buy button, then the close button
    private bool TapInBonusPanel(SceneSystem values, LevelBounsView panel)
    {
        if (Finger() is not { Busy: false })
            return true;
        if (bonusTapped is { } id)
        {
            bonusTapped = null;
            if (values.GetBounsData(id) is { Bought: true })
            {
                Bonuses++;
                TaggedLog.Info(nameof(ShopAutoPlay), "bought level bonus " + id + " in the panel at "
                    + Report.Seconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s");
            }
            else
            {
                // a tap that bought nothing ends the visit, so a cell that does not answer is not tapped forever
                bonusVisitDone = true;
                TaggedLog.Info(nameof(ShopAutoPlay), "the tap on level bonus " + id + "'s buy button bought nothing");
            }
        }
        if (!bonusVisitDone && AffordableCellOnScreen(panel) is { } cell && TapUi(cell.buyButton!))
        {
            BonusTaps++;
            bonusTapped = cell.BonusId;
            return true;
        }
        bonusVisitDone = true;
        if (bonusCloseTaps >= BonusCloseRetries)
        {
            TaggedLog.Info(nameof(ShopAutoPlay), "the level-bonus panel stayed open after " + BonusCloseRetries + " taps on its close button: closed by its handler");
            panel.closeButton?.OnClick.Invoke();
            bonusCloseTaps = 0;
            return true;
        }
        if (panel.closeButton is { } close && TapUi(close))
            bonusCloseTaps++;
        return true;
    }

    /// <summary>The first cell (in list order) whose buy button is live and lies inside the list's visible area.</summary>
    internal static LevelBounsItem? AffordableCellOnScreen(LevelBounsView panel)
    {
        if (panel.scrollView is not { Cells: { } cells } list)
            return null;
        var area = list.scrollRect?.Viewport ?? list.Transform as RectTransform;
        foreach (var info in cells)
        {
            if (info.obj is not { GameObject.ActiveInHierarchy: true, buyButton: { Interactable: true, Transform: RectTransform rect } } item)
                continue;
            var centre = RectTransformUtility.GetScreenRect(rect).Center;
            if (area is null || RectTransformUtility.RectangleContainsScreenPoint(area, centre))
                return item;
        }
        return null;
    }

    // a tap at a control's centre through the finger; false while the finger is busy or absent
    private bool TapUi(CustomButton button) =>
        button.Transform is RectTransform rect && Finger() is { Busy: false } f && f.Tap(RectTransformUtility.GetScreenRect(rect).Center);
}
