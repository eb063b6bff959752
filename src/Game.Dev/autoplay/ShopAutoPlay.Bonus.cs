using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// Level bonuses, bought as a player buys them, through the level-bonus panel: with a bonus in reach the autoplay
/// presses the main screen's "Bonus" button (a view left open over it is put away first); in the panel it presses
/// the buy button of the first affordable cell on screen, one press an action, while one is left, and then the
/// panel's close button. Like the autoplay's other taps it goes through the buttons' handlers, so a purchase lands on
/// the same game time at any time scale (a pointer tap would land on a frame, and a frame at scale 20 is a third of a
/// second). One press on a buy button a bonus: <see cref="BonusTaps"/> counts the presses and <see cref="Bonuses"/>
/// the bonuses they bought.
/// </summary>
public sealed partial class ShopAutoPlay
{
    /// <summary>Presses on the "Bonus" button.</summary>
    public int BonusPanelOpens { get; private set; }

    /// <summary>Presses on a bonus cell's buy button.</summary>
    public int BonusTaps { get; private set; }

    private bool bonusVisitDone;
    private bool bonusButtonMissingLogged;
    private bool bonusPanelMissingLogged;

    private static bool BonusPanelOpen(IArchitecture arch) =>
        arch.GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<LevelBounsView>() is not null;

    private bool BuyBonus(IArchitecture arch)
    {
        if (arch.GetSystem<SceneSystem>(autoCreate: false) is not { } values || arch.GetSystem<UISystem>(autoCreate: false) is not { } ui)
            return false;
        if (ui.GetOpenedPanel<LevelBounsView>() is { } panel)
            return PressInBonusPanel(ui, values, panel);
        bonusVisitDone = false;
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
        button.OnClick.Invoke();
        BonusPanelOpens++;
        if (ui.GetOpenedPanel<LevelBounsView>() is null && !bonusPanelMissingLogged)
        {
            bonusPanelMissingLogged = true;
            TaggedLog.Info(nameof(ShopAutoPlay), "the Bonus button opened no level-bonus panel");
        }
        return true;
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

    // one press in the open panel: the first affordable cell's buy button while one is left, then the close button
    private bool PressInBonusPanel(UISystem ui, SceneSystem values, LevelBounsView panel)
    {
        if (!bonusVisitDone && AffordableCellOnScreen(panel) is { BonusId: { } id, buyButton: { } buy })
        {
            buy.OnClick.Invoke();
            BonusTaps++;
            if (values.GetBounsData(id) is { Bought: true })
            {
                Bonuses++;
                TaggedLog.Info(nameof(ShopAutoPlay), "bought level bonus " + id + " in the panel at "
                    + Report.Seconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s");
            }
            else
            {
                // a press that bought nothing ends the visit, so a cell that does not answer is not pressed forever
                bonusVisitDone = true;
                TaggedLog.Info(nameof(ShopAutoPlay), "the press on level bonus " + id + "'s buy button bought nothing");
            }
            return true;
        }
        bonusVisitDone = true;
        if (panel.closeButton is { } close)
            close.OnClick.Invoke();
        else
            ui.ClosePanel<LevelBounsView>();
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

    // the front-most UI object under a control's centre (what a tap there reaches)
    private Garrow.Engine.GameObject? FrontAt(CustomButton button)
    {
        if (button.Transform is not RectTransform rect || EventSystem.Current is not { } events)
            return null;
        var data = new PointerEventData(events) { Position = RectTransformUtility.GetScreenRect(rect).Center };
        uiHits.Clear();
        EventSystem.RaycastAll(data, uiHits);
        return uiHits.Count > 0 ? uiHits[0].GameObject : null;
    }

    private readonly List<RaycastResult> uiHits = [];

    private AbstractBasePanel? FrontPanelAt(CustomButton button) => FrontAt(button)?.GetComponentInParent<AbstractBasePanel>();
}
