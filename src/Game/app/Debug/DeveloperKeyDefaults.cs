using System.Globalization;
using Garrow.Engine.Input;
using IdleGarrow.State;

namespace IdleGarrow.UI;

public sealed partial class DebugInputSystem
{
    /// <summary>
    /// The shortcuts whose systems exist: resources, the battle experience, the level bonus list, the next level,
    /// the panels, the first furniture piece (V unlocks, B upgrades) and the first guide model (D). The other keys are bound by their features and log until then.
    /// </summary>
    private void BindDefaults()
    {
        Bind(Key.Digit1, () => GetModel<BattleModel>()?.ChangeActorBattleExp(10, false));
        Bind(Key.Digit2, () => GetSystem<Battle.BattleSystem>(autoCreate: false)?.ChangeHammerCount(1));
        Bind(Key.E, () => GetSystem<Battle.BattleSystem>(autoCreate: false)?.AddHammerLevelDirect(1));
        Bind(Key.R, () => GetSystem<Battle.BattleSystem>(autoCreate: false)?.SkipBattle());
        Bind(Key.C, () =>
        {
            var user = GetSystem<UserDataSystem>(false);
            if (user is null)
            {
                Report("no user data system");
                return;
            }
            user.ChangeCoin(1e39);
            user.ChangeDiamond(10000, true);
            Report(user.GetUserData().Coin.ToString(CultureInfo.InvariantCulture));
        });
        Bind(Key.M, () =>
        {
            foreach (var level in GetModel<SceneModel>()?.Data?.Upgrades?.Levels ?? [])
                Report(level.Id + "  " + level.Bought);
        });
        Bind(Key.S, () =>
        {
            if (GetSystem<UserDataSystem>(false) is { } user)
            {
                var (map, level) = user.GetNextLevel();
                Report(map.ToString(CultureInfo.InvariantCulture) + "  " + level.ToString(CultureInfo.InvariantCulture));
            }
        });
        Bind(Key.G, () => Open("MailView", null));
        Bind(Key.N, () => Open("FloatView", new IdleGarrow.Shop.FloatViewData { furnitureId = 2 }));
        Bind(Key.V, () => IdleGarrow.Shop.ShopEconomy.For(GetArchitecture()).DoFurnitureUnlock("1"));
        Bind(Key.B, () => IdleGarrow.Shop.ShopEconomy.For(GetArchitecture()).DoFurnitureUpgrade("1"));
        Bind(Key.D, () =>
        {
            if (GetSystem<IdleGarrow.Progress.GuideManager>(false) is { } guides)
                guides.StartModel(IdleGarrow.Progress.EGuideModel.BuyFirstFuniture);
            else
                Report("no guide manager");
        });
        Bind(Key.A, () => Open("LevelBounsView", new LevelBounsViewData { jumpType = BounsUpgradeType.CharacterSpeed }));
        Bind(Key.T, () => Open("IdleTalentView", null));
        // craft rank tasks on by 10, 30 and 80; 100 science exp
        Bind(Key.U, () => GetSystem<Equipment.IdleEquipmentCraftTaskSystem>(autoCreate: false)?.TestFinishCurTask());
        Bind(Key.I, () => GetSystem<Equipment.IdleEquipmentCraftSystem>(autoCreate: false)?.TestAddScienceExp(100));
    }

    private void Open(string panel, BasePanelData? data)
    {
        if (GetSystem<UISystem>(false) is { } ui)
            ui.OpenPanelByName(panel, data);
        else
            Report("no panel stack for " + panel);
    }

    private void Report(string message) => LogError(message);
}
