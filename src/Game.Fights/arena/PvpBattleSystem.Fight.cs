using System.Globalization;
using System.Text.Json;
using IdleGarrow.Analytics;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Battle.Steps;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Arena;

/// <summary>The arena fight: the opponent's battle data, the stage, both fighters and the duel's commands.</summary>
public sealed partial class PvpBattleSystem : IDuelHost
{
    public const string StageTemplate = "Entities/Battle/PVPSceneBackground/";
    public const string ActorTemplate = "Entities/Battle/PvpActor/Actor";
    public const string EnemyTemplate = "Entities/Battle/PvpEnemy/Enemy";

    private readonly Dictionary<BattleCommandType, CommandBase> battleCommandDic = [];
    private CommandBase? currentCommand;
    private BattlePvpActorController? actorController;
    private BattlePvpEnemyController? enemyController;
    private readonly List<BattleAttackDataBase> attackDataList = [];
    private readonly List<bool> petAttackRolls = [];
    private SeededChance chance = new(0);

    public BattleFighter? attackController { get; set; }
    public BattleFighter? hitController { get; set; }

    /// <summary>What the arena duel shows (headless unless a drawn one is registered).</summary>
    public IBattlePresentation Presentation { get; set; } = null!;

    public IBattleRoutineHost Routines { get; set; } = null!;

    /// <summary>The presentation's draws of the duel; seeded with the duel.</summary>
    public IRandomSource ChanceSource => chance;

    /// <summary>The game clock in milliseconds for the duel's seed; tests put a fixed one.</summary>
    public Func<double> NowMilliseconds { get; set; } = static () => VARNIX.Time.DateTime.NowTotalMilliseconds;

    /// <summary>The stage template the last stage shown asked for (empty while no stage is shown).</summary>
    public string StageShown { get; private set; } = "";

    /// <summary>The last duel's seed.</summary>
    public int LastSeed { get; private set; }

    /// <summary>Duels played to their end since the start (the scripted run waits for it).</summary>
    public int FightsFinished { get; private set; }

    partial void OnInitFight()
    {
        Register(new PvpCheckOrderCmd());
        Register(new PvpAttackCmd());
        Register(new PvpResultCmd());
        Routines ??= new HostLoopRoutineHost(GetSystem<HostLoopSystem>());
        Presentation ??= GetUtility<IPvpBattlePresentation>() ?? (IBattlePresentation)new HeadlessBattlePresentation(Routines) { Record = false };
    }

    private void Register(CommandBase command)
    {
        ((IPvpCommand)command).PvpSystem = this;
        battleCommandDic[command.commandType] = command;
    }

    public T? GetCommand<T>(BattleCommandType type) where T : CommandBase => battleCommandDic.TryGetValue(type, out var c) ? c as T : null;

    public IReadOnlyList<bool> GetPetAttackRolls() => petAttackRolls;

    public IReadOnlyList<BattleAttackDataBase> GetAttackDataList() => attackDataList;

    // ---- the opponent ----

    public PvpEnemyBattleData? GetPvpEnemyBattleData() => battleInfoData._pvpEnemyBattleData;

    public PvpEnemyBattleData GeneratePvpEnemyBattleData() => battleInfoData._pvpEnemyBattleData ??= new PvpEnemyBattleData();

    public PvpEnemyNormalGearUnitItem? GetNormalUnitItemByType(int type) => GetPvpEnemyBattleData()?.GetNormalUnitItemByType(type);

    public PvpEnemyPetUnitItem? GetCurrentPetItem() => GetPvpEnemyBattleData()?.GetCurrentPetItem();

    public PvpEnemyVehiclesUnitItem? GetCurrentBattleVehiclesItem() => GetPvpEnemyBattleData()?.GetCurrentBattleVehiclesItem();

