using System.Globalization;
using Garrow.Engine.Input;
using IdleGarrow.State;

namespace IdleGarrow.UI;

/// <summary>The developer keys' default actions, bound by the roots into the keys' system as it starts.</summary>
public static class DeveloperKeyDefaults
{
    /// <summary>
    /// The shortcuts whose systems exist: resources, the battle experience, the level bonus list, the next level,
    /// the panels, the first furniture piece (V unlocks, B upgrades) and the first guide model (D). The other keys are bound by their features and log until then.
    /// </summary>
    public static void BindTo(DebugInputSystem keys)
    {
        keys.Bind(Key.Digit1, () => keys.GetModel<BattleModel>()?.ChangeActorBattleExp(10, false));
        keys.Bind(Key.Digit2, () => keys.GetSystem<Battle.BattleSystem>(autoCreate: false)?.ChangeHammerCount(1));
        keys.Bind(Key.E, () => keys.GetSystem<Battle.BattleSystem>(autoCreate: false)?.AddHammerLevelDirect(1));
        keys.Bind(Key.R, () => keys.GetSystem<Battle.BattleSystem>(autoCreate: false)?.SkipBattle());
        keys.Bind(Key.C, () =>
        {
            var user = keys.GetSystem<UserDataSystem>(false);
            if (user is null)
            {
                Report(keys, "no user data system");
                return;
            }
            user.ChangeCoin(1e39);
            user.ChangeDiamond(10000, true);
            Report(keys, user.GetUserData().Coin.ToString(CultureInfo.InvariantCulture));
        });
        keys.Bind(Key.M, () =>
        {
            foreach (var level in keys.GetModel<SceneModel>()?.Data?.Upgrades?.Levels ?? [])
                Report(keys, level.Id + "  " + level.Bought);
        });
        keys.Bind(Key.S, () =>
        {
            if (keys.GetSystem<UserDataSystem>(false) is { } user)
            {
                var (map, level) = user.GetNextLevel();
                Report(keys, map.ToString(CultureInfo.InvariantCulture) + "  " + level.ToString(CultureInfo.InvariantCulture));
            }
        });
        keys.Bind(Key.G, () => Open(keys, "MailView", null));
        keys.Bind(Key.N, () => Open(keys, "FloatView", new IdleGarrow.Shop.FloatViewData { furnitureId = 2 }));
        keys.Bind(Key.V, () => IdleGarrow.Shop.ShopEconomy.For(keys.GetArchitecture()).DoFurnitureUnlock("1"));
        keys.Bind(Key.B, () => IdleGarrow.Shop.ShopEconomy.For(keys.GetArchitecture()).DoFurnitureUpgrade("1"));
        keys.Bind(Key.D, () =>
        {
            if (keys.GetSystem<IdleGarrow.Progress.GuideManager>(false) is { } guides)
                guides.StartModel(IdleGarrow.Progress.EGuideModel.BuyFirstFuniture);
            else
                Report(keys, "no guide manager");
        });
        keys.Bind(Key.A, () => Open(keys, "LevelBounsView", new LevelBounsViewData { jumpType = BounsUpgradeType.CharacterSpeed }));
        keys.Bind(Key.T, () => Open(keys, "IdleTalentView", null));
        // craft rank tasks on by 10, 30 and 80; 100 science exp
        keys.Bind(Key.U, () => keys.GetSystem<Equipment.IdleEquipmentCraftTaskSystem>(autoCreate: false)?.TestFinishCurTask());
        keys.Bind(Key.I, () => keys.GetSystem<Equipment.IdleEquipmentCraftSystem>(autoCreate: false)?.TestAddScienceExp(100));
    }

    private static void Open(DebugInputSystem keys, string panel, BasePanelData? data)
    {
        if (keys.GetSystem<UISystem>(false) is { } ui)
            ui.OpenPanelByName(panel, data);
        else
            Report(keys, "no panel stack for " + panel);
    }

    private static void Report(DebugInputSystem keys, string message) => keys.LogError(message);
}
