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

    /// <summary>The container of this tip (the one above it, else the game's).</summary>
    private IArchitecture? Container => ArchitectureScope.Of(this);

    /// <summary>The coin the offer pays now: the coin offer's amount in this tip's container.</summary>
    public double CanGetCoinCount => CoinVideoOffer.Of(Container).canGetCoinCount;

    /// <summary>The extra diamonds the offer pays now: the video system's of this tip's container (none without one).</summary>
    public double CanGetExtraDiamondCount => Store.ShopFloorStore.Of(Container)?.ExtraDiamondCount ?? 0;

    protected override void OnInit()
    {
        click?.OnClick.AddListener(() =>
        {
            // the coin offer's panel in this tip's container
            if (Container is { } a)
                Store.ShopFloorStore.Of(a)?.OpenCoinOffer();
            else
                TaggedLog.Info(nameof(CoinNpcTip), "no game container: the coin offer view does not open");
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
            countTxt.Value = "+" + Tools.GetNumberSampleStr(CanGetCoinCount);
        var diamonds = CanGetExtraDiamondCount;
        diamondNode?.SetActive(diamonds >= 1);
        if (diamonds >= 1 && countDiamondTxt is not null)
            countDiamondTxt.Value = "+" + Tools.GetNumberSampleStr(diamonds);
    }
}
