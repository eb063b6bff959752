/*
 * Follows an arena fight from the opponent's uploaded record to the finished duel. Detail builds
 * that record, InitEnemyData turns it into battle data, and ShowBattle starts a fight with the
 * hero's controller, which f.Run or the engine's own steps play to its end. Opponent, seed,
 * shown-step list and presentation have to be in place before ShowBattle; LineUp and Duel package
 * that order for the golden-file tests. Those compare the arena's step list, the steps that were
 * shown and a stored text file. The gear and equipment tables are static, so the constructor loads
 * them and Dispose forgets them.
 */
using Garrow.Game.Tests.Battle;
using Garrow.Game.Tests.Battle.Gear;
using IdleGarrow.App;
using IdleGarrow.Arena;
using IdleGarrow.Battle;
using IdleGarrow.Battle.Steps;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Arena;

/// <summary>The opponent's rebuilt line-up, the arena fighters and the seeded duel against golden step files.</summary>
public sealed class ArenaFightTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so no case sees another's
    /// container, transport or screens. The initializer runs before the constructor body, so the
    /// fixture's config override is in place when the tables load.
    /// </summary>
    private readonly ArenaFixture f = new();

    public ArenaFightTests()
    {
        BattleTables.Equipment();
        GearTables.Load();
    }

    /// <summary>
    /// Static tables outlive the test instance, so without the Forget calls later tests in the same
    /// process would see this class's data. The steps undo the set-up in reverse order.
    /// </summary>
    public void Dispose()
    {
        GearTables.Forget();
        BattleTables.Forget();
        f.Dispose();
    }

    /// <summary>
    /// Lists travel as underscore-separated strings, and a position is a slot: the same position in
    /// gear, levels and qualities describes one item, and 0 is an empty slot. owned and ownedLevels
    /// pair up in the same way, while equipped names the supply in each of four slots. The defaults
    /// describe an opponent with nothing, so a test passes just what it checks.
    /// </summary>
    private static PvpPlayerDetailData Detail(string gear = "0_0_0_0_0_0", string levels = "0_0_0_0_0_0", string qualities = "0_0_0_0_0_0",
        string attributes = "[[],[],[],[],[],[]]", string owned = "", string ownedLevels = "", string equipped = "0_0_0_0",
        int pet = 0, int petLevel = 0, int petQuality = 0, string petAttribute = "{}", int vehicle = 0, int vehicleLevel = 0, int vehicleQuality = 0, int banner = 0) => new()
        {
            playerInfo = new PvpPlayerDetailBaseInfoData { playerId = "op", playerName = "Op", avatar = 10, level = 4, score = 1200, battlePower = 800, currentRank = 3, seasonBanner = banner },
            equipmentInfo = new PvpPlayerDetailEquipmentInfoData
            {
                flutterEquipmentId = gear, flutterEquipmentLevel = levels, flutterEquipmentQuality = qualities, flutterEquipmentAttribute = attributes,
                unlockTacticsEquipmentId = owned, unlockTacticsEquipmentLevel = ownedLevels, tacticsEquipmentId = equipped,
                petId = pet, petLevel = petLevel, petQuality = petQuality, petAttribute = petAttribute, vehiclesId = vehicle, vehiclesLevel = vehicleLevel, vehiclesQuality = vehicleQuality,
            },
        };

    /// <summary>
    /// Expected values come from the game's own formula, so the tests check which level and rarity
    /// are used and how the items add up, not the formula's numbers.
    /// </summary>
    private static float GearHp(int rarity, int level) => GameUtils.GetGearHpByLevelAndRarity(rarity, level, true, SharedRandomSource.Instance);

    private static float GearAtk(int rarity, int level) => GameUtils.GetGearAtkByLevelAndRarity(rarity, level, true, SharedRandomSource.Instance);

    /// <summary>
    /// Empty slots must add nothing, so the totals stay at the base, and the highest-property
    /// lookups must answer None instead of picking some property whose value is zero.
    /// </summary>
    [Fact]
    public void ABareOpponentHasTheBaseHundredHpAndFifteenAttack()
    {
        f.Arena.InitEnemyData(Detail());
        var d = f.Arena.GetPvpEnemyBattleData()!;
        Assert.Equal(100f, d.GetCurrentPropertyValueByType(CharacterProperty.Hp));
        Assert.Equal(15f, d.GetCurrentPropertyValueByType(CharacterProperty.Atk));
        Assert.Equal((CharacterProperty.None, CharacterProperty.None), (d.GetHighestBattlePropertyType(), d.GetHighestAntiBattlePropertyType()));
        Assert.Null(d.longRangeConfig);
        // The identity fields change name and type on the way: avatar 10 becomes cfgId "10",
        // currentRank 3 becomes rankIndex, score 1200 becomes battlePointCount and battlePower 800
        // becomes the float power.
        Assert.Equal(("op", "10", 4, 3, 1200, 800f), (d.uid, d.cfgId, d.level, d.rankIndex, d.battlePointCount, d.power));
    }

    [Fact]
    public void GearEntriesOfTheSameTypeAddUpAndSlotFiveGivesTheLongRangeWeapon()
    {
        // Three slots are filled: the first with 1056 (level 5, quality 2), the fourth with 1032
        // (level 3, quality 1) and the fifth with 1022 (level 2, quality 1). The attribute lists
        // follow the same positions, so entry 7 sits on both 1056 and 1032.
        f.Arena.InitEnemyData(Detail("1056_0_0_1032_1022_0", "5_0_0_3_2_0", "2_0_0_1_1_0", "[[7],[],[],[7,10],[],[]]"));
        var d = f.Arena.GetPvpEnemyBattleData()!;
        var mul = BattleConfig.Current.rarityEntryMulArray;
        // An entry is worth its rarity's multiplier times the level less one times 0.15 percent.
        // 1056 at level 5 and rarity 2 gives mul[1] * 4, and 1032 at level 3 and rarity 1 gives
        // mul[0] * 2; an item at level 1 would add nothing.
        var poison = mul[1] * 4 * 0.15f / 100 + mul[0] * 2 * 0.15f / 100;
        Assert.Equal(poison, d.GetCurrentPropertyValueByType(CharacterProperty.Poison), 5);
        Assert.Equal(100 + GearHp(2, 5) + GearHp(1, 3) + GearHp(1, 2), d.GetCurrentPropertyValueByType(CharacterProperty.Hp), 3);
        Assert.Equal(15 + GearAtk(2, 5) + GearAtk(1, 3) + GearAtk(1, 2), d.GetCurrentPropertyValueByType(CharacterProperty.Atk), 3);
        Assert.Equal(CharacterProperty.Poison, d.GetHighestBattlePropertyType());
        Assert.Equal("1022", d.longRangeConfig!.key);
        Assert.Equal("1032", d.GetGearId(IdleGarrow.UI.PvpBattleChangeSkinHelper.Knife));

        // the next opponent has no gun: no long-range weapon, not the last one's
        f.Arena.InitEnemyData(Detail("1056_0_0_0_0_0", "5_0_0_0_0_0", "2_0_0_0_0_0"));
        Assert.Null(f.Arena.GetPvpEnemyBattleData()!.longRangeConfig);
        Assert.Null(f.Arena.GetNormalUnitItemByType(4));
    }

    [Fact]
    public void AnOwnedSupplyAddsItsHpAndAttackAndOnlyAnEquippedOneItsBuff()
    {
        // Both supplies are owned, 2004 at level 3 and 2006 at level 5, but just 2006 is equipped,
        // in the second of the four slots.
        f.Arena.InitEnemyData(Detail(owned: "2004_2006", ownedLevels: "3_5", equipped: "0_2006_0_0"));
        var d = f.Arena.GetPvpEnemyBattleData()!;
        Assert.Equal(2, d.pvpEnemyOwnSupplyUnitItems.Count);
        Assert.Equal("2006", d.GetPvpEnemySupplyUnitList()[1]!.supplyId);
        Assert.Null(d.GetPvpEnemySupplyUnitList()[0]);
        // Stun stays at 0 although 2004 is owned, while the equipped 2006 brings Steal.
        Assert.Equal(0f, d.GetCurrentPropertyValueByType(CharacterProperty.Stun));
        Assert.Equal(GameUtils.GetSupplyBuffByLevelAndRarity(5, 6), d.GetCurrentPropertyValueByType(CharacterProperty.Steal), 5);
        // The arguments are level first, then rarity: 2004 counts as level 3, rarity 4 and 2006 as
        // level 5, rarity 6. Both add to the total, equipped or not.
        Assert.Equal(100 + GameUtils.GetSupplyHpByLevelAndRarity(3, 4) + GameUtils.GetSupplyHpByLevelAndRarity(5, 6), d.GetCurrentPropertyValueByType(CharacterProperty.Hp), 3);
        Assert.Equal(15 + GameUtils.GetSupplyAtkByLevelAndRarity(3, 4) + GameUtils.GetSupplyAtkByLevelAndRarity(5, 6), d.GetCurrentPropertyValueByType(CharacterProperty.Atk), 3);
        var shown = d.GetPvpEnemySupplyUnitList()[1]!.GetTotalEntryList();
        Assert.Equal([CharacterProperty.Hp, CharacterProperty.Atk, CharacterProperty.Steal], shown.Select(e => e.type));
    }

    [Fact]
    public void APetAndAVehicleBringTheirValuesAndEntries()
    {
        // The keys of the pet's attributes are property numbers: 6 lands on Steal and 13 on
        // AntiStun + 2. The keys 99 and x are there to be passed over without an exception.
        f.Arena.InitEnemyData(Detail(pet: 2, petLevel: 3, petQuality: 2, petAttribute: "{\"6\":0.05,\"13\":0.02,\"99\":1,\"x\":2}", vehicle: 2, vehicleLevel: 4, vehicleQuality: 3));
        var d = f.Arena.GetPvpEnemyBattleData()!;
        Assert.Equal(("2", 3, 2), (d.pvpEnemyPetUnitItem.petId, d.pvpEnemyPetUnitItem.level, d.pvpEnemyPetUnitItem.rarity));
        Assert.Equal(0.05f, d.GetCurrentPropertyValueByType(CharacterProperty.Steal), 5);
        // Vehicle 2 aims at AntiStun + 1, which therefore gets 0.06 where its neighbours get 0.03.
        // AntiStun + 2 ends at 0.05, since the pet's 0.02 is added to the vehicle's base value
        // instead of replacing it.
        Assert.Equal(CharacterProperty.AntiStun + 1, d.pvpEnemyVehiclesUnitItem.targetPropertyType);
        // the vehicle's own property takes the special value, the other six the base value (here with the pet's entry)
        Assert.Equal(0.06f, d.GetCurrentPropertyValueByType(CharacterProperty.AntiStun + 1), 5);
        Assert.Equal(0.03f + 0.02f, d.GetCurrentPropertyValueByType(CharacterProperty.AntiStun + 2), 5);
        Assert.Equal(0.03f, d.GetCurrentPropertyValueByType(CharacterProperty.AntiStun), 5);
        Assert.Equal(100 + GameUtils.GetPetHpByLevelAndRarity(2, 3) + GameUtils.GetVehiclesHpByLevelAndRarity(3, 4), d.GetCurrentPropertyValueByType(CharacterProperty.Hp), 3);
    }

    // a line-up another player uploaded, as far as it fits
    [Theory]
    [InlineData("seven gear", "1056_1001_0_1032_1022_1003_1056", "1_1_1_1_1_1_1", "1_1_1_1_1_1_1", "", "", "", 5)]
    [InlineData("short lists", "1056_1001_1003", "4", "", "[[7]]", "", "", 3)]
    [InlineData("not numbers", "1056_1001", "x_-3", "two_2", "[[\"7\",true,null]]", "", "", 2)]
    [InlineData("bad entries", "1056", "1", "1", "{\"no\":1}", "", "", 1)]
    [InlineData("five equipped", "", "", "", "", "2001_2002_2003_2004_2005", "1_1_1_1_1", 0)]
    [InlineData("unknown supply", "", "", "", "", "2001_7777_2002", "1_1", 0)]
    [InlineData("empty", "", "", "", "", "", "", 0)]
    public void AMalformedLineUpIsTakenAsFarAsItFitsWithoutThrowing(string why, string gear, string levels, string qualities, string attributes, string owned, string ownedLevels, int gearCount)
    {
        // The case label also steers the test, so renaming a label in the data means changing
        // these comparisons too. The five-equipped case asks for one supply more than there are
        // slots; the other cases equip 2001 and the unknown 7777.
        var equipped = why == "five equipped" ? "2001_2002_2003_2004_2005" : "2001_7777";
        f.Arena.InitEnemyData(Detail(gear, levels, qualities, attributes, owned, ownedLevels, equipped, vehicle: why == "unknown supply" ? 88 : 0));
        var d = f.Arena.GetPvpEnemyBattleData()!;
        // Null slots are not counted. The seven-gear case has a 0 in third place and a seventh id
        // beyond the six slots, which leaves 5.
        Assert.Equal(gearCount, d.pvpEnemyNormalGearUnitItems.Count(g => g is not null));
        // Missing, negative or unreadable levels and qualities must still end at 1 or more. The
        // not-numbers case sends x and -3 as levels and the word two as a quality.
        Assert.All(d.pvpEnemyNormalGearUnitItems.Where(g => g is not null), g => Assert.True(g!.level >= 1 && g.rarity >= 1));
        Assert.True(d.GetPvpEnemySupplyUnitList().Length == 4);
        if (why == "five equipped")
            Assert.Equal(["2001", "2002", "2003", "2004"], d.GetPvpEnemySupplyUnitList().Select(s => s!.supplyId));
        if (why == "unknown supply")
        {
            // 7777 is dropped, yet 2002 behind it is kept even though ownedLevels has no third
            // entry for its position. Vehicle 88 is unknown as well and leaves an empty id.
            Assert.Equal(["2001", "2002"], d.pvpEnemyOwnSupplyUnitItems.Select(s => s.supplyId));
            Assert.Equal("", d.pvpEnemyVehiclesUnitItem.vehiclesId);
        }
        // Bad values may add nothing, but they must not pull HP below the base of 100.
        Assert.True(d.GetCurrentPropertyValueByType(CharacterProperty.Hp) >= 100);
    }

    // banner → the opponent's HP (totals of 1000) and its banner's skin
    [Theory]
    [InlineData(0, 1000f, "")]
    [InlineData(1, 1150f, "qizhi2")]
    [InlineData(2, 1200f, "qizhi1")]
    [InlineData(3, 1150f, "qizhi1")]
    public void TheOpponentsBannerRaisesItsHp(int banner, float hp, string skin)
    {
        // The battle data is filled by hand instead of through InitEnemyData, with pet and vehicle
        // set to id 0, so that the banner is the one thing that differs between the cases.
        var d = f.Arena.GeneratePvpEnemyBattleData();
        d.Clear();
        d.flagType = banner;
        d.pvpEnemyPetUnitItem.Init("0", 0, 0, 0, 0);
        d.pvpEnemyVehiclesUnitItem.Init("0", 0, 0);
        d.GenerateData();
        // Set after GenerateData, which builds the totals, and before the controller is made,
        // which applies the banner. From 1000 the banner's share can be read off directly: banner
        // 1 gives 1150, a rise of 15 percent, and banner 2 gives 1200.
        d.GetTotalPropertyDic()[CharacterProperty.Hp] = 1000;
        var enemy = new BattlePvpEnemyController(d);
        enemy.Init(["Garrow"]);
        Assert.Equal((hp, hp), (enemy.Fighter!.MaxHp, enemy.Fighter.Hp));
        Assert.Equal(skin, enemy.FlagSkin);
        Assert.Equal("Garrow", enemy.SkinName);
        // Without gear there is no melee weapon, but the fighter still has something to show: the
        // fist's entry.
        Assert.Null(enemy.Fighter.meleeWeapon);
        Assert.Equal(BattleFighter.FistShowInfoId, enemy.Fighter.GetCurrentWeaponShowInfo()!.key);
    }

    /// <summary>
    /// Borrows the street fight's helper to build a fighter and keeps just its property set, which
    /// serves as the hero's source values.
    /// </summary>
    private static PropertyData Street(float hp, float atk, params (CharacterProperty, float)[] extra) => Fighters.Make(BattleSideType.Actor, hp, atk, extra).Property;

    /// <summary>Two line-ups: plain HP and attack, or chances on both sides with pets (the street fight's "full" numbers).</summary>
    private BattlePvpActorController LineUp(string name)
    {
        // Setting the opponent is a side effect of this method, so it has to run before ShowBattle
        // does its work. Calling it as ShowBattle's argument guarantees that, because arguments
        // are evaluated first. A name other than plain gives the full line-up.
        if (name == "plain")
        {
            f.Arena.InitEnemyData(Detail("1056_0_0_0_0_0", "3_0_0_0_0_0", "1_0_0_0_0_0"));
            return new BattlePvpActorController(Street(400, 42), null, null, "", "", 0);
        }
        f.Arena.InitEnemyData(Detail("1056_1001_0_1032_1022_1003", "3_2_0_2_2_1", "2_1_0_1_1_1", "[[4,5],[6],[],[7,10],[8],[9]]",
            "2004_2006", "3_5", "2004_2006_0_0", pet: 2, petLevel: 3, petQuality: 2, vehicle: 3, vehicleLevel: 5, vehicleQuality: 2, banner: 2));
        var pet = new BattlePetInfo { _atk = 30, attackProbability = 40 };
        // The hero gets weapon row 1022, pet 1, vehicle 2 and banner 1; the drawn test meets these
        // again as the companions Pet1, Vehicle2 and Banner. The many chances below 1 make the
        // duel depend on the seeded draws, so a changed draw order shows up in the golden files.
        return new BattlePvpActorController(Street(900, 60, (CharacterProperty.Speed, 2), (CharacterProperty.Stun, 0.15f), (CharacterProperty.Combo, 0.35f),
            (CharacterProperty.Steal, 0.2f), (CharacterProperty.Poison, 0.2f), (CharacterProperty.Block, 0.15f), (CharacterProperty.Regen, 0.04f),
            (CharacterProperty.Critical, 0.25f), (CharacterProperty.AntiStun, 0.05f)), BattleConfig.EquipmentRow("1022"), pet, "1", "2", 1);
    }

    /// <summary>
    /// One file for each line-up and seed, for example arena-full-8764.txt. The path leads into the
    /// repository's source tree, not the build output, so rewriting changes the files under version
    /// control.
    /// </summary>
    private static string Golden(string lineUp, int seed) =>
        Path.Combine(Garrow.Game.Tests.Tables.ShippedContent.RepoRoot, "tests", "Game.Tests", "Arena", "Golden", "arena-" + lineUp + "-" + seed + ".txt");

    /// <summary>
    /// Plays one duel to its end on the fixture's manual host. The arena is left in the finished
    /// fight, so callers can still read its step list and pending report; to play again on the same
    /// fixture, call HideBattle in between.
    /// </summary>
    private (List<BattleAttackDataBase> Shown, PvpResultCmd Result) Duel(string lineUp, int seed)
    {
        f.Container.RegisterUtility(new PvpSeedOption(seed));
        var attack = f.Arena.GetCommand<PvpAttackCmd>(BattleCommandType.PvpAttack)!;
        var shown = new List<BattleAttackDataBase>();
        attack.shownSteps = shown;
        // Marks the first arena fight as done. A victory in the first fight is settled on the
        // device and leaves no pending report, which the golden test needs to check.
        f.Arena.SetFirstIntoPvp(false);
        f.Arena.ShowBattle(LineUp(lineUp));
        // This switch is static and shared by the whole test process, so it is turned back on
        // after the fight.
        BattleSimulator.LogFinish = false;
        f.Run();
        BattleSimulator.LogFinish = true;
        return (shown, f.Arena.GetCommand<PvpResultCmd>(BattleCommandType.PvpResult)!);
    }

    [Theory]
    [InlineData("plain", 0)]
    [InlineData("plain", 1)]
    [InlineData("plain", 8764)]
    [InlineData("full", 0)]
    [InlineData("full", 1)]
    [InlineData("full", 8764)]
    public void TheSeededDuelMatchesItsGoldenStepsAndTheShownDuelReplaysIt(string lineUp, int seed)
    {
        var (shown, result) = Duel(lineUp, seed);
        // Steps are compared by their text, which makes each step type's ToString part of the
        // golden format: changing one changes the files.
        var pre = f.Arena.GetAttackDataList().Select(s => s.ToString()).ToList();
        // Lines are joined with a bare line feed on every platform and the text ends with one, so
        // the stored files must keep exactly that line ending.
        var text = string.Join("\n", pre) + "\n";
        var file = Golden(lineUp, seed);
        // GARROW_WRITE_GOLDEN=1 rewrites the files after a deliberate change of the rules or their draw order
        if (Environment.GetEnvironmentVariable("GARROW_WRITE_GOLDEN") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        // Also runs after a rewrite, where it reads back the text just written; a real check needs
        // a run without the variable.
        Assert.Equal(File.ReadAllText(file), text);
        Assert.Equal(pre, shown.Select(s => s.ToString()));
        // The list must end with a Result step; the cast fails the test if anything else comes
        // last.
        var last = (Result)f.Arena.GetAttackDataList()[^1];
        Assert.Equal((last.isVictory, last.isAllDead), (result.IsVictory, result.AllDead));
        // the report went out with the seed
        var report = f.Arena.GetPendingReport()!;
        // The report's result is 1 only for a victory in which not everyone died, so a victory
        // flagged isAllDead is sent as 0. The id op is the playerId that Detail gives the
        // opponent.
        Assert.Equal((seed, last.isVictory && !last.isAllDead ? 1 : 0, "op"), (report.seed, report.result, report.enemyId));
    }

    [Theory]
    [InlineData("plain", 1, new string[0])]
    [InlineData("full", 8764, new[] { "Pet1", "Vehicle2", "Banner", "Pet2", "Vehicle3", "Banner" })]
    public void TheDrawnArenaStageShowsTheGoldenDuelAndGoesWithTheFight(string lineUp, int seed, string[] companions)
    {
        Garrow.Game.Tests.Tables.ShippedContent.UseShippedAssets();
        var drawn = new ArenaStagePresentation();
        f.Arena.Presentation = drawn;
        // Moves the arena's routines onto the engine's host loop, so the Step calls below advance
        // the fight. f.Run would drive the fixture's manual host, which this arena no longer uses.
        f.Arena.Routines = new HostLoopRoutineHost(f.Container.GetSystem<Keelwork.HostLoopSystem>());
        f.Container.RegisterUtility(new PvpSeedOption(seed));
        var attack = f.Arena.GetCommand<PvpAttackCmd>(BattleCommandType.PvpAttack)!;
        var shown = new List<BattleAttackDataBase>();
        attack.shownSteps = shown;
        f.Arena.SetFirstIntoPvp(false);
        BattleSimulator.LogFinish = false;
        f.Arena.ShowBattle(LineUp(lineUp));
        Assert.NotNull(drawn.StageController);
        Assert.True(drawn.StageController!.currentCamera?.Enabled);
        // each side's pet, vehicle and banner stand with it, the opponent's mirrored on its side of the stage
        Assert.Equal(companions, drawn.Companions.Select(c => c.Name.Replace("(Clone)", "")));
        var stage = drawn.StageController!;
        // Halfway between the hero's point and the opponent's. The opponent's is zombieTargetPoint
        // where the stage has one, otherwise enemyGeneratePoint.
        var middle = ((stage.actorGeneratePoint!.Position + (stage.zombieTargetPoint ?? stage.enemyGeneratePoint)!.Position) / 2).X;
        // The hero's companions come first: of six, indices 0 to 2 are the hero's and 3 to 5 the
        // opponent's. A negative X scale is what mirrors a figure. The plain line-up has none, so
        // the loop body does not run.
        for (var i = 0; i < companions.Length; i++)
        {
            var c = drawn.Companions[i].Transform;
            var opponents = i >= companions.Length / 2;
            Assert.True(opponents ? c.Position.X > middle : c.Position.X < middle, companions[i] + " at " + c.Position.X + ", the middle at " + middle);
            Assert.Equal(opponents, c.LocalScale.X < 0);
        }
        // The frame limit turns a fight that never finishes into a failed assertion below instead
        // of an endless loop.
        for (var frames = 0; f.Arena.FightsFinished == 0 && frames < 200_000; frames++)
            f.Engine.Step();
        BattleSimulator.LogFinish = true;
        Assert.Equal(1, f.Arena.FightsFinished);
        // Compared with the same file as the undrawn duel: drawing and frame timing must not add,
        // drop or reorder steps.
        Assert.Equal(File.ReadAllText(Golden(lineUp, seed)), string.Join("\n", shown.Select(s => s.ToString())) + "\n");
        f.Arena.HideBattle();
        Assert.Null(drawn.StageController);
        Assert.Empty(drawn.Companions);
    }

    [Theory]
    [InlineData("Entities/Battle/PVPSceneBackground/1")]
    [InlineData("Entities/Battle/PVPSceneBackground/2")]
    [InlineData("Entities/Battle/PVPSceneBackground/3")]
    public void TheDrawnDuelFillsTheScreenWithTheStreetAndNamesBothFighters(string stagePath)
    {
        Garrow.Game.Tests.Tables.ShippedContent.UseShippedAssets();
        var drawn = new ArenaStagePresentation();
        f.Arena.Presentation = drawn;
        // ShowBattle creates both controllers, which the ShowStage call then reuses for the street
        // under test, so it has to come first.
        f.Arena.ShowBattle(LineUp("plain"));
        // the same duel on each arena's street
        drawn.ShowStage(f.Arena, stagePath, f.Arena.GetActorController()!, f.Arena.GetEnemyController()!);
        var stage = drawn.StageController!;
        var camera = stage.currentCamera!;
        // An orthographic camera's size is half the height of its view, so its centre plus and
        // minus the size gives the two edges.
        var (top, bottom) = (camera.Transform.Position.Y + camera.OrthographicSize, camera.Transform.Position.Y - camera.OrthographicSize);
        var feet = stage.actorGeneratePoint!.Position.Y;
        var foot = ArenaStagePresentation.RoadFoot(stage)!.Value;
        // the road reaches the view's bottom edge: no band of the sky's colour under it
        Assert.True(bottom >= foot - 1e-3f, "view bottom " + bottom + " under the road's foot " + foot);
        // the fighters stand a little below the middle, the street above them, not at the top over two thirds of road
        var fromTop = (top - feet) / (top - bottom);
        // 0 is the top edge and 1 the bottom. A view from 5 down to -5 with the feet at -0.5 gives
        // 5.5 / 10 = 0.55, which is in range.
        Assert.InRange(fromTop, 0.5f, 0.6f);
        Assert.True((feet - bottom) / (top - bottom) <= 0.5f, "the road takes " + (feet - bottom) / (top - bottom) + " of the view");
        // each fighter's bar carries its own name: the hero's "You", the opponent's its player name
        Assert.Equal(("You", "Op"), (drawn.Hero!.BarName, drawn.Opponent!.BarName));
        f.Arena.HideBattle();
    }

    [Fact]
    public void TheSameSeedPlaysTheSameDuelTwice()
    {
        // ToList turns the steps into text at once, before the second duel runs on the same
        // fixture. Seed 1234 has no golden file; the two runs are compared with each other.
        var first = Duel("full", 1234).Shown.Select(s => s.ToString()).ToList();
        f.Arena.HideBattle();
        var again = Duel("full", 1234).Shown.Select(s => s.ToString()).ToList();
        Assert.Equal(first, again);
    }

    [Fact]
    public void OnEqualSpeedThePlayerAttacksFirst()
    {
        f.Arena.InitEnemyData(Detail());
        // Neither side is given any Speed, so the order check meets a tie.
        f.Arena.ShowBattle(new BattlePvpActorController(Street(100, 15), null, null, "", "", 0));
        // Runs the order check directly instead of playing the duel through f.Run; the tie has to
        // go to the hero's side.
        f.Arena.ExecuteCommand(BattleCommandType.PvpCheckOrder, null);
        Assert.Same(f.Arena.GetActor(), f.Arena.attackController);
        f.Arena.HideBattle();
        Assert.Null(f.Arena.GetActor());
        Assert.Equal("", f.Arena.StageShown);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheFirstArenaVictoryCountsOnTheDeviceAndAFirstDefeatIsReported(bool victory, bool local)
    {
        // SetFirstIntoPvp is not called in this test, so the fight counts as the first one.
        f.Arena.InitEnemyDataForGuide();
        var results = f.Record<PvpResultEvent>();
        // a hero far stronger or far weaker than the sparring line-up
        var hero = victory ? new BattlePvpActorController(Street(100_000, 5_000), null, null, "", "", 0)
                           : new BattlePvpActorController(Street(10, 1), null, null, "", "", 0);
        f.Container.RegisterUtility(new PvpSeedOption(5));
        f.Arena.ShowBattle(hero);
        f.Run();
        Assert.Equal(local, !f.Transport.Paths.Contains("/attack/pvpCalculate"));
        // A victory must clear the first-fight flag. The defeat case passes here whatever the flag
        // is and has it checked further down.
        Assert.False(f.Arena.CheckFirstIntoPvp() && victory);
        if (local)
        {
            Assert.Equal(25, f.Arena.GetPvpHonorCount());
            Assert.Equal([true], results.Select(r => r.victory));
            Assert.Contains("open PvpVictoryView", f.Screens.Shown);
            Assert.Null(f.Arena.GetPendingReport());
        }
        else
        {
            // No answer is registered for this path, so the transport replies with a failure and
            // the report stays pending, where its fightId can be read. Single also fails the test
            // if the report was posted twice.
            Assert.Equal("{\"playerId\":\"me-1\",\"enemyPlayerId\":\"sparring\",\"result\":0,\"battleId\":0,\"fightId\":\"" + f.Arena.GetPendingReport()!.fightId + "\"}",
                f.Transport.Sent.Single(s => s.Path == "/attack/pvpCalculate").Body);
            // A defeat leaves the flag set, so the next fight still counts as the first.
            Assert.True(f.Arena.CheckFirstIntoPvp());
        }
    }

    [Fact]
    public void TheHeroFightsOnACopyAndTheStreetFightersHpStaysUntouched()
    {
        var street = Street(300, 20, (CharacterProperty.Critical, 0.5f));
        // Leaves the street fighter wounded at 180 of 300 HP, so that a full copy and an untouched
        // source can be told apart.
        street.ChangePropertyValue(CharacterProperty.Hp, -120, false);
        f.Arena.InitEnemyData(Detail("1056_0_0_0_0_0", "40_0_0_0_0_0", "5_0_0_0_0_0"));
        f.Container.RegisterUtility(new PvpSeedOption(3));
        // The last argument is the hero's banner. For an opponent banner 2 raises HP by a fifth,
        // which would make these 300 HP into 360.
        f.Arena.ShowBattle(new BattlePvpActorController(street, null, null, "", "", 2));
        var copy = f.Arena.GetActor()!.Property;
        Assert.Equal("qizhi1", f.Arena.GetActorController()!.FlagSkin);
        Assert.NotSame(street, copy);
        Assert.Equal((300f, 300f, 0.5f), (copy.GetMaxPropertyValueByType(CharacterProperty.Hp), copy.GetCurrentPropertyValueByType(CharacterProperty.Hp), copy.GetCurrentPropertyValueByType(CharacterProperty.Critical)));
        f.Run();
        // Still 180 after the fight: neither the copy's refill to 300 nor the arena's damage
        // reached the street's own data.
        Assert.Equal((300f, 180f), (street.GetMaxPropertyValueByType(CharacterProperty.Hp), street.GetCurrentPropertyValueByType(CharacterProperty.Hp)));
        // the hero's own banner shows but adds no HP
        Assert.Equal(300f, copy.GetMaxPropertyValueByType(CharacterProperty.Hp));
    }
}
