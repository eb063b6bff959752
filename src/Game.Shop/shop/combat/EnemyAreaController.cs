using Garrow.Engine;
using IdleGarrow.App;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// An enemy area: capture areas are taken in <see cref="index"/> order (0, 1, 2 …); an area with a negative index
/// holds the enemies of an enemy event (−(i + 1) belongs to capture index i). When the last enemy of the area
/// under attack falls the area is captured: its flag goes up, the level's captured count grows and guards move in.
/// </summary>
public sealed class EnemyAreaController : Component
{
    public const string CaptureToastText = "405";
    public const string CaptureSound = "SFX_Combat_Area_Occupied";

    public GameObject? captureFlag;
    public string? captureFinishTree;
    public List<EnemyGroupController> groupList = new();
    public int index;
    private int currentEnemyCount;
    private int maxEnemyCount;
    private bool isFinished;

    public bool IsFinished => isFinished;

    public int GetCurrentEnemyCount() => currentEnemyCount;

    public int GetMaxEnemyCount() => maxEnemyCount;

    public bool IsEventArea => index < 0;

    /// <summary>The live enemy system of this object's container.</summary>
    private IdleEnemySystem? System => IdleEnemySystem.Of(ArchitectureScope.Of(this));

    /// <summary>Gives each group this area as its owner and this index.</summary>
    public void BindGroups()
    {
        foreach (var group in groupList)
        {
            group.ownerAreaController = this;
            group.areaIndex = index;
        }
    }

    public void Init()
    {
        BindGroups();
        currentEnemyCount = 0;
        maxEnemyCount = 0;
        var system = System;
        var current = system?.Floor.GetCurrentAreaIndex() ?? 0;
        var captured = index >= 0 && index < current;
        isFinished = captured;
        if (index >= 0 && system is not null)
        {
            var data = system.GetLevelEnemyData();
            foreach (var group in groupList)
            {
                data.totalBossWeight += group.enemyType;
                data.totalEnemyCount += group.enemyPointControllers.Count;
                maxEnemyCount += group.enemyPointControllers.Count;
                if (!captured)
                    data.currentBossWeight += group.enemyType;
            }
        }
        captureFlag?.SetActive(captured);
        if (captured)
            GenerateAreaCustomer(true);
        foreach (var group in groupList)
            group.Init(index >= 0 && !captured);
    }

    public void OnUpdate(float dt)
    {
        if (index < 0)
            return;
        if (isFinished)
        {
            foreach (var group in groupList)
                group.CheckCustomer(dt);
        }
        else
        {
            foreach (var group in groupList)
                group.CheckEnemy(dt);
        }
    }

    /// <summary>
    /// Changes the live count; the area under attack is captured when it reaches 0, once. Areas not yet reached
    /// never capture, whatever their count (a boss killed there by a stray splash is refilled as usual).
    /// </summary>
    public void ChangeCurrentEnemyCount(int delta)
    {
        currentEnemyCount += delta;
        if (currentEnemyCount > 0 || isFinished || index < 0 || System is not { } system)
            return;
        currentEnemyCount = 0;
        var oldIndex = system.Floor.GetCurrentAreaIndex();
        if (oldIndex != index)
            return;
        isFinished = true;
        captureFlag?.SetActive(true);
        system.Floor.ChangeCurrentAreaIndex(1);
        system.Floor.PlaySound(CaptureSound);
        system.SendEvent(new CaptureAreaFinishEvent(oldIndex));
        system.LogCapture(index);
        GenerateAreaCustomer(false);
        system.Floor.OnAreaCaptured(this, oldIndex);
    }

    /// <summary>One guard for each ordinary group, standing at once or walking in.</summary>
    public void GenerateAreaCustomer(bool immediatelyLocation)
    {
        if (System is not { } system)
            return;
        foreach (var group in groupList)
            if (group.enemyType == 0 && group.GetFirstPointController() is { } first)
                system.Floor.AddAreaCustomer(first, immediatelyLocation);
    }

    /// <summary>A boss fell: every live enemy of every group dies with it.</summary>
    public void AreaAllDead()
    {
        foreach (var group in groupList)
            foreach (var point in group.enemyPointControllers)
                point.ForceDead();
    }

    public void ForceGenerateEnemy()
    {
        if (index >= 0 || System is not { } system)
            return;
        var wanted = -(system.Floor.GetCurrentAreaIndex() + 1);
        foreach (var group in groupList)
            if (group.areaIndex == wanted)
                group.ForceGenerateEnemy();
    }

    public void Clear()
    {
        foreach (var group in groupList)
            group.Clear();
    }

    public float GetEnemyProgress() => maxEnemyCount <= 0 ? 1f : 1f - (float)currentEnemyCount / maxEnemyCount;
}
