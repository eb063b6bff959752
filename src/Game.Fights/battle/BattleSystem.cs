using System.Globalization;
using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.Battle.Steps;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// The street fight: the hero's and the enemy's properties and fighters, the battle commands (exactly one runs at a
/// time), the fight and loot operations, and one place for hammers, the hero's battle level and experience, the
/// battle level count and the auto-loot settings, which live in the battle and auto-loot models.
/// </summary>
public sealed partial class BattleSystem : AbstractSystem, IBattleRewardOwner, IDuelHost
{
    public BattleFighter? attackController { get; set; }
    public BattleFighter? hitController { get; set; }
    public BattleState currentBattleState { get; set; }

    private bool banMove;
    private readonly Dictionary<BattleCommandType, CommandBase> battleCommandDic = [];
    private readonly HashSet<CharacterProperty> autoLootSelectPropertySet = [];
    private BattleFighter? actorController;
    private BattleFighter? enemyController;
    private ActorPropertyInfo? actorPropertyInfo;
    private EnemyPropertyInfo? enemyPropertyInfo;
    private BattleEnemyTemplate? currentTreasureEnemy;
    private CommandBase? currentCommand;
    private BattleModel? battleModel;
    private AutoLootSelectModel? autoLootSelectModel;
    private float currentInBattleTime;
    private readonly List<BattleAttackDataBase> attackDataList = [];
    private readonly List<bool> petAttackRolls = [];
    private IUnRegister? updateHandle;
    private IUnRegister? pauseHandle;
    private bool stageReady;

    /// <summary>What the fights and loots show; headless until the battle stage is drawn.</summary>
    public IBattlePresentation Presentation { get; set; } = null!;

    /// <summary>Where the commands' routines run (the host loop by default).</summary>
    public IBattleRoutineHost Routines { get; set; } = null!;

    /// <summary>The shared generator of the rolls outside the fight's seeded one (pet chance, weapon choice).</summary>
    public IRandomSource ChanceSource { get; set; } = SharedRandomSource.Instance;

    /// <summary>The game clock in milliseconds since the epoch, which seeds each fight; a test gives a fixed one.</summary>
    public Func<double> NowMilliseconds { get; set; } = static () => VARNIX.Time.DateTime.NowTotalMilliseconds;

    /// <summary>The hand-over flags and loot counters.</summary>
    public BattleRunState RunState { get; set; } = new();

    /// <summary>
    /// Whether the battle stage is on screen: the stage of this system's container (<see cref="Shop.StageState"/>),
    /// shown before any level started (headless runs); a test may put its own answer here.
    /// </summary>
    public Func<bool> BattleStageShown { get; set; } = null!;

    /// <summary>The gear pack offered after a defeat ("" for none): the store's answer unless a test puts its own here.</summary>
    public Func<string> GearPackId { get; set; } = null!;

    /// <summary>Unscaled seconds of the last frame, for the in-battle time.</summary>
    public Func<float> UnscaledDeltaTime { get; set; } = static () => (float)EngineTime.UnscaledDeltaTime;

    public bool IsBattleStageShown() => BattleStageShown?.Invoke() ?? true;

    protected override void OnInit()
    {
        Register(new BattleStartCmd());
        Register(new CheckOrderCmd());
        Register(new AttackCmd());
        Register(new ResultCmd());
        Register(new SearchTreasureCmd());
        Register(new SearchTreasureEndCmd());
        // the fight's hero dresses as the new leader once the shop's staff changed it
        RegisterEvent<ChangeActorFinishEvent>(_ => RefreshActorSkin());
        battleModel = GetModel<BattleModel>();
        autoLootSelectModel = GetModel<AutoLootSelectModel>();
        Routines ??= new HostLoopRoutineHost(GetSystem<HostLoopSystem>());
        BattleStageShown ??= () => Shop.StageState.Of(GetArchitecture()).BattleShown;
        GearPackId ??= () => FightsStore.Of(GetArchitecture())?.GearPackId() ?? string.Empty;
        // the game's container holds the battle stage; a container without one fights headless
        Presentation ??= GetUtility<IBattlePresentation>() ?? new HeadlessBattlePresentation(Routines);
        (Presentation as BattleStagePresentation)?.Bind(this, Routines);
        OnInitOwners();
    }

