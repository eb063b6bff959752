using System.Numerics;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.State;

namespace IdleGarrow.Shop;

/// <summary>
/// The enemy system as the rest of the game sees it: the idle events (spawning an enemy event's zombies, clearing
/// its areas, the forced charge, the camera's area focus), the main screen (boss weights, enemy and area progress)
/// and the wallet's level-change check (the enemy progress). Installed at each level start.
/// </summary>
public sealed class ShopEnemySeams(IdleEnemySystem system) : IIdleEventEnemies, IMainScreenEnemies
{
    public IdleEnemySystem System => system;

    /// <summary>Puts the level's enemy system behind the idle events, the main screen and the wallet.</summary>
    public static void Install(IdleEnemySystem system)
    {
        var seams = new ShopEnemySeams(system);
        IdleEventSystem.Enemies = seams;
        MainScreen.Enemies = seams;
        var features = UserDataSystem.Features;
        UserDataSystem.Features = new EnemyProgressFeatures(features is EnemyProgressFeatures previous ? previous.Inner : features, system);
    }

    // ---- idle events ----

    public void ForceGenerateEnemy() => system.ForceGenerateEnemy();

    public void ClearEventArea() => system.ClearEventArea();

    public void ForceHappenCharge() => system.GetArchitecture().GetSystem<CharacterSystem>(autoCreate: false)?.ForceHappenCharge();

    public Vector3? AreaFocus(int index) => system.GetTargetEnemyAreaByIndex(index)?.Transform.Position;

    // ---- main screen ----

    public int TotalBossWeight => system.GetLevelEnemyData().totalBossWeight;

    public int CurrentBossWeight => system.GetLevelEnemyData().currentBossWeight;

    public float GetEnemyProgress() => system.GetEnemyProgress();

    public string GetEnemyProgressTxt() => system.GetEnemyProgressTxt();

    public int TotalAreaCount => system.GetTotalAreaCount();

    public float GetAreaProgress() => system.GetAreaProgress();

    public float? GetCurrentTargetAreaProgress() => system.GetCurrentTargetEnemyArea()?.GetEnemyProgress();
}

/// <summary>The wallet's later-feature answers with the enemy progress taken from the level's enemies.</summary>
public sealed class EnemyProgressFeatures(IUserDataFeatures inner, IdleEnemySystem system) : IUserDataFeatures
{
    public IUserDataFeatures Inner => inner;

    public int GetResourceCount(ResourcesType type) => inner.GetResourceCount(type);

    public float GetCraftLevelOfflineTime() => inner.GetCraftLevelOfflineTime();

    public bool HasOpenMainTask() => inner.HasOpenMainTask();

    public float GetEnemyProgress() => system.GetEnemyProgress();

    public bool BattleUnlock => inner.BattleUnlock;
}
