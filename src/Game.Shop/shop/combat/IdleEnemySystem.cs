using System.Numerics;
using Garrow.Engine;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The zombie areas of a level: the live enemies, the level's enemy totals, the per-frame pass over areas and
/// enemies, and the nearest-enemy searches of the armed customers.
/// </summary>
public sealed class IdleEnemySystem : AbstractSystem
{
    /// <summary>
    /// The live enemy system of <paramref name="architecture"/>: null when the container has none, or once its system
    /// was reset (a level that is gone answers nothing).
    /// </summary>
    public static IdleEnemySystem? Of(IArchitecture? architecture) =>
        architecture?.GetSystem<IdleEnemySystem>(autoCreate: false) is { IsLive: true } system ? system : null;

    /// <summary>True from its initialisation (and each level start) until its container resets it.</summary>
    public bool IsLive { get; private set; }

    private readonly List<EnemyAreaController> enemyAreaControllers = new();
    private readonly List<IdleEnemyController> enemyList = new();
    private readonly LevelEnemyData levelEnemyData = new();
    private readonly List<EnemyAreaController> areaBuffer = new();
    private readonly List<IShopFighter> splashBuffer = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private int totalAreaCount;
    private IUnRegister? updating;
    private IEnemyFloor? floor;

    /// <summary>Live enemies of the capture areas.</summary>
    public int currentEnemyCount;

    /// <summary>The rest of the shop as the enemies see it; the shop's own unless a test sets one.</summary>
    public IEnemyFloor Floor
    {
        get => floor ??= new ShopEnemyFloor(GetArchitecture());
        set => floor = value;
    }

    private IRandomSource? random;

    /// <summary>The draw of enemy ids and spawn places: the container's <see cref="ShopRolls.Enemies"/> unless a test sets its own.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public IRandomSource Random
    {
        get => random ?? ShopRolls.Of(GetArchitecture()).Enemies;
        set => random = value;
    }

    /// <summary>An enemy row by key; the enemy table unless a test sets one.</summary>
    public Func<string, EnemyTemplate?> EnemyRows { get; set; } = static id => EnemyTemplateByte.Instance?.Tem(id);

    /// <summary>Makes a pooled enemy of a row; the character templates unless a test sets one.</summary>
    public Func<EnemyTemplate, IdleEnemyController?> CreateEnemy { get; set; }

    public IdleEnemySystem() =>
        // the enemies stand under the character node of this container's floor
        CreateEnemy = row => EnemyTemplates.Create(row, GetSystem<CharacterSystem>(autoCreate: false)?.Scene?.CharacterNode);

    /// <summary>The attackable customers, searched by the splash of an enemy's hit; set by the character system.</summary>
    public Func<IReadOnlyList<IShopFighter>>? Customers { get; set; }

    protected override void OnInit() => IsLive = true;

    protected override void OnReset() => IsLive = false;

    // ---- level lifecycle ----

    /// <summary>Level start: counts the capture areas and fills every area not yet captured.</summary>
    public void AfterSceneInit(IReadOnlyList<EnemyAreaController> areas)
    {
        IsLive = true;
        updating?.UnRegister();
        updating = RegisterEvent<UpdateEvent>(_ => UpdateLogic(EngineTime.DeltaTime));
        levelEnemyData.Clear();
        currentEnemyCount = 0;
        totalAreaCount = 0;
        enemyAreaControllers.Clear();
        enemyAreaControllers.AddRange(areas);
        foreach (var area in enemyAreaControllers)
            area.BindGroups();
        foreach (var area in enemyAreaControllers)
        {
            area.Init();
            if (area.index >= 0)
                totalAreaCount++;
        }
        if (enemyAreaControllers.Count > 0)
            Log("level start: " + totalAreaCount + " capture areas, " + currentEnemyCount + " of " + levelEnemyData.totalEnemyCount + " zombies standing");
    }

    /// <summary>Level start from the level scene's areas; the big boss goes on the scene's blackboard as "Boss".</summary>
    public void AfterSceneInit()
    {
        Customers ??= () => GetSystem<CharacterSystem>(autoCreate: false)?.GetFightCustomerList() ?? Array.Empty<IShopFighter>();
        var scene = SceneStaticObjectController.Of(GetArchitecture());
        // the container's answers for the customers' damage (a test's own economy stays)
        if (GetUtility<ICustomerCombatEconomy>() is null)
            GetArchitecture().RegisterUtility<ICustomerCombatEconomy>(new ContainerCustomerCombatEconomy(GetArchitecture()));
        ShopEnemySeams.Install(this);
        if (scene is not null)
        {
            ShopCombatView.Install(GetArchitecture(), scene.effectNode ?? scene.Transform);
            // what a host adds to the level's start (the developer host's combat rush)
            GetUtility<IShopLevelStartExtra>()?.LevelStarted(scene);
        }
        AfterSceneInit((IReadOnlyList<EnemyAreaController>?)scene?.enemyAreaControllers ?? Array.Empty<EnemyAreaController>());
    }