    partial void OnInitOwners();

    private void Register(CommandBase command)
    {
        command.battleSystem = this;
        battleCommandDic[command.commandType] = command;
    }

    /// <summary>The registered command of a type, or null.</summary>
    public T? GetCommand<T>(BattleCommandType type) where T : CommandBase =>
        battleCommandDic.TryGetValue(type, out var c) ? c as T : null;

    public CommandBase? CurrentCommand => currentCommand;

    // ---- lifecycle ----

    /// <summary>Sets up the fighters of the level just loaded: both property infos, the hero, the current stage's enemy.</summary>
    public void AfterSceneInit()
    {
        GenerateActorPropertyData();
        GenerateEnemyPropertyData();
        updateHandle?.UnRegister();
        pauseHandle?.UnRegister();
        pauseHandle = RegisterEvent<ApplicationPauseEvent>(OnApplicationPause);
        updateHandle = RegisterEvent<UpdateEvent>(UpdateLogic);
        LoadBattle();
        GenerateActor();
        GenerateEnemy();
        currentCommand = null;
        currentBattleState = BattleState.None;
        autoLootSelectPropertySet.Clear();
        if (autoLootSelectModel?.Data.PropertyCompareList is { } list)
        {
            foreach (var p in list)
                autoLootSelectPropertySet.Add((CharacterProperty)p);
        }
        stageReady = true;
    }

    /// <summary>Before a level change: handlers off, stage objects forgotten, the running command exited.</summary>
    public void ClearDataAfterChangeLevel()
    {
        updateHandle?.UnRegister();
        pauseHandle?.UnRegister();
        updateHandle = pauseHandle = null;
        autoLootSelectPropertySet.Clear();
        ToNormal(true);
        if (currentCommand is not null)
        {
            currentCommand.Exit();
            currentCommand = null;
        }
        (Presentation as BattleStagePresentation)?.UnloadStage();
        enemyController = null;
        stageReady = false;
    }

    private void UpdateLogic(UpdateEvent e)
    {
        UpdateMove();
        UpdateInBattleTime();
    }

    /// <summary>One frame of the stage's scrolling (nothing while moving is banned or without a drawn stage).</summary>
    private void UpdateMove()
    {
        if (banMove || Presentation is not BattleStagePresentation stage)
            return;
        stage.UpdateMove(currentBattleState, EngineTime.DeltaTime, UnscaledDeltaTime());
    }

    private void UpdateInBattleTime()
    {
        if (IsBattleStageShown())
            currentInBattleTime += UnscaledDeltaTime();
    }

    private void OnApplicationPause(ApplicationPauseEvent e)
    {
        if (!e.pauseStatus)
            currentInBattleTime = 0;
    }

    public string GetInBattleTime() => currentInBattleTime.ToString("f2", CultureInfo.InvariantCulture);

    public bool IsMoveBanned => banMove;

    // ---- stage and fighters ----

    public void GenerateActorPropertyData()
    {
        actorPropertyInfo = new ActorPropertyInfo(GetSystem<BattleGearSystem>());
        actorPropertyInfo.Init();
    }

    public void GenerateEnemyPropertyData()
    {
        enemyPropertyInfo = new EnemyPropertyInfo(GetCurrentBattleLevelCount);
        enemyPropertyInfo.Init();
    }

    /// <summary>
    /// The level's battle stage (its row's battleScene), away from the shop floor with its own camera, off until the
    /// street fight is shown. Only a drawn presentation has a stage.
    /// </summary>
    public void LoadBattle()
    {
        if (Presentation is not BattleStagePresentation stage)
            return;
        var level = GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId();
        var row = level is { } id ? Shop.ShopTables.Of(GetArchitecture()).Level(id) : null;
        if (row is null || string.IsNullOrEmpty(row.battleScene))
        {
            LogError("level " + level + " has no battle scene; the street fight is not drawn");
            return;
        }
        stage.LoadStage(row.battleScene);
    }

    /// <summary>The stage camera and listener on (the scene flow's switch into the street fight).</summary>
    public void ShowBattle() => (Presentation as BattleStagePresentation)?.Show(true);

    public void HideBattle() => (Presentation as BattleStagePresentation)?.Show(false);

