using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Daily;

/// <summary>
/// The developer option "--game-daily-ready" for a fresh data folder: the run starts on level 3 with piece "1" at
/// level 10 and piece "2" at level 60, so the sign-in week and the tarot are open at once. A save past level 3 is
/// left as it is; pieces already higher keep their levels.
/// </summary>
public sealed class DailyReadySave
{
    public const string Option = "--game-daily-ready";
    public const int Level = 3;

    /// <summary>The pieces and the levels they are raised to.</summary>
    public static readonly (string Piece, int Level)[] Pieces = [("1", 10), ("2", 60)];

    private bool done;

    /// <summary>Asks for the seeding of this run: the level before the first scene loads, the pieces in its start.</summary>
    public static void Install(IArchitecture architecture)
    {
        if (architecture.GetUtility<DailyReadySave>() is not null)
            return;
        var ready = new DailyReadySave();
        architecture.RegisterUtility(ready);
        // the level, before the first scene loads
        Dev.ReadySaveSeed.Install(architecture);
        AfterSceneInitLogicCmd.Steps.Set(architecture, LevelChangeReadySave.InitAllFurnituresStep, a =>
        {
            if (!ready.done)
            {
                ready.done = true;
                SeedScene(a);
            }
            SceneFurnituresController.Of(a)?.InitAllFurnitures();
        });
    }

    /// <summary>Before the first scene loads: a save below level 3 moves to level 3 of the first map.</summary>
    public static void SeedLevel(IArchitecture architecture)
    {
        if (architecture.GetUtility<DailyReadySave>() is null)
            return;
        var data = architecture.GetSystem<UserDataSystem>().GetUserData();
        if (data.LevelId >= Level)
            return;
        data.LevelId = Level;
        architecture.GetModel<UserDataModel>()?.Save();
        TaggedLog.Info(nameof(DailyReadySave), "the save starts on level " + Level);
    }

    /// <summary>In the level's start, before the pieces are drawn: the two pieces at their levels, their parts bought.</summary>
    public static void SeedScene(IArchitecture architecture)
    {
        var economy = ShopEconomy.For(architecture);
        foreach (var (piece, level) in Pieces)
        {
            if (economy.GetFurnitureData(piece) is not { } record || record.Level >= level)
                continue;
            record.Level = level;
            foreach (var part in record.Parts ?? [])
                part.State = 2;
        }
        architecture.GetModel<SceneModel>()?.Save();
        TaggedLog.Info(nameof(DailyReadySave), "level " + Level + " ready for the daily features: pieces 1 at 10, 2 at 60");
    }
}
