using Garrow.Engine;
using IdleGarrow.LevelChange;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>
/// Where the bottom bar and the side buttons lead in this build: the level-change panel, the panels of features
/// that exist (by class name, so a feature's panel opens as soon as it is built), and the two fight stages through
/// the container's <see cref="MainScreenSources.Stages"/>. A target with nothing behind it answers false, and the
/// caller logs it.
/// </summary>
public sealed class MainScreenTargets(IArchitecture? architecture) : IMainScreenTargets
{
    /// <summary>The targets of the current (game) container.</summary>
    public static readonly MainScreenTargets Instance = new(null);

    /// <summary>The container whose stage switch the stage targets use (the current one for <see cref="Instance"/>).</summary>
    public IArchitecture? Architecture => architecture ?? Keelwork.Architecture.CurrentArchitecture;

    /// <summary>The panel class each target opens; the panel answers only when its class is in this build.</summary>
    public static readonly IReadOnlyDictionary<MainTarget, string> PanelOf = new Dictionary<MainTarget, string>
    {
        [MainTarget.Bag] = "IdleEquipmentBagView",
        [MainTarget.Shop] = "ShopView",
        [MainTarget.Settings] = "SettingView",
        [MainTarget.LevelBonus] = "LevelBounsView",
        [MainTarget.IdleAbility] = "IdleTalentView",
        [MainTarget.SignIn] = "SignInView",
        [MainTarget.Tarot] = "TarotMainView",
        [MainTarget.DurationReward] = "DurationRewardView",
        [MainTarget.SavedBox] = "OpenBoxView",
        [MainTarget.OtherResources] = "OtherResourcesView",
        [MainTarget.OfflineVideo] = "",
        [MainTarget.ProfitVideo] = "",
        [MainTarget.VideoBoost] = "",
    };

    private static readonly System.Reflection.MethodInfo closeGeneric = typeof(AbstractUISystem).GetMethods()
        .First(m => m.Name == nameof(AbstractUISystem.ClosePanel) && m.IsGenericMethodDefinition);

    private static readonly HostValue<Dictionary<string, Type?>> typesValue = HostValue.Made<Dictionary<string, Type?>>(static () => new Dictionary<string, Type?>(StringComparer.Ordinal));
    private static Dictionary<string, Type?> types => typesValue.Value;

    /// <summary>Puts the targets in place for the main screen (once; a test's own targets are kept).</summary>
    public static void Install(IArchitecture architecture) => MainScreen.Of(architecture).Targets ??= new MainScreenTargets(architecture);

    public bool Toggle(MainTarget target, bool open, MainTopOpenArgs args)
    {
        var ui = Architecture?.GetSystem<UISystem>(autoCreate: false);
        switch (target)
        {
            case MainTarget.LevelChange:
                if (ui is null)
                    return false;
                if (open)
                {
                    LevelChangeTemplates.EnsureRegistered();
                    return ui.OpenPanel<LevelChangeView>() is not null;
                }
                ui.ClosePanel<LevelChangeView>();
                return true;
            case MainTarget.VideoBoost:
            case MainTarget.ProfitVideo:
                // the profit boost's video; its callback starts the boost and refreshes both panels
                if (open)
                    FeatureUtils.ShowRewardedVideo("GetAdditionRV");
                return open;
            case MainTarget.OfflineVideo:
                // the welcome-back x2 video; its callback pays the earnings again while the panel is open
                if (open)
                    FeatureUtils.ShowRewardedVideo("DoubleOffline");
                return open;
            case MainTarget.SavedBox when open:
                // the saved-box button opens the oldest saved box; without the box system or a box it opens nothing
                return Keelwork.GameArchitecture.Exists
                    && Keelwork.GameArchitecture.Interface.GetSystem<Equipment.OpenBoxSystem>(autoCreate: false)?.OpenSaveBox() == true;
            case MainTarget.Battle:
            case MainTarget.Arena:
                return Architecture is { } container && MainScreen.Of(container).Stages?.StageSwitch(target, open) == true;
        }
        if (ui is null || !PanelOf.TryGetValue(target, out var className) || className.Length == 0 || PanelType(className) is not { } type)
            return false;
        if (open)
        {
            Store.StorePageTemplates.EnsureRegistered();
            BasePanelData? data = target switch
            {
                MainTarget.LevelBonus => new LevelBounsViewData(),
                MainTarget.Shop => new Store.ShopViewData { page = args.ShopPage },
                _ => null,
            };
            return ui.OpenPanelByName(className, data) is not null;
        }
        if (!ui.OpenedPanels.Any(p => p.GetType() == type))
            return false;
        closeGeneric.MakeGenericMethod(type).Invoke(ui, [null, false]);
        return true;
    }

    /// <summary>The panel class of a name when this build has it.</summary>
    public static Type? PanelType(string className)
    {
        if (!types.TryGetValue(className, out var type))
        {
            type = UISystem.FindPanelType(className);
            types[className] = type;
        }
        return type;
    }
}