    public void ClearDataAfterChangeLevel()
    {
        updating?.UnRegister();
        updating = null;
        GetSystem<CharacterSystem>(autoCreate: false)?.ClearCombatData();
        foreach (var enemy in enemyList)
            EnemyTemplates.Release(enemy);
        enemyList.Clear();
        enemyAreaControllers.Clear();
        ShopCombatView.Of(GetArchitecture())?.Uninstall();
    }

    // ---- per frame ----

    public void UpdateLogic(float dt)
    {
        for (var i = 0; i < enemyAreaControllers.Count; i++)
            enemyAreaControllers[i].OnUpdate(dt);
        for (var i = enemyList.Count - 1; i >= 0; i--)
        {
            var enemy = enemyList[i];
            if (enemy.GetIsRemove())
            {
                enemyList.RemoveAt(i);
                EnemyTemplates.Release(enemy);
            }
            else
            {
                enemy.OnUpdate();
            }
        }
    }

    // ---- spawning ----

    /// <summary>
    /// Spawns one enemy for a point: an id drawn from the point's list, placed on a wander point or on the point.
    /// Null (logged once) when the point lists nothing, the id is unknown or no enemy could be made; such a point
    /// is not counted.
    /// </summary>
    public IdleEnemyController? AddEnemy(EnemyPointController pointController, int areaIndex, int enemyType, bool immediatelyLocation)
    {
        var ids = pointController.enemyIdList;
        if (ids.Count == 0)
            return Report("noid:" + pointController.GameObject.Name, "enemy point " + pointController.GameObject.Name + " lists no enemy; it spawns nothing");
        var id = ids[Random.Range(0, ids.Count * 10) / 10];
        if (EnemyRows(id) is not { } row)
            return Report("row:" + id, "enemy " + id + " is not in the enemy table; its point spawns nothing");
        if (CreateEnemy(row) is not { } enemy)
            return Report("make:" + row.prefabName, "no enemy template " + row.prefabName + "; its point spawns nothing");
        enemy.System = this;
        enemy.Transform.Position = immediatelyLocation ? pointController.RandomWanderPosition(Random) : pointController.Position;
        enemyList.Add(enemy);
        pointController.enemyController = enemy;
        enemy.SetData(pointController, row, areaIndex, enemyType, WeaponFor(row));
        return enemy;
    }

    private static WeaponInfo? WeaponFor(EnemyTemplate row)
    {
        if (!string.IsNullOrEmpty(row.defaultWeaponId))
            return PreloadResourceData.weaponInfoDic.GetValueOrDefault(row.defaultWeaponId);
        if (IdleEquipmentTemplateByte.Instance?.Tem(row.weapon) is { } equipment)
            return PreloadResourceData.weaponInfoDic.GetValueOrDefault(equipment.weaponShowInfo);
        return null;
    }

    private IdleEnemyController? Report(string key, string message)
    {
        if (reported.Add(key))
            LogError(message);
        return null;
    }

    public void ForceGenerateEnemy()
    {
        Floor.ResetEventCount();
        foreach (var area in enemyAreaControllers)
            area.ForceGenerateEnemy();
    }

    // ---- searches ----

    /// <summary>
    /// The nearest live enemy within <paramref name="checkRadius"/> (full 3D distance) in the event areas, or in the
    /// current target areas; on a tie the first found in area, group and point order wins.
    /// </summary>
    public IdleEnemyController? CustomerCheckEnemy(Vector3 startPos, float checkRadius, bool onlyEvent)
    {
        var areas = onlyEvent ? GetEventEnemyArea() : GetCurrentTargetEnemyAreas();
        if (areas is null)
            return null;
        IdleEnemyController? best = null;
        var bestDistance = checkRadius;
        foreach (var area in areas)
            foreach (var group in area.groupList)
                foreach (var point in group.enemyPointControllers)
                {
                    if (point.enemyController is not { } enemy || enemy.GetIsDead())
                        continue;
                    var d = Vector3.Distance(startPos, enemy.GetPosition());
                    if (d < bestDistance || (best is null && d <= checkRadius))
                    {
                        best = enemy;
                        bestDistance = d;
                    }
                }
        return best;
    }