    /// <summary>
    /// Rebuilds the opponent from a line-up reply. Another player's upload is taken as far as it fits: at most six gear
    /// slots and four equipped supplies, a missing or non-numeric level or rarity reads 1, unknown supply and vehicle
    /// ids are left out; what was cut is logged in one line.
    /// </summary>
    public void InitEnemyData(PvpPlayerDetailData detail)
    {
        var d = GeneratePvpEnemyBattleData();
        d.Clear();
        var info = detail.playerInfo ?? new PvpPlayerDetailBaseInfoData();
        var e = detail.equipmentInfo ?? new PvpPlayerDetailEquipmentInfoData();
        List<string>? cut = null;
        d.uid = info.playerId;
        d.isVip = info.isVIP == 1;
        d.cfgId = Text(info.avatar);
        d.level = info.level;
        d.rankIndex = info.currentRank;
        d.flagType = info.seasonBanner;
        d.playerName = info.playerName;
        d.power = info.battlePower;
        d.battlePointCount = info.score;

        // pet
        float petHp = 0, petAtk = 0;
        if (e.petId != 0)
        {
            petHp = GameUtils.GetPetHpByLevelAndRarity(e.petQuality, e.petLevel);
            petAtk = GameUtils.GetPetAtkByLevelAndRarity(e.petQuality, e.petLevel);
        }
        d.pvpEnemyPetUnitItem.Init(Text(e.petId), e.petLevel, e.petQuality, petAtk, petHp);
        if (e.petId != 0)
            AddPetEntries(d.pvpEnemyPetUnitItem, e.petAttribute, ref cut);

        // vehicle
        d.pvpEnemyVehiclesUnitItem.Init(Text(e.vehiclesId), e.vehiclesLevel, e.vehiclesQuality);
        if (e.vehiclesId != 0 && d.pvpEnemyVehiclesUnitItem.vehiclesId.Length == 0)
            (cut ??= []).Add("vehicle " + e.vehiclesId + " unknown");

        // gear
        var ids = Split(e.flutterEquipmentId);
        var levels = Split(e.flutterEquipmentLevel);
        var rarities = Split(e.flutterEquipmentQuality);
        var attributes = Attributes(e.flutterEquipmentAttribute, ref cut);
        if (ids.Length > PvpOwnLineUp.GearSlots)
            (cut ??= []).Add(ids.Length + " gear ids");
        if ((levels.Length < ids.Length || rarities.Length < ids.Length) && ids.Length > 0)
            (cut ??= []).Add("short gear lists");
        for (var i = 0; i < ids.Length && i < PvpOwnLineUp.GearSlots; i++)
        {
            var id = ids[i].Trim();
            if (id.Length == 0 || id == "0")
                continue;
            var item = d.GearItemFor(i + 1).Init(id, Number(levels, i, ref cut), Number(rarities, i, ref cut));
            if (i < attributes.Count)
            {
                foreach (var t in attributes[i])
                {
                    if (t is > (int)CharacterProperty.None and <= PropertyData.PropertyCount)
                        item.AddEntry(t);
                }
            }
            d.pvpEnemyNormalGearUnitItems[i] = item;
        }

        // supplies
        if (e.unlockTacticsEquipmentId.Length > 0 && e.unlockTacticsEquipmentLevel.Length > 0)
        {
            var owned = Split(e.unlockTacticsEquipmentId);
            var ownedLevels = Split(e.unlockTacticsEquipmentLevel);
            var equipped = Split(e.tacticsEquipmentId);
            if (equipped.Count(x => x.Trim() is { Length: > 0 } s && s != "0") > PvpOwnLineUp.SupplySlots)
                (cut ??= []).Add("more than " + PvpOwnLineUp.SupplySlots + " equipped supplies");
            for (var i = 0; i < owned.Length; i++)
            {
                var id = owned[i].Trim();
                if (id.Length == 0 || id == "0")
                    continue;
                var supply = new PvpEnemySupplyUnitItem();
                if (!supply.Init(id, Number(ownedLevels, i, ref cut)))
                {
                    (cut ??= []).Add("supply " + id + " unknown");
                    continue;
                }
                d.pvpEnemyOwnSupplyUnitItems.Add(supply);
                var slot = Array.FindIndex(equipped, x => x.Trim() == id);
                if (slot is >= 0 and < PvpOwnLineUp.SupplySlots && d.pvpEnemySupplyUnitItems[slot] is null)
                    d.pvpEnemySupplyUnitItems[slot] = supply;
            }
        }
        d.GenerateData();
        if (cut is not null)
            LogWarning("the line-up of " + d.uid + " did not fit and was cut: " + string.Join("; ", cut.Distinct()));
    }

