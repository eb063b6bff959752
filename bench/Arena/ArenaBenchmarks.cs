/*
 * Measures arena client code over inputs that Setup prepares once: a line-up object, two JSON
 * reply texts, an opponent's detail record, three systems in one container and two fighters. The
 * parsing and line-up benchmarks read those inputs unchanged, so their invocations can repeat
 * freely. The duel does alter shared state, as both fighters and the two result lists are reused,
 * so Reset follows each duel and MakeGenerators refills the random generators before each
 * iteration. The enemy fighter is built from the arena system's enemy data, which is why
 * InitEnemyData has to run before the fighters are made.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using IdleGarrow.Arena;
using IdleGarrow.Battle;
using IdleGarrow.Battle.Steps;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Bench.Arena;

/// <summary>
/// The arena client's hot paths: the full line-up's upload body (six gear pieces with entries, four of five supplies,
/// pet and vehicle), the lobby reply's parse, a 50-row ranking's parse and rebuild, an opponent's line-up rebuilt with
/// its totals, one pre-computed duel between two arena fighters, and an idle frame of the three systems.
/// </summary>
[MemoryDiagnoser]
public class ArenaBenchmarks
{
    private readonly List<BattleAttackDataBase> steps = new(512);
    private readonly List<bool> petRolls = new(128);
    /// <summary>
    /// One instance serves the setup's duel and the measured ones, so its counter carries on from
    /// duel to duel.
    /// </summary>
    private readonly IRandomSource chance = new FixedChance();
    private PvpOwnLineUp lineUp = null!;
    private string lobby = "";
    private string ranking = "";
    private PvpPlayerDetailData detail = null!;
    private Architecture container = null!;
    private PvpBattleSystem arena = null!;
    private PvpHandleSystem handle = null!;
    private PvpTaskSystem tasks = null!;
    private BattleFighter actor = null!;
    private BattleFighter enemy = null!;
    private const int invocations = 4096;
    /// <summary>
    /// One generator per invocation, made ahead of time so that constructing a Random is not
    /// counted in the duel.
    /// </summary>
    private readonly Random[] generators = new Random[invocations];
    private int next;
    private int seed;

    [GlobalSetup]
    public void Setup()
    {
        BattleSimulator.LogFinish = false;
        lineUp = new PvpOwnLineUp();
        // Slot 1 becomes id "1001" with 41, 2 and entries [5, 10, 3]; slot 6 becomes "1006" with
        // 46, 7 and [10, 10, 3].
        for (var slot = 1; slot <= 6; slot++)
            lineUp.gear[slot - 1] = new PvpOwnLineUp.Gear((1000 + slot).ToString(), 40 + slot, 1 + slot, [4 + slot, 10, 3]);
        for (var i = 1; i <= 5; i++)
            lineUp.ownedSupplies.Add(new PvpOwnLineUp.Supply((2000 + i).ToString(), 10 * i, i));
        // The slots take 2001 to 2004, so supply 2005 is owned but not equipped and the body has
        // to carry both cases.
        for (var i = 0; i < 4; i++)
            lineUp.equippedSupplies[i] = (2001 + i).ToString();
        lineUp.petId = "2";
        lineUp.petLevel = 30;
        lineUp.petRarity = 4;
        lineUp.petEntries.AddRange([(6, 0.041234f), (13, 0.02f), (9, 0.0133f)]);
        lineUp.vehiclesId = "3";
        lineUp.vehiclesLevel = 12;
        lineUp.vehiclesRarity = 3;

        // The reply is written by hand in the shape PvpReply parses: code, msg and data. Each loop
        // puts its comma before every element but the first, which keeps the arrays valid JSON.
        var sb = new StringBuilder("{\"code\":0,\"msg\":\"\",\"data\":{\"attackPlayerInfo\":[");
        for (var i = 0; i < 3; i++)
            sb.Append(i > 0 ? "," : "").Append("{\"playerId\":\"p").Append(i).Append("\",\"playerName\":\"Name").Append(i)
              .Append("\",\"avatar\":1,\"level\":20,\"score\":1200,\"currentRank\":5,\"arena\":2,\"battlePower\":4500,\"seasonBanner\":1,\"isVIP\":0}");
        sb.Append("],\"simplePlayerInfo\":{\"score\":1000,\"currentRank\":7,\"lastRank\":3,\"lastSeasonRank\":9,\"arena\":2,\"lastArena\":1,\"lastSeasonArena\":1,")
          .Append("\"rewardStatus\":0,\"seasonRewardStatus\":1,\"seasonBanner\":0,\"seasonStart\":1799990000,\"seasonEnd\":1800594800},\"topThreePlayerInfo\":[");
        for (var i = 0; i < 3; i++)
            sb.Append(i > 0 ? "," : "").Append("{\"playerId\":\"t").Append(i).Append("\",\"playerName\":\"Top").Append(i)
              .Append("\",\"avatar\":5,\"currentRank\":").Append(i + 1).Append(",\"isVIP\":1,\"score\":1900,\"flutterEquipmentId\":\"1056_1001_0_1032_1022_1003\",\"petId\":2,\"vehiclesId\":3}");
        sb.Append("],\"lastSeasonRankInfo\":[]}}");
        lobby = sb.ToString();
        sb.Clear().Append("{\"code\":0,\"msg\":\"\",\"data\":[");
        // Scores fall by 10 a row, from 2500 at rank 1 to 2010 at rank 50, so the rows arrive
        // already in rank order.
        for (var i = 0; i < 50; i++)
            sb.Append(i > 0 ? "," : "").Append("{\"playerId\":\"r").Append(i).Append("\",\"playerName\":\"Ranked").Append(i)
              .Append("\",\"avatar\":3,\"level\":30,\"score\":").Append(2500 - 10 * i).Append(",\"currentRank\":").Append(i + 1).Append(",\"arena\":3,\"seasonBanner\":0,\"isVIP\":0}");
        ranking = sb.Append("]}").ToString();

        // The gear strings are parallel lists split by underscores: the first id, 1056, goes with
        // 41, 2 and the first inner array of the attributes. A change to one list needs the same
        // position changed in the others.
        detail = new PvpPlayerDetailData
        {
            playerInfo = new PvpPlayerDetailBaseInfoData { playerId = "p1", playerName = "Name1", avatar = 1, level = 20, score = 1200, battlePower = 4500, seasonBanner = 2 },
            equipmentInfo = new PvpPlayerDetailEquipmentInfoData
            {
                flutterEquipmentId = "1056_1001_1004_1032_1022_1003", flutterEquipmentLevel = "41_42_43_44_45_46", flutterEquipmentQuality = "2_3_4_5_6_7",
                flutterEquipmentAttribute = "[[5,10,3],[6,10,3],[7,10,3],[8,10,3],[9,10,3],[10,3]]", petAttribute = "{}",
            },
        };

        container = new Architecture();
        // The clock stands still at 1000 here and in the handle system, so repeated idle frames
        // cannot reach a later due time.
        arena = new PvpBattleSystem { Now = static () => 1000, InArena = static () => false, ArenaGuideCompleted = static () => true };
        container.RegisterSystem(arena);
        tasks = new PvpTaskSystem { Rows = static () => [], HonorRows = static () => [] };
        container.RegisterSystem(tasks);
        handle = new PvpHandleSystem { Now = static () => 1000 };
        container.RegisterSystem(handle);
        handle.OnUpdate(default); // the first frame's upload (no server here), then nothing is due for a minute

        // Has to come before GetPvpEnemyBattleData below, whose result is used without a null
        // check.
        arena.InitEnemyData(detail);
        var hero = new PropertyData();
        hero.SetPropertyValue(CharacterProperty.Hp, 6000);
        hero.SetPropertyValue(CharacterProperty.Atk, 300);
        foreach (var (p, v) in new[] { (CharacterProperty.Stun, 0.15f), (CharacterProperty.Combo, 0.35f), (CharacterProperty.Steal, 0.2f), (CharacterProperty.Poison, 0.2f),
                     (CharacterProperty.Block, 0.15f), (CharacterProperty.Regen, 0.04f), (CharacterProperty.Critical, 0.25f) })
            hero.SetPropertyValue(p, v);
        var actorSide = new BattlePvpActorController(hero, null, new BattlePetInfo { _atk = 90, attackProbability = 40 }, "2", "3", 1);
        actorSide.Init([""]);
        var enemySide = new BattlePvpEnemyController(arena.GetPvpEnemyBattleData()!);
        enemySide.Init([""]);
        actor = actorSide.Fighter!;
        enemy = enemySide.Fighter!;
        // A trial duel fills the result lists and gives the step count printed below. Reset then
        // restores both fighters, so the first measured duel does not start from this one's
        // outcome.
        BattleSimulator.Generate(steps, petRolls, actor, enemy, new Random(1), chance, 25);
        Reset();
        Console.WriteLine("// line-up body: " + PvpJson.Body(new PvpPlayerDataRequestModel { equipment = lineUp.ToEquipment(false) }).Length + " bytes; duel: " + steps.Count + " steps");
    }

    /// <summary>
    /// The equipment is rebuilt from the line-up on each call, so the cost covers both the
    /// conversion and the serialisation. The length is returned so that the work has a used result.
    /// </summary>
    [Benchmark]
    public int FullLineUpBody() =>
        PvpJson.Body(new PvpPlayerDataRequestModel
        {
            player = new PvpPlayerSelfInfoData { playerId = "device-0123456789", playerName = "Garrow", avatar = 1, level = 30, battlePower = 5000 },
            equipment = lineUp.ToEquipment(false)
        }).Length;

    [Benchmark]
    public int MainInfoParse()
    {
        // The success flag is dropped because the text is fixed by Setup; a text that failed to
        // parse would surface as an exception on the next lines.
        _ = PvpReply.TryParse(lobby, out var reply);
        using (reply)
            return PvpMainPlayerInfoData.From(reply!.data).attackPlayerInfo.Count;
    }

    [Benchmark]
    public int Ranking50()
    {
        _ = PvpReply.TryParse(ranking, out var reply);
        using (reply)
        {
            // ToList forces the lazy Select to read the rows while the reply is still open; the
            // list handed on is complete before the reply is disposed.
            arena.GenerateRankInfo(PvpRead.Objects(reply!.data).Select(PvpRankUnitData.From).ToList());
            return arena.GetRankInfoList().Count;
        }
    }

    [Benchmark]
    public float InitEnemyDataAndGenerate()
    {
        arena.InitEnemyData(detail);
        return arena.GetPvpEnemyBattleData()!.GetCurrentPropertyValueByType(CharacterProperty.Hp);
    }

    /// <summary>
    /// Runs before each iteration of the duel only, outside the measured time. The seeds run on
    /// across iterations and wrap at 8765: the first takes 0 to 4095, the second 4096 to 8191, the
    /// third 8192 to 8764 and then 0 to 3522.
    /// </summary>
    [IterationSetup(Target = nameof(PrecomputedDuel))]
    public void MakeGenerators()
    {
        for (var i = 0; i < invocations; i++)
            generators[i] = new Random(seed++ % 8765);
        next = 0;
    }

    /// <summary>
    /// The invocation count equals the length of the generator array, and next is set back to 0
    /// before each iteration, so the index stays in range. Raising one without the other would run
    /// past the end.
    /// </summary>
    [Benchmark]
    [InvocationCount(invocations)]
    public int PrecomputedDuel()
    {
        BattleSimulator.Generate(steps, petRolls, actor, enemy, generators[next++], chance, 25);
        Reset();
        return steps.Count;
    }

    [Benchmark]
    public int IdleFrame()
    {
        arena.OnUpdate(default);
        handle.OnUpdate(default);
        return arena.pvpBattleType;
    }

    /// <summary>
    /// Hit points and debuffs are both left changed by a duel; without restoring them the next one
    /// would start with worn fighters and measure a shorter fight.
    /// </summary>
    private void Reset()
    {
        actor.ResetHp();
        enemy.ResetHp();
        actor.ResetDeBuff();
        enemy.ResetDeBuff();
    }

    /// <summary>
    /// Replaces chance by a counter that both overloads advance, so the rolls depend only on how
    /// many were made before.
    /// </summary>
    private sealed class FixedChance : IRandomSource
    {
        private int n;

        /// <summary>
        /// Walks the range in ten steps and starts again: for 0 to 100 it gives 0, 10, up to 90,
        /// and does not reach the maximum.
        /// </summary>
        public float Range(float min, float max) => min + (max - min) * ((n++ % 10) / 10f);

        /// <summary>
        /// The remainder is taken before min is added: with the counter at 4, Range(3, 6) gives 3 +
        /// 4 % 3 = 4. An empty range counts as width 1, which avoids a division by zero and returns
        /// min.
        /// </summary>
        public int Range(int min, int maxExclusive) => min + n++ % Math.Max(1, maxExclusive - min);
    }
}
