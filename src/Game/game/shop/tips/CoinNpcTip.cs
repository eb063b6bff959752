using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>The offer over the coin NPC: the coin (and extra diamonds) a video pays; a tap opens the offer.</summary>
public sealed class CoinNpcTip : FloatBase
{
    public Button? click;
    public Text? countTxt;
    public GameObject? diamondNode;
    public Text? countDiamondTxt;

    /// <summary>The coin the offer pays now: the coin offer's amount.</summary>
    public static Func<double> CanGetCoinCount { get; set; } = static () => CoinVideoOffer.canGetCoinCount;

    /// <summary>The extra diamonds the offer pays now: the current container's coin offer.</summary>
    public static Func<double> CanGetExtraDiamondCount { get; set; } = static () =>
        Architecture.CurrentArchitecture?.GetSystem<Store.RewardVideoSystem>(autoCreate: false)?.CanGetExtraDiamondCount ?? 0;

    /// <summary>Opens the coin offer's panel in the current container.</summary>
    public static Action? OpenOffer { get; set; } = static () =>
    {
        if (Architecture.CurrentArchitecture is { } a)
            new Store.MainScreenVideoOffers(a).OpenCoinOffer();
    };

    protected override void OnInit()
    {
        click?.OnClick.AddListener(static () =>
        {
            if (OpenOffer is { } open)
                open();
            else
                TaggedLog.Info(nameof(CoinNpcTip), "the coin offer view is not in this build");
        });
        if (Architecture.CurrentArchitecture is null)
            return;
        RegisterEvent<AddAdditionEvent>(_ => RefreshCountTxt()).UnRegisterWhenSceneObjectDestroyed(this);
        RegisterEvent<StopAdditionEvent>(_ => RefreshCountTxt()).UnRegisterWhenSceneObjectDestroyed(this);
        RegisterEvent<BounsChangeEvent>(_ => RefreshCountTxt()).UnRegisterWhenSceneObjectDestroyed(this);
        RegisterEvent<RefreshFloatUIEvent>(_ => RefreshCountTxt()).UnRegisterWhenSceneObjectDestroyed(this);
    }

    public new void ShowTip()
    {
        base.ShowTip();
        RefreshCountTxt();
    }

    public void RefreshCountTxt()
    {
        if (countTxt is not null)
            countTxt.Value = "+" + Tools.GetNumberSampleStr(CanGetCoinCount());
        var diamonds = CanGetExtraDiamondCount();
        diamondNode?.SetActive(diamonds >= 1);
        if (diamonds >= 1 && countDiamondTxt is not null)
            countDiamondTxt.Value = "+" + Tools.GetNumberSampleStr(diamonds);
    }
}
