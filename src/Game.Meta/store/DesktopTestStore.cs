using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Store;

/// <summary>
/// The desktop's stand-in for the platform store: a purchase opens a dialog naming the product and its table price,
/// "Test purchase: no money is charged", with Buy (test) and Cancel. Nothing completes without a tap; Buy answers
/// the failure setting's code (0 by default), Cancel answers 100.
/// </summary>
public sealed class DesktopTestStore(IArchitecture architecture) : IPurchasePlatform
{
    public const string TestNotice = "Test purchase: no money is charged";

    /// <summary>The purchase waiting for a tap.</summary>
    public (string Sku, EIAPFrom From, string Price)? Pending { get; private set; }

    /// <summary>The code Buy (test) answers; by default the desktop platform setting's.</summary>
    public int Failure { get; set; } = DesktopPlatformSetting.Instance.PurchaseFailure;

    /// <summary>The purchase time; by default the game clock's.</summary>
    public Func<long> Now { get; set; } = static () => CustomExtensions.NowSeconds();

    public void Purchase(string sku, EIAPFrom from)
    {
        // one purchase at a time, as a platform store: an earlier one still waiting is cancelled
        if (Pending is not null)
            Finish(100);
        var row = GameUtils.GetStoreConfigBySku(sku);
        var price = row?.productPrice ?? "";
        Pending = (sku, from, price);
        architecture.GetSystem<UISystem>(autoCreate: false)?.OpenPanel<DefaultConfirmView>(new DefaultConfirmData
        {
            title = GameUtils.GetLanguage("50000", "Test store"),
            content = ProductText(sku, price),
            showType = EConfirmType.Both,
            btnType = EBtnType.TestPurchase,
            callBack = ok =>
            {
                if (ok)
                    Buy();
                else
                    Cancel();
            },
        });
    }

    /// <summary>The dialog's text: the product, its table price and the test notice.</summary>
    public static string ProductText(string sku, string price) =>
        sku + "\n" + (string.IsNullOrEmpty(price) ? "-" : price) + "\n" + GameUtils.GetLanguage("50002", TestNotice);

    /// <summary>The Buy (test) tap.</summary>
    public void Buy() => Finish(Failure);

    /// <summary>The Cancel tap.</summary>
    public void Cancel() => Finish(100);

    private void Finish(int result)
    {
        if (Pending is not { } p)
            return;
        Pending = null;
        architecture.SendEvent(new PurchaseFinishEvent(p.Sku, result, p.From, p.Price, Now()));
    }

    /// <summary>No money is charged here.</summary>
    public bool IsTest => true;

    public string[] GetPaymentParams(string sku)
    {
        var price = TableStoreProductQuery.PriceOf(GameUtils.GetStoreConfigBySku(sku)?.productPrice).ToString(CultureInfo.InvariantCulture);
        return [price, "USD", price, sku, sku];
    }
}
