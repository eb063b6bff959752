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
        openers.Register(nameof(PackStarterDetailView), _ => Open<PackStarterDetailView>(c, null));
        openers.Register(nameof(LevelBounsWithBankView), args => Open<LevelBounsWithBankView>(c, args as LevelBounsViewData ?? new LevelBounsViewData()));
        // a pack without a row opens nothing
        openers.Register(nameof(ShopPackDetailView), args => args is ShopPackDetailViewData d && HasRow(c, nameof(ShopPackDetailView), d.packId)
            && Open<ShopPackDetailView>(c, d));
        foreach (var type in PackPanels)
            openers.Register(type.Name, args => args is PackDetailViewData d && HasRow(c, type.Name, d.id) && Open(c, type, d));
    }

    /// <summary>The single-pack panels, in the order developer key K opens them.</summary>
    public static readonly Type[] PackPanels =
    [
        typeof(PackArenaDetailView), typeof(PackPetDetailView), typeof(PackVehicleDetailView), typeof(PackGearDetailView), typeof(PackHammerLevelDetailView),
    ];

    /// <summary>The pack the developer key shows in the single-pack panels (the content has no arena, pet, vehicle or gear pack).</summary>
    public const string DeveloperPack = "21";

    /// <summary>Developer key K's <paramref name="turn"/>-th press: a single-pack panel, the starter panel after the five.</summary>
    public static void OpenPackPanel(IArchitecture c, int turn)
    {
        var i = turn % (PackPanels.Length + 1);
        var openers = ViewOpeners.Of(c);
        if (i == PackPanels.Length)
            openers.Open(nameof(PackStarterDetailView));
        else
            openers.Open(PackPanels[i].Name, new PackDetailViewData { id = DeveloperPack, OpenFunction = EOpenPackDetailFunc.Shop });
    }

    // a pack panel is opened only for a pack the content has a row for (else it would show nothing, or the last pack)
    private static bool HasRow(IArchitecture c, string panel, string? packId)
    {
        if (TimedGiftPackageSystem.PackRowOf(c, packId) is not null)
            return true;
        TaggedLog.Warning(nameof(StoreOpeners), panel + " was asked for pack \"" + packId + "\", which has no pack row: nothing opened");
        return false;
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

    private static bool Open(IArchitecture c, Type type, BasePanelData? data)
    {
        StorePageTemplates.EnsureRegistered();
        return c.GetSystem<UISystem>(autoCreate: false)?.OpenPanelByName(type.Name, data) is not null;
    }
}
