using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Store;

/// <summary>
/// The store's panels that other features open by name: the quick shop and the item-source panel of a resource
/// (given as a <see cref="ResourcesType"/>, its number, or resource panel data), and the lucky wheel.
/// </summary>
public static class StoreOpeners
{
    public static void Register(IArchitecture c)
    {
        var openers = ViewOpeners.Of(c);
        openers.Register(nameof(ShopQuickView), args => Resource(args) is { } type
            && Open<ShopQuickView>(c, new ShopQuickViewData { resType = type }));
        openers.Register(nameof(ResourcesAccessView), args => Resource(args) is { } type
            && Open<ResourcesAccessView>(c, new ResourcesAccessViewData { resType = type }));
        openers.Register(nameof(LuckyWheelView), _ => Open<LuckyWheelView>(c, null));
    }

    /// <summary>The resource named by an opener's arguments; none (logged) for anything else.</summary>
    public static ResourcesType? Resource(object? args)
    {
        switch (args)
        {
            case ResourcesType t:
                return t;
            case int n:
                return (ResourcesType)n;
            case ResourceOfferData d:
                return d.resType;
            default:
                TaggedLog.Warning(nameof(StoreOpeners), "a resource panel was asked for without a resource: " + (args?.GetType().Name ?? "nothing"));
                return null;
        }
    }

    private static bool Open<T>(IArchitecture c, BasePanelData? data) where T : AbstractBasePanel
    {
        StorePageTemplates.EnsureRegistered();
        return c.GetSystem<UISystem>(autoCreate: false)?.OpenPanel<T>(data) is not null;
    }
}
