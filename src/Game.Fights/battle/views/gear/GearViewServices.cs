using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>The property bubble's gear look with the game's tables: quality names, gear colours and named property rows.</summary>
public sealed class BattleGearPropertyLook : IGearPropertyLook
{
    public (string Name, Color Color) RarityLook(int rarity)
    {
        var name = GameUtils.GetQualityNameByRarity(rarity);
        var color = Color.TryParseHtml(GameUtils.GetRarityColorInGear(rarity), out var c) ? c : Color.White;
        return (name, color);
    }

    /// <summary>The property's name and its value: Hp and Atk as short numbers, the others as a percentage.</summary>
    public string Format(int type, float value) =>
        GameUtils.GetPropertyText(type) + " +" + BattlePropertyItem.SetValue(value, GearDetailItem.NeedPer((CharacterProperty)type));
}

/// <summary>
/// The rewarded-video grants the battle owns: the hammer upgrade's skip shortens the running upgrade by the current
/// hammer level's video time (and finishes it when no time is left); the victory panel's video opens its second box.
/// The other grants are not the battle's.
/// </summary>
public sealed class BattleRvRewardOwners(IArchitecture architecture) : IRvRewardOwners
{
    public bool HammerUpgradeSkip()
    {
        var timer = architecture.GetSystem<TimeRefreshSystem>(autoCreate: false)?.GetVariableDurationRefreshByType<HammerUpgradeRefresh>();
        var battle = architecture.GetSystem<BattleSystem>(autoCreate: false);
        if (timer is null || battle is null)
            return false;
        if (!timer.GetCanUpdateTime())
        {
            TaggedLog.Warning(nameof(BattleRvRewardOwners), "the hammer video was watched with no upgrade running; nothing is shortened");
            return true;
        }
        var row = BattleOpenChestTemplateByte.Instance?.Tem(battle.GetCurrentHammerLevel().ToString(CultureInfo.InvariantCulture));
        timer.ChangeEndTime(-(row?.rvSkipTime ?? 0));
        return true;
    }

    public bool SkipScienceUpgrade() => false;

    /// <summary>The victory panel's video box: the panel closes and its second box opens at the level the fight was won.</summary>
    public bool VictoryBox()
    {
        if (string.IsNullOrEmpty(BattleVictoryView.rightId))
        {
            TaggedLog.Warning(nameof(BattleRvRewardOwners), "the victory box video ended with no victory panel opened; no box");
            return true;
        }
        var level = architecture.GetSystem<BattleSystem>(autoCreate: false)?.RunState.victoryLevel ?? 0;
        BattleVictoryView.CloseAndOpenBox(architecture, BattleVictoryView.rightId, level.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    public bool PassBuyExp() => false;

    public bool ChestSupply() => false;
}

/// <summary>The services the gear, hammer and auto-loot views put in the game's container.</summary>
public static class GearViewServices
{
    public static void Register(IArchitecture container)
    {
        ArgumentNullException.ThrowIfNull(container);
        LootViewTemplates.EnsureRegistered();
        container.RegisterUtility<IGearPropertyLook>(new BattleGearPropertyLook());
        if (container.GetUtility<IRvRewardOwners>() is null)
            container.RegisterUtility<IRvRewardOwners>(new BattleRvRewardOwners(container));
        // the reward grant's "show what was got" of a supply draw
        ViewOpeners.Of(container).Register("GetSupplyShowView", args => GetSupplyShowView.OpenFromShowGet(container, args));
        // a hammer upgrade that ends on the street-fight stage opens its level-up there
        var places = RefreshPlaces.Of(container);
        places.IsInBattleScene.Call = () => StageState.Of(container).Current == StageType.Battle;
        places.OpenStreetFightLevelUpView.Call = () => (container.GetUtility<IBattleScreens>() ?? NullBattleScreens.Instance).OpenStreetFightLevelUp(2);
    }
}
