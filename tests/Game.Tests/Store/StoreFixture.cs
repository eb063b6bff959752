using Garrow.Game.Tests.State;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace Garrow.Game.Tests.Store;

/// <summary>The screen of a test: what opened, closed, toasted and flew, in order.</summary>
internal sealed class RecordingScreen : IStoreScreen
{
    public readonly List<string> Calls = [];
    public readonly List<RewardShowViewData> Rewards = [];
    public readonly List<string> Toasts = [];
    public readonly HashSet<string> OpenPanels = new(StringComparer.Ordinal);

    public void ShowRewards(RewardShowViewData data)
    {
        Rewards.Add(data);
        Calls.Add("rewards");
    }

    public void Toast(string languageId)
    {
        Toasts.Add(languageId);
        Calls.Add("toast " + languageId);
    }

    public bool IsOpen(string panelName) => OpenPanels.Contains(panelName);

    public void Close(string panelName)
    {
        OpenPanels.Remove(panelName);
        Calls.Add("close " + panelName);
    }

    public void Open(string panelName)
    {
        OpenPanels.Add(panelName);
        Calls.Add("open " + panelName);
    }

    public void Fly(int itemType, string sprite, string fromPanel) => Calls.Add("fly " + sprite);
}

/// <summary>A box system that opens every box and hands back one reward.</summary>
internal sealed class RecordingBoxes : IStoreBoxOpener
{
    public readonly List<(string Box, EResourceFromType From)> Opened = [];

    public bool OpenBox(string boxId, EResourceFromType from, string openSubFrom, string getSubFrom, Action<List<RewardItem>> opened)
    {
        Opened.Add((boxId, from));
        opened([GameUtils.FullCommonItemData("1000:1000:1")]);
        return true;
    }
}

/// <summary>
/// The wallet's state build with the red marks, the store, both video systems and a recording screen in one
/// container; every bus record the store sends is kept in <see cref="Records"/>.
/// </summary>
internal sealed class StoreFixture : IDisposable
{
    public readonly WalletHarness H;
    public readonly RecordingScreen Screen = new();
    public readonly List<object> Records = [];
    public readonly List<RewardGainReport> Gains = [];
    public readonly RedMarkSystem Marks = new();
    public readonly ShopSystem Shop = new();

    public StoreFixture(int level = 2, bool videos = false)
    {
        H = new WalletHarness();
        C.RegisterEvent<RewardGainReport>(Gains.Add);
        C.RegisterUtility<IStoreScreen>(Screen);
        C.RegisterSystem(Marks);
        Shop.BoxRow = static id => id == "5" ? new IdleEquipentChestSkinTemplate { key = "5", price = 100 } : null;
        Shop.StoreRow = static sku => sku switch
        {
            "diamond1" => new StoreTemplate { key = "11", IapId = "diamond1", iapType = 1, propId = "1000:1000:60" },
            "bundle1" => new StoreTemplate { key = "31", IapId = "bundle1", iapType = 3, propId = "1000:1000:10;1002:1000:2" },
            ShopSystem.SubscribeSku => new StoreTemplate { key = "40", IapId = ShopSystem.SubscribeSku, iapType = 2, propId = "1000:1000:1" },
            _ => null,
        };
        C.RegisterSystem(Shop);
        if (videos)
        {
            C.RegisterSystem(Videos);
            C.RegisterSystem(CallBacks);
        }
        User.Data.LevelId = level;
        Record<ResourceTrackEvent>();
        Record<IapTrackEvent>();
        Record<AdsPopupTrackEvent>();
        Record<PaymentTrackEvent>();
        Record<IapSuccessEvent>();
        Record<WatchVideoEvent>();
        Record<ShowRewardVideoEvent>();
        Record<HideRewardVideoEvent>();
    }

    public readonly RewardVideoSystem Videos = new();
    public readonly RewardVideoCallBackSystem CallBacks = new();

    public Architecture C => H.Container;

    /// <summary>
    /// The screen the store's panels open on: the global settings, the host's frame loop, <paramref name="ui"/> and
    /// the store pages' templates.
    /// </summary>
    public void AddStorePanels(UISystem ui)
    {
        C.RegisterSystem(new GlobalConfigSystem());
        C.GetSystem<HostLoopSystem>();
        C.RegisterSystem(ui);
        StorePageTemplates.EnsureRegistered();
    }
    public UserDataModel User => H.User;
    public IdleEquipmentModel Equipment => C.GetModel<IdleEquipmentModel>()!;
    public long Now => H.Clock.Seconds;

    /// <summary>Sets the diamonds held through the wallet (the model keeps a working copy beside the record).</summary>
    public void SetDiamonds(long n) => H.System.ChangeDiamond((int)(n - H.System.GetDiamond()), true);

    public List<T> Of<T>() => Records.OfType<T>().ToList();

    private void Record<T>() => C.RegisterEvent<T>(e => Records.Add(e!));

    public void Dispose()
    {
        H.Dispose();
    }
}