    public BattleSceneStaticObjectController? GetBattleSceneStaticObjectController() => (Presentation as BattleStagePresentation)?.StageController;

    /// <summary>The views the fight opens (the container's; none in a bare container).</summary>
    public IBattleScreens Screens => GetUtility<IBattleScreens>() ?? NullBattleScreens.Instance;

    /// <summary>The hero over the hero's property data, with the gear system's weapons.</summary>
    public void GenerateActor()
    {
        actorController = new BattleFighter(BattleSideType.Actor, actorPropertyInfo!.GetPropertyData());
        actorController.pet = PetInfoOf(GetSystem<BattleGearSystem>().GetCurrentPetItem());
        RefreshActorWeapons();
        (Presentation as BattleStagePresentation)?.PlaceActor(actorController, GetSystem<UserDataSystem>(autoCreate: false)?.GetActorInfo()?.skinName);
        Presentation.Animate(actorController, "Walk");
    }

    /// <summary>The hero's weapons from the gear system (both equipped: half the attacks long range).</summary>
    public void RefreshActorWeapons()
    {
        if (actorController is null)
            return;
        var gear = GetSystem<BattleGearSystem>();
        actorController.meleeWeapon = gear.GetMeleeWeaponConfig();
        actorController.longRangeWeapon = gear.GetLongRageWeaponConfig();
        actorController.longRangeRate = actorController.meleeWeapon is null ? 100 : 50;
    }

    /// <summary>The enemy of the current stage; a stage without a row places none (logged by the property info).</summary>
    public void GenerateEnemy()
    {
        var row = enemyPropertyInfo?.GetConfig();
        if (row is null)
        {
            enemyController = null;
            return;
        }
        enemyController = new BattleFighter(BattleSideType.Enemy, enemyPropertyInfo!.GetPropertyData())
        {
            meleeWeapon = BattleConfig.EquipmentRow(row.weaponMelee),
            longRangeWeapon = BattleConfig.EquipmentRow(row.weaponRange),
            longRangeRate = row.attackTypeMul,
        };
        Presentation.Stage(BattleStageObject.Enemy, enemyController);
    }

    /// <summary>Puts fighters on the stage without a level scene (the headless runs, tests and benchmarks).</summary>
    public void PlaceFighters(BattleFighter actor, BattleFighter? enemy)
    {
        actorController = actor;
        enemyController = enemy;
    }

    public BattleFighter? GetActor() => actorController;

    public BattleFighter? GetEnemy() => enemyController;

    public ActorPropertyInfo? GetActorPropertyInfo() => actorPropertyInfo;

    public EnemyPropertyInfo? GetEnemyPropertyInfo() => enemyPropertyInfo;

    public void RefreshEnemyProperty() => enemyPropertyInfo?.RefreshData();

    /// <summary>After a victory or a fight where both died: a grave where the enemy stood, the enemy taken away.</summary>
    public void EnemyDead()
    {
        if (enemyController is not null)
        {
            Presentation.HpBar(enemyController, BattleHpBar.Hide);
            Presentation.Stage(BattleStageObject.Grave, enemyController);
        }
        RemoveEnemy();
    }

    public void RemoveEnemy()
    {
        if (enemyController is null)
            return;
        Presentation.Stage(BattleStageObject.RemoveEnemy, enemyController);
        enemyController = null;
    }

    // ---- fight ----

    /// <summary>The fight button: state Fight, <see cref="StartFightEvent"/>, the start command.</summary>
    public void StartFight()
    {
        // a fight over a fight or a loot would exit the running command midway (a hammer spent, a guard left)
        if (currentBattleState != BattleState.None)
        {
            LogWarning("a fight was asked for while the stage is in " + currentBattleState + "; it does not start");
            return;
        }
        currentBattleState = BattleState.Fight;
        SendEvent(new StartFightEvent());
        ExecuteCommand(BattleCommandType.BattleStart, null);
    }

    /// <summary>Exits the current command; then the command of <paramref name="type"/>, when registered, becomes current and runs.</summary>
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

    public void ExchangeAttack() => (attackController, hitController) = (hitController, attackController);

    public void StartBattle()
    {
        actorController?.ResetDeBuff();
        enemyController?.ResetDeBuff();
    }