    /// <summary>The fixed line-up of the arena guide: "IronPetal", one level-1 gear piece "1001" in slot 1, nothing else.</summary>
    public void InitEnemyDataForGuide()
    {
        var d = GeneratePvpEnemyBattleData();
        d.Clear();
        d.uid = "sparring";
        d.cfgId = "9";
        d.level = 3;
        d.rankIndex = 51;
        d.flagType = 0;
        d.playerName = "IronPetal";
        d.battlePointCount = 1000;
        d.power = 150;
        d.isVip = false;
        d.pvpEnemyPetUnitItem.Init("0", 0, 0, 0, 0);
        d.pvpEnemyVehiclesUnitItem.Init("0", 0, 0);
        d.pvpEnemyNormalGearUnitItems[0] = d.GearItemFor(1).Init("1001", 1, 1);
        d.GenerateData();
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string[] Split(string? list) => string.IsNullOrEmpty(list) ? [] : list.Split('_');

    // a missing or non-numeric level or rarity reads 1
    private static int Number(string[] list, int i, ref List<string>? cut)
    {
        if (i < list.Length && int.TryParse(list[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 1)
            return n;
        (cut ??= []).Add("level or rarity " + (i < list.Length ? "'" + list[i] + "'" : "missing") + " read as 1");
        return 1;
    }

    private static List<int[]> Attributes(string? text, ref List<string>? cut)
    {
        var result = new List<int[]>(6);
        if (string.IsNullOrWhiteSpace(text))
            return result;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new JsonException("not an array");
            foreach (var slot in doc.RootElement.EnumerateArray())
            {
                var types = new List<int>();
                if (slot.ValueKind == JsonValueKind.Array)
                {
                    foreach (var t in slot.EnumerateArray())
                    {
                        if (PvpRead.TryInt(t, out var v))
                            types.Add(v);
                    }
                }
                result.Add([.. types]);
            }
        }
        catch (JsonException)
        {
            (cut ??= []).Add("gear entries unreadable");
        }
        return result;
    }

    private static void AddPetEntries(PvpEnemyPetUnitItem pet, string? text, ref List<string>? cut)
    {
        if (string.IsNullOrWhiteSpace(text))
            return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("not an object");
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                if (!int.TryParse(m.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var type) || type is <= 0 or > PropertyData.PropertyCount)
                    continue;
                if (m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetSingle(out var v) && float.IsFinite(v))
                    pet.entryList.Add(new PropertyUnitData((CharacterProperty)type, v));
            }
        }
        catch (JsonException)
        {
            (cut ??= []).Add("pet entries unreadable");
        }
    }

    // ---- the stage and the duel ----

    /// <summary>
    /// The arena stage of the player's arena, the hero (left, on a copy of the street fight's properties) and the
    /// mirrored opponent with its banner, then the duel's order check 1 s later.
    /// </summary>
    public void ShowBattle()
    {
        var street = GetSystem<BattleSystem>(autoCreate: false);
        var gear = GetSystem<BattleGearSystem>(autoCreate: false);
        var petItem = gear?.GetCurrentPetItem();
        ShowBattle(new BattlePvpActorController(street?.GetActorPropertyInfo()?.GetPropertyData(), gear?.GetLongRageWeaponConfig(),
            BattleSystem.PetInfoOf(petItem), petItem?.unitData.Id ?? "", gear?.GetCurrentBattleVehiclesItem()?.vehiclesId ?? "",
            GetPvpSelfInfoData()?.flagType ?? 0));
    }

    /// <summary>The stage with the given hero (the scene's own, or a test's) against the current opponent.</summary>
    public void ShowBattle(BattlePvpActorController actor)
    {
        HideBattle();
        var arenaLevel = Math.Max(1, GetCurrentArenaLevel());
        StageShown = StageTemplate + arenaLevel.ToString(CultureInfo.InvariantCulture);
        var user = GetSystem<UserDataSystem>(autoCreate: false);
        actorController = actor;
        actorController.Init([user?.GetActorInfo()?.skinName ?? ""]);
        var enemyData = GetPvpEnemyBattleData() ?? GeneratePvpEnemyBattleData();
        enemyController = new BattlePvpEnemyController(enemyData);
        enemyController.Init([ActorTemplateByte.Instance?.Tem(enemyData.cfgId)?.skinName ?? ""]);
        Log("arena stage " + StageShown + ": " + (user?.GetUserData()?.PlayerName ?? "") + " against " + enemyData.playerName + " (" + enemyData.uid + ")");
        (Presentation as IPvpBattlePresentation)?.ShowStage(this, StageShown, actorController, enemyController);
        Routines.After(1f, () =>
        {
            if (actorController is not null && enemyController is not null && currentCommand is null)
                ExecuteCommand(BattleCommandType.PvpCheckOrder, null);
        });
    }

    /// <summary>Both HP bars shown, both fighters' debuffs cleared.</summary>
    public void StartBattle()
    {
        foreach (var f in new[] { GetActor(), GetEnemy() })
        {
            if (f is null)
                continue;
            f.ResetDeBuff();
            Presentation.HpBar(f, BattleHpBar.Show);
        }
    }

    public void ReadyRealAttack()
    {
        foreach (var f in new[] { GetActor(), GetEnemy() })
        {
            if (f is null)
                continue;
            f.ResetHp();
            f.ResetDeBuff();
            Presentation.HpBar(f, BattleHpBar.Refresh);
        }
    }

