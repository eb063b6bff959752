using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Progress;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Store;

/// <summary>
/// The main screen's battle pass and subscription buttons: the pass from its unlock rule (badge: a reward or task to
/// claim), the subscription from the store's unlock or while a term runs (badge: today's claim open); both hidden
/// while the screen hides all its buttons.
/// </summary>
public sealed class MainOfferButtons : Component
{
    public CustomButton? passButton, subscribeButton;
    public GameObject? passRedPoint, subscribeRedPoint;

    private IArchitecture? architecture;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public void Bind(IArchitecture a)
    {
        architecture = a;
        if (bound)
            return;
        bound = true;
        passButton?.OnClick.AddListener(() => Open(nameof(PassView)));
        subscribeButton?.OnClick.AddListener(() => Open(nameof(SubscribeDetailView)));
    }

    private void Open(string panel)
    {
        OfferTemplates.EnsureRegistered();
        architecture?.GetSystem<UISystem>(autoCreate: false)?.OpenPanelByName(panel);
    }

    /// <summary>Shows or hides both buttons by their rules and sets their badges.</summary>
    public void Refresh(bool hideAll)
    {
        if (architecture is not { } a)
            return;
        var pass = a.GetSystem<PassSystem>(autoCreate: false);
        var passShown = !hideAll && pass is not null && a.GetSystem<CheckUnlockSystem>(autoCreate: false)?.CheckPassUnlock() == true;
        Show(passButton, passShown);
        Show(passRedPoint, passShown && (pass!.GetAnyRewardCanGet() || pass.GetAnyTaskCanGet()));
        var sub = a.GetSystem<SubscribeSystem>(autoCreate: false);
        var storeOpen = a.GetSystem<ShopSystem>(autoCreate: false)?.CheckUnlock() == true;
        var subShown = !hideAll && sub is not null && (storeOpen || sub.GetSubscribeState());
        Show(subscribeButton, subShown);
        Show(subscribeRedPoint, subShown && sub!.CheckCanGetReward() == (int)ESubscribeState.CanGetDay);
    }

    private static void Show(CustomButton? button, bool show)
    {
        if (button is not null && button.GameObject.ActiveSelf != show)
            button.GameObject.SetActive(show);
    }

    private static void Show(GameObject? go, bool show)
    {
        if (go is not null && go.ActiveSelf != show)
            go.SetActive(show);
    }
}

/// <summary>The templates of every offer panel: the pass panels, the VIP panels and the subscription panel.</summary>
public static class OfferTemplates
{
    public static void EnsureRegistered()
    {
        PassTemplates.EnsureRegistered();
        VipTemplates.EnsureRegistered();
    }
}
