using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// The developer option "--game-battle-ready" for a fresh data folder: the run starts on level 3 with piece "3"
/// bought (the street fight is unlocked), 10 hammers and 1,000 diamonds, so the Fight tab is there at once. A save
/// already past level 3 is left on its level; only the hammers and diamonds are topped up. A variant may follow the
/// option ("--game-battle-ready auto": see <see cref="BattleReadyAuto"/>).
/// </summary>
public static class BattleReadySave
{
    public const string Option = "--game-battle-ready";
    public const int Level = 3;
    public const string Piece = "3";
    public const int Hammers = 10;
    public const int Diamonds = 1000;

    /// <summary>True once the seeding was asked for in <paramref name="architecture"/>.</summary>
    public static bool Requested(IArchitecture architecture) => architecture.GetUtility<Request>() is not null;

    /// <summary>Asks for the seeding of this run (the level before the first scene loads, the rest in its start).</summary>
    public static void Install(IArchitecture architecture, bool gear = false)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        var request = architecture.GetOrRegisterUtility(static () => new Request());
        // the level, before the first scene loads
        Dev.ReadySaveSeed.Install(architecture);
        request.Done = false;
        request.WithGear = gear;
        AfterSceneInitLogicCmd.Steps.Set(architecture, LevelChangeReadySave.InitAllFurnituresStep, a =>
        {
            if (!request.Done)
            {
                request.Done = true;
                SeedScene(a);
                if (request.WithGear)
                    BattleReadyGear.Seed(a);
            }
            SceneFurnituresController.Of(a)?.InitAllFurnitures();
        });
    }

    /// <summary>Before the first scene loads: a save below level 3 moves to level 3 of the first map.</summary>
    public static void SeedLevel(IArchitecture arch)
    {
        if (!Requested(arch))
            return;
        var user = arch.GetSystem<UserDataSystem>();
        var data = user.GetUserData();
        if (data.LevelId >= Level)
            return;
        data.LevelId = Level;
        arch.GetModel<UserDataModel>()?.Save();
        TaggedLog.Info(nameof(BattleReadySave), "the save starts on level " + Level);
    }

    /// <summary>In the level's start, before the pieces are drawn: piece "3" bought, hammers and diamonds.</summary>
    public static void SeedScene(IArchitecture arch)
    {
        ArgumentNullException.ThrowIfNull(arch);
        var economy = ShopEconomy.For(arch);
        if (economy.GetFurnitureData(Piece) is { } record && record.Level < 1)
        {
            record.Level = 1;
            foreach (var part in record.Parts ?? [])
                part.State = 2;
            arch.GetModel<SceneModel>()?.Save();
        }
        var user = arch.GetSystem<UserDataSystem>();
        var diamonds = user.GetUserData().Diamond;
        if (diamonds < Diamonds)
            user.ChangeDiamond((int)(Diamonds - diamonds), true);
        if (arch.GetSystem<BattleSystem>(autoCreate: false) is { } battle && battle.GetCurrentHammerCount() < Hammers)
            battle.ChangeHammerCount(Hammers - battle.GetCurrentHammerCount());
        if (arch.GetUtility<BattleReadyAuto>() is not null)
            BattleReadyAuto.SeedHero(arch);
        TaggedLog.Info(nameof(BattleReadySave), "level " + user.GetCurrentLevelId() + " ready for the street fight: piece " + Piece
            + " bought, " + Hammers + " hammers, " + Diamonds + " diamonds");
    }

    /// <summary>The seeding asked for in one container: whether its scene part ran, and with the gear.</summary>
    private sealed class Request
    {
        public bool Done { get; set; }

        public bool WithGear { get; set; }
    }
}
