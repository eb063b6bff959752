using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using BounsUpgradeType = IdleGarrow.UI.BounsUpgradeType;

namespace IdleGarrow.Store;

/// <summary>
/// The level-bonus panel: the level's unbought bonuses, each sold for coin, and above them the immediate offer for
/// the first unbought one (diamonds, or a rewarded video when it has no diamond price). With nothing left to buy it
/// shows the empty mark instead of the list.
/// </summary>
public class LevelBounsView : UiBaseView
{
    public const string VideoPlacement = "LevelBounsRV";
    public const string BuySound = "SFX_Common_UI_CashClaim_1";

    /// <summary>The immediate offer shows from this level id on ...</summary>
    public const int OfferFromLevel = 2;

    /// <summary>... and only for a bonus whose coin price is at least this.</summary>
    public const double OfferMinPrice = 250;

    public LevelBounsScrollView? scrollView;
    public GameObject? emptyMark;
    public LevelBounsItem? immediatelyItem;
    public CustomButton? closeButton, closeArea;

    private readonly List<SceneBounsUpgradeLevelDataT> bonuses = [];
    private bool created, listReady;
    private int offerState;
    private SceneSystem? scene;
    private SceneBounsUpgradeSystem? upgrades;
    private UserDataSystem? user;
    private Func<string, bool>? coinCheck, diamondCheck;
    private Action<string>? coinBuy, diamondBuy, videoBuy;
    private Func<string, LevelBounsTemplate?>? rowOf;

    /// <summary>The bonuses listed now, in saved order.</summary>
    public IReadOnlyList<SceneBounsUpgradeLevelDataT> Bonuses => bonuses;

    /// <summary>0 at opening, 1 once the video offer was shown and tracked, 2 when there is no immediate offer.</summary>
    public int OfferState => offerState;

    /// <summary>The list index the opening scrolled to (-1 for none).</summary>
    public int JumpIndex { get; private set; } = -1;

    /// <summary>Whether the immediate offer is on screen.</summary>
    public bool OfferShown => immediatelyItem?.GameObject.ActiveSelf == true;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(Close);
            closeArea?.OnClick.AddListener(Close);
            coinCheck = price => user?.CheckCoin(SceneSystem.Double(price)) == true;
            diamondCheck = price => user?.CheckDiamond(long.TryParse(price, NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) ? d : long.MaxValue) == true;
            coinBuy = id => Bought(upgrades?.BuyBouns(id) == true);
            diamondBuy = id => Bought(upgrades?.BuyBounsByDiamond(id) == true);
            videoBuy = _ =>
            {
                FeatureUtils.ShowRewardedVideo(VideoPlacement);
                UiAudio.Play(PaidSound);
            };
            rowOf = id => scene?.GetBounsRow(id);
            Listen<BounsChangeEvent>(_ => OnBonusChange());
            Listen<CoinChangeEvent>(_ => OnCoinChange());
            OnCreated();
        }
        offerState = 0;
        JumpIndex = -1;
        scene = GetSystem<SceneSystem>(autoCreate: false);
        upgrades = GetSystem<SceneBounsUpgradeSystem>(autoCreate: false);
        user = GetSystem<UserDataSystem>(autoCreate: false);
        OnOpening();
        ReadBonuses();
        if (scrollView is not null && !listReady)
        {
            scrollView.Init(FillCell);
            listReady = true;
        }
        ShowAll();
        if (bonuses.Count > 0 && data is LevelBounsViewData { jumpType: not 0 } jump)
            JumpTo(jump.jumpType);
    }

    protected void Close() => UISystem.ClosePanel(GetType());

    /// <summary>The sound of a paid buy.</summary>
    protected virtual string PaidSound => BuySound;

    /// <summary>Runs once, when the panel is first set up.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Runs at every opening, before the bonuses are read.</summary>
    protected virtual void OnOpening() { }

    /// <summary>Runs when a bonus was bought while the panel is shown, before the list is shown again.</summary>
    protected virtual void OnBonusesChanged() { }

    private void ReadBonuses()
    {
        bonuses.Clear();
        if (scene is not null)
            bonuses.AddRange(scene.GetAllUnboughtBouns());
    }

    private void ShowAll()
    {
        var any = bonuses.Count > 0;
        emptyMark?.SetActive(!any);
        scrollView?.GameObject.SetActive(any);
        if (any)
            scrollView?.ShowList(bonuses.Count);
        SetImmediateOffer();
    }

    private void FillCell(LevelBounsItem cell, int index)
    {
        if (index >= bonuses.Count)
            return;
        cell.RowOf = rowOf;
        cell.UpdateIndex(index, bonuses[index], coinCheck, coinBuy);
    }

    private void JumpTo(BounsUpgradeType kind)
    {
        for (var i = 0; i < bonuses.Count; i++)
        {
            if (scene?.GetBounsRow(bonuses[i].Id) is { } row && row.upgradeType == (int)kind)
            {
                JumpIndex = i;
                scrollView?.MoveToCell(i);
                return;
            }
        }
    }

    /// <summary>The immediate offer for the first unbought bonus, or none (offer state 2).</summary>
    private void SetImmediateOffer()
    {
        var item = immediatelyItem;
        var first = bonuses.Count > 0 ? bonuses[0] : null;
        var row = first is null ? null : scene?.GetBounsRow(first.Id);
        if (first is null || row is null || user is null || user.GetCurrentLevelId() < OfferFromLevel
            || SceneSystem.Double(row.unlockPrice) < OfferMinPrice)
        {
            item?.GameObject.SetActive(false);
            offerState = 2;
            return;
        }
        item?.GameObject.SetActive(true);
        if (item is not null)
            item.RowOf = rowOf;
        if (row.diamondPrice > 0)
        {
            item?.InitImmediatelyItem(first, diamondCheck, diamondBuy);
            return;
        }
        item?.InitImmediatelyItem(first, null, videoBuy);
        if (offerState != 1)
        {
            offerState = 1;
            SendEvent(new AdsPopupTrackEvent(2, VideoPlacement, 0));
        }
    }

    private void Bought(bool ok)
    {
        if (ok)
            UiAudio.Play(PaidSound);
    }

    private void OnBonusChange()
    {
        if (!GameObject.ActiveSelf)
            return;
        ReadBonuses();
        OnBonusesChanged();
        ShowAll();
    }

    private void OnCoinChange()
    {
        if (GameObject.ActiveSelf && bonuses.Count > 0)
            scrollView?.UpdateList();
    }
}
