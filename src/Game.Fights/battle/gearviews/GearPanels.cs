using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// Opens the pet, vehicle and supply panels (their templates registered first) and the panels of other features by
/// class name: one that is not in this build is logged once and nothing opens.
/// </summary>
public static class GearPanels
{
    public const string ShopQuickView = "ShopQuickView";
    public const string ResourcesAccessView = "ResourcesAccessView";
    public const string OpenBoxView = "OpenBoxView";

    private static readonly HostValue<HashSet<string>> absentLoggedValue = HostValue.Made<HashSet<string>>(static () => new HashSet<string>(StringComparer.Ordinal));
    private static HashSet<string> absentLogged => absentLoggedValue.Value;

    public static UISystem? Ui(IArchitecture? architecture) => architecture?.GetSystem<UISystem>(autoCreate: false);

    /// <summary>Opens a panel by class name; false (logged once per name) when the build has no such panel.</summary>
    public static bool Open(IArchitecture? architecture, string className, BasePanelData? data = null)
    {
        // a feature that registered an opener for the name (the store's quick shop, the box opening) opens it its own way
        if (architecture is not null && ViewOpeners.Of(architecture).HasOpener(className))
            return ViewOpeners.Of(architecture).Open(className, data);
        GearViewTemplates.EnsureRegistered();
        if (UISystem.FindPanelType(className) is null || !Templates.Exists(UISystem.PanelPath(className)))
        {
            if (absentLogged.Add(className))
                TaggedLog.Warning(nameof(GearPanels), className + " is not in this build; it does not open");
            return false;
        }
        return Ui(architecture)?.OpenPanelByName(className, data) is not null;
    }

    /// <summary>The quick shop of a resource (food, diamonds, tickets), when the store is in the build.</summary>
    public static bool OpenQuickShop(IArchitecture? architecture, ResourcesType type) => Open(architecture, ShopQuickView, new ResourceOfferData { resType = type });

    /// <summary>The item-source panel of a resource, when it is in the build.</summary>
    public static bool OpenResourcesAccess(IArchitecture? architecture, ResourcesType type) => Open(architecture, ResourcesAccessView, new ResourceOfferData { resType = type });

    public static void Close<T>(IArchitecture? architecture) where T : AbstractBasePanel => Ui(architecture)?.ClosePanel<T>();

    /// <summary>White when held, red otherwise (prices and feed amounts).</summary>
    public static Color PriceColor(bool enough) => PriceInk.Of(enough);

    /// <summary>
    /// A price in white on its green buy button: a red price there did not read (1.2:1), so a price not held turns the
    /// button a deep red instead, its white price still readable (5:1 and more).
    /// </summary>
    public static void ShowPriceOnButton(Text? price, Selectable? button, bool enough)
    {
        if (price is not null)
            price.Color = Color.White;
        if (button?.TargetGraphic is { } face)
            face.Color = enough ? UiLook.Accent : new Color(0.7f, 0.22f, 0.2f, 1);
    }

    /// <summary>A price on the panels' light paper or a gold button: the ink when held, a deep red otherwise (the plain red reads 3.6:1 there).</summary>
    public static Color PriceColorOnPaper(bool enough) => enough ? UiLook.Ink : new Color(0.7f, 0.1f, 0.1f, 1);
}

/// <summary>The resource a quick-shop or item-source panel is opened for.</summary>
public class ResourceOfferData : BasePanelData
{
    public ResourcesType resType;
}