    public void ReadyRealAttack()
    {
        foreach (var f in new[] { actorController, enemyController })
        {
            if (f is null)
                continue;
            f.ResetHp();
            Presentation.HpBar(f, BattleHpBar.Show);
            f.ResetDeBuff();
        }
    }

    /// <summary>Pre-computes the fight into the step list (and the pet's chance rolls, one per turn).</summary>
    public void GenerateAttackData(Random random) =>
        BattleSimulator.Generate(attackDataList, petAttackRolls, attackController!, hitController!, random, ChanceSource, BattleConfig.Current.overTimeTurn);

    public IReadOnlyList<BattleAttackDataBase> GetAttackDataList() => attackDataList;

    public IReadOnlyList<bool> GetPetAttackRolls() => petAttackRolls;

    /// <summary>Ends the shown fight at once with its pre-computed result.</summary>
    internal void SkipBattle()
    {
        if (attackDataList.Count == 0 || attackDataList[^1] is not Steps.Result result)
            return;
        if (result.isAllDead)
            ExecuteCommand(BattleCommandType.Result, [false, 1]);
        else
            ExecuteCommand(BattleCommandType.Result, [result.isVictory]);
    }

    // ---- loot and movement ----

    /// <summary>A loot: one hammer, or for auto loot as many as selected and held.</summary>
    public void ToLoot(bool isAuto)
    {
        if (actorController is null)
        {
            LogError("no hero on the stage (the level is not set up); no hammer is spent");
            return;
        }
        var count = isAuto ? Math.Min(GetCurrentSelectCount(), GetCurrentHammerCount()) : 1;
        if (isAuto)
            RunState.lootCount = count;
        ExecuteCommand(BattleCommandType.SearchTreasure, [isAuto]);
        ChangeHammerCount(-count);
        SendEvent(new UseHammerEvent(count));
        SendEvent(new ResourceTrackEvent("useResource", 2, 1, count.ToString(CultureInfo.InvariantCulture),
            GetCurrentHammerCount().ToString(CultureInfo.InvariantCulture), 8, string.Empty));
        SendEvent(new HammerCountChangeEvent());
    }

    /// <summary>The next hammer of an auto-loot run.</summary>
    public void ContinueToLoot()
    {
        if (actorController is not null)
            Presentation.Animate(actorController, "Walk");
        ToNormal(false);
        ToLoot(true);
    }

    public void ToSearchTreasureBox(bool isAuto)
    {
        currentBattleState = isAuto ? BattleState.AutoLoot : BattleState.Loot;
        GenerateTreasureEnemy();
    }

    /// <summary>A treasure guard drawn by weight from the preloaded pool.</summary>
    public void GenerateTreasureEnemy()
    {
        currentTreasureEnemy = PreloadResourceData.treasureEnemyUnitData.GetRandomTreasureEnemyConfigByPoolId(ChanceSource);
        Presentation.Stage(BattleStageObject.TreasureGuard);
    }

    public BattleEnemyTemplate? GetCurrentTreasureEnemy() => currentTreasureEnemy;

    public void ShowTreasureEnemyDead()
    {
        if (currentTreasureEnemy is null)
            return;
        Presentation.Stage(BattleStageObject.TreasureGuardDead);
        currentTreasureEnemy = null;
    }

    public void ToNormal(bool needRestoreNone)
    {
        banMove = false;
        if (needRestoreNone)
            currentBattleState = BattleState.None;
        if (currentTreasureEnemy is not null)
        {
            Presentation.Stage(BattleStageObject.RemoveTreasureGuard);
            currentTreasureEnemy = null;
        }
    }

    public void SetMove(bool v) => banMove = !v;

    // ---- stage ----

    /// <summary>The stage of a battle level count over a table of <paramref name="rows"/> rows: 1..rows, then round again.</summary>
    public static int StageOf(int count, int rows)
    {
        if (rows == 0)
            return 0;
        var stage = count % rows;
        if (stage <= 0)
            stage += rows;
        return stage;
    }

    public int GetCurrentBattleStage() => StageOf(GetCurrentBattleLevelCount(), BattleConfig.BattleLevelRowCount);

    /// <summary>Sends a battle event through the container.</summary>
    internal void SendBattleEvent<T>(T e) => SendEvent(e);

    public bool StageReady => stageReady;
}