    /// <summary>Pre-computes the duel into the step list (and the pets' chance rolls).</summary>
    public void GenerateAttackData(Random random) =>
        BattleSimulator.Generate(attackDataList, petAttackRolls, attackController!, hitController!, random, ChanceSource, BattleConfig.Current.overTimeTurn);

    /// <summary>"victory"/"defeat"/"both fell" of the pre-computed duel, for the log.</summary>
    public string PrecomputedOutcome() =>
        attackDataList.Count > 0 && attackDataList[^1] is Result r ? r.isAllDead ? "both fell" : r.isVictory ? "victory" : "defeat" : "no result";

    /// <summary>The next duel's seed: this run's arena seed, else the street fight's (<see cref="AttackRules.FightSeed"/>).</summary>
    public int NextSeed()
    {
        LastSeed = GetUtility<PvpSeedOption>() is { } option ? option.Seed : AttackRules.FightSeed(NowMilliseconds);
        return LastSeed;
    }

    /// <summary>The presentation's generator set to <paramref name="seed"/> (a different stream than the damage rolls').</summary>
    public void SeedChance(int seed) => chance = new SeededChance(unchecked(seed * 31 + 7));

    public void ExecuteCommand(BattleCommandType type, object[]? args)
    {
        var previous = currentCommand;
        currentCommand = null;
        previous?.Exit();
        if (!battleCommandDic.TryGetValue(type, out var command))
            return;
        currentCommand = command;
        command.ExecuteCommand(args);
    }

    public CommandBase? CurrentCommand => currentCommand;

    public void ExchangeAttack() => (attackController, hitController) = (hitController, attackController);

    public BattleFighter? GetActor() => actorController?.Fighter;

    public BattleFighter? GetEnemy() => enemyController?.Fighter;

    public BattlePvpActorController? GetActorController() => actorController;

    public BattlePvpEnemyController? GetEnemyController() => enemyController;

    /// <summary>The duel is over: the first victory counts on the device, every other result is reported.</summary>
    public void FinishFight(bool victory)
    {
        currentCommand = null;
        FightsFinished++;
        var enemy = GetPvpEnemyBattleData();
        if (victory && CheckFirstIntoPvp())
        {
            ChangePvpHonorCount(VictoryHonor);
            QuorvaneTrackHelper.TrackGetResource(5, 9, VictoryHonor.ToString(CultureInfo.InvariantCulture), GetPvpHonorCount().ToString(CultureInfo.InvariantCulture),
                EResourceFromType.ArenaFight, "");
            SetFirstIntoPvp(false);
            needGetNewAttackPlayer = true;
            PvpScreens.Of(GetArchitecture()).Open("PvpVictoryView");
            SendEvent(new PvpResultEvent(true));
            QuorvaneTrackHelper.TrackArenaBattle(4, "1", GetCurrentRank().ToString(CultureInfo.InvariantCulture), "", "1", "0");
            Log("first arena victory: counted on the device, nothing reported");
            return;
        }
        GetSystem<PvpHandleSystem>().PvpFightResultRequest(enemy?.uid ?? "", victory ? 1 : 0, LastSeed);
    }

    /// <summary>The stage and both fighters go: HP bars hidden, pets, vehicles and banners forgotten.</summary>
    public void HideBattle()
    {
        if (currentCommand is not null)
        {
            currentCommand.Exit();
            currentCommand = null;
        }
        foreach (var c in new BattlePvpCharacterControllerBase?[] { actorController, enemyController })
        {
            if (c?.Fighter is { } f)
                Presentation.HpBar(f, BattleHpBar.Hide);
            c?.Clear();
        }
        if (StageShown.Length > 0)
            (Presentation as IPvpBattlePresentation)?.HideStage();
        actorController = null;
        enemyController = null;
        attackController = hitController = null;
        StageShown = "";
    }

    partial void ClearFight() => HideBattle();

    /// <summary>A seeded generator behind the table draws' interface.</summary>
    private sealed class SeededChance(int seed) : IRandomSource
    {
        private readonly Random random = new(seed);

        public float Range(float min, float max) => min + (float)(random.NextDouble() * (max - min));

        public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);
    }
}

/// <summary>A drawn arena stage: shows and hides the stage with both fighters; the duel's beats go through the presentation.</summary>
public interface IPvpBattlePresentation : IBattlePresentation
{
    void ShowStage(PvpBattleSystem system, string stageTemplate, BattlePvpActorController actor, BattlePvpEnemyController enemy);

    void HideStage();
}

/// <summary>The arena's current opponent as the opponent figure's skin helper reads it.</summary>
internal sealed class PvpOpponentSource(PvpBattleSystem arena) : UI.IPvpOpponentSource
{
    public UI.IPvpOpponentGear? Current => arena.GetPvpEnemyBattleData();
}
