using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The developer option "--game-change-ready": the level that starts first in this run is made ready to move on, as
/// a player who finished it would have it: every piece at the level's maximum with its parts unpacked, every capture
/// area taken, and the coin to pay for the change. It runs in the scene-start command, after the furniture records
/// exist and before the pieces and the areas are shown, so the level starts drawn as it is saved. A level without a
/// next level, or a readable cost, is left as it is.
/// </summary>
public static class LevelChangeReadySave
{
    public const string Option = "--game-change-ready";
    public const string InitAllFurnituresStep = "SceneFurnituresController.InitAllFurnitures";

    /// <summary>Coin on top of the change's cost, so the player can still buy something.</summary>
    public const double SpareCoin = 1000;

    /// <summary>Puts the seeding in front of the pieces' first drawing in <paramref name="architecture"/> (once per install).</summary>
    public static void Install(IArchitecture architecture)
    {
        var done = false;
        AfterSceneInitLogicCmd.Steps.Set(architecture, InitAllFurnituresStep, a =>
        {
            if (!done)
            {
                done = true;
                Seed(a);
            }
            SceneFurnituresController.Of(a)?.InitAllFurnitures();
        });
    }

    /// <summary>Makes the running level ready to change; false (nothing changed) when it has no next level or cost.</summary>
    public static bool Seed(IArchitecture arch)
    {
        ArgumentNullException.ThrowIfNull(arch);
        var user = arch.GetSystem<UserDataSystem>();
        var level = user.GetCurrentLevelId();
        var rows = ShopTables.Of(arch).Level;
        var row = rows(level);
        var next = user.GetNextLevel();
        if (row is null || next.LevelId == level || rows(next.LevelId) is null
            || !double.TryParse(row.toNextLevelCost, NumberStyles.Float, CultureInfo.InvariantCulture, out var cost))
        {
            TaggedLog.Warning(nameof(LevelChangeReadySave), "level " + level + " has no next level to be ready for; the save is left as it is");
            return false;
        }
        var economy = ShopEconomy.For(arch);
        var pieces = 0;
        foreach (var controller in SceneFurnituresController.Of(arch)?.furnitures ?? [])
        {
            if (controller is null || economy.GetFurnitureData(controller.furnitureId) is not { } record)
                continue;
            record.Level = economy.MaxLevel;
            foreach (var part in record.Parts ?? [])
                part.State = 2;
            pieces++;
        }
        arch.GetModel<SceneModel>()?.Save();
        var areas = 0;
        foreach (var area in SceneStaticObjectController.Of(arch)?.enemyAreaControllers ?? [])
        {
            if (area is not null && area.index >= 0)
                areas++;
        }
        if (arch.GetModel<CharacterModel>() is { } characters && characters.GetCurrentAreaIndex() < areas)
            characters.ChangeCurrentAreaIndex(areas - characters.GetCurrentAreaIndex());
        user.ChangeCoin(cost + SpareCoin - user.GetUserData().Coin);
        TaggedLog.Info(nameof(LevelChangeReadySave), "level " + level + " made ready to change: " + pieces + " pieces at " + economy.MaxLevel
            + ", " + areas + " areas taken, coin " + user.GetUserData().Coin.ToString("0", CultureInfo.InvariantCulture));
        return true;
    }
}