    /// <summary>The splash of a hit: the target first, then attackable customers around it, at most <paramref name="maxCount"/>.</summary>
    public IReadOnlyList<IShopFighter>? GetSplashCustomers(IShopFighter target, float radius, int maxCount)
    {
        splashBuffer.Clear();
        splashBuffer.Add(target);
        if (radius <= 0f || maxCount <= 1 || Customers?.Invoke() is not { } list)
            return splashBuffer;
        var centre = target.GetPosition();
        for (var i = 0; i < list.Count && splashBuffer.Count < maxCount; i++)
        {
            var other = list[i];
            if (ReferenceEquals(other, target) || !other.GetCanBeEnemyCheck())
                continue;
            if (Vector3.Distance(other.GetPosition(), centre) <= radius)
                splashBuffer.Add(other);
        }
        return splashBuffer;
    }

    /// <summary>
    /// The splash of a customer's hit: the enemy first, then live enemies around it, picked only from the areas
    /// under attack (an area not yet reached is never hurt).
    /// </summary>
    public IReadOnlyList<IdleEnemyController> GetSplashEnemies(IdleEnemyController target, float radius, int maxCount, List<IdleEnemyController> buffer)
    {
        buffer.Clear();
        buffer.Add(target);
        if (radius <= 0f || maxCount <= 1)
            return buffer;
        var onlyEvent = target.areaIndex < 0;
        var areas = onlyEvent ? GetEventEnemyArea() : GetCurrentTargetEnemyAreas();
        if (areas is null)
            return buffer;
        var centre = target.GetPosition();
        foreach (var area in areas)
            foreach (var group in area.groupList)
                foreach (var point in group.enemyPointControllers)
                {
                    if (buffer.Count >= maxCount)
                        return buffer;
                    if (point.enemyController is not { } enemy || enemy == target || enemy.GetIsDead())
                        continue;
                    if (Vector3.Distance(enemy.GetPosition(), centre) <= radius)
                        buffer.Add(enemy);
                }
        return buffer;
    }

    public List<EnemyAreaController>? GetEventEnemyArea()
    {
        areaBuffer.Clear();
        foreach (var area in enemyAreaControllers)
            if (area.index < 0)
                areaBuffer.Add(area);
        return areaBuffer.Count == 0 ? null : areaBuffer;
    }

    public List<EnemyAreaController>? GetCurrentTargetEnemyAreas()
    {
        areaBuffer.Clear();
        var current = Floor.GetCurrentAreaIndex();
        foreach (var area in enemyAreaControllers)
            if (area.index == current || area.index < 0)
                areaBuffer.Add(area);
        return areaBuffer.Count == 0 ? null : areaBuffer;
    }

    public EnemyAreaController? GetCurrentTargetEnemyArea() => GetTargetEnemyAreaByIndex(Floor.GetCurrentAreaIndex());

    public EnemyAreaController? GetCurrentEnemyEventArea() => GetTargetEnemyAreaByIndex(-(Floor.GetCurrentAreaIndex() + 1));

    public EnemyAreaController? GetTargetEnemyAreaByIndex(int index)
    {
        foreach (var area in enemyAreaControllers)
            if (area.index == index)
                return area;
        return null;
    }

    public void ClearEventArea()
    {
        foreach (var area in enemyAreaControllers)
            if (area.index < 0)
                area.Clear();
    }

    // ---- totals ----

    public void ChangeCurrentBossWeight(int delta) => levelEnemyData.ChangeCurrentBossWeight(delta);

    public string GetEnemyProgressTxt() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", currentEnemyCount, levelEnemyData.totalEnemyCount);

    /// <summary>The share of capture-area enemies gone; 1 on a level without any capture point.</summary>
    public float GetEnemyProgress() =>
        levelEnemyData.totalEnemyCount <= 0 ? 1f : 1f - (float)currentEnemyCount / levelEnemyData.totalEnemyCount;

    public float GetAreaProgress() => totalAreaCount <= 0 ? 1f : (float)Floor.GetCurrentAreaIndex() / totalAreaCount;

    public IReadOnlyList<IdleEnemyController> GetEnemyList() => enemyList;

    public IReadOnlyList<EnemyAreaController> GetAreas() => enemyAreaControllers;

    public LevelEnemyData GetLevelEnemyData() => levelEnemyData;

    public int GetTotalAreaCount() => totalAreaCount;

    public new void SendEvent<TEvent>(TEvent e) => base.SendEvent(e);

    /// <summary>Logs a capture with the level's play time (the tuning reads it).</summary>
    public void LogCapture(int index) =>
        Log("area " + index + " captured at " + EngineTime.Time.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s, " + GetEnemyProgressTxt() + " zombies left");
}
