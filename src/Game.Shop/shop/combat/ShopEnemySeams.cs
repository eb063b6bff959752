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
/// <remarks>Once its system is no longer the live one (its container was reset), each answer is that of a level
/// without enemies, so nothing outlives its container.</remarks>
public sealed class ShopEnemySeams(IdleEnemySystem system) : IIdleEventEnemies, IMainScreenEnemies
{
    public IdleEnemySystem System => system;

    private bool Live => system.IsLive;

    private readonly NoMainScreenEnemies none = new(system.GetArchitecture());

    private NoMainScreenEnemies None => none;

    /// <summary>Puts the level's enemy system behind the idle events, the main screen and the wallet.</summary>
    public static void Install(IdleEnemySystem system)
    {
        var seams = new ShopEnemySeams(system);
        IdleEventEnemies.Of(system.GetArchitecture()).Enemies = seams;
        MainScreen.Of(system.GetArchitecture()).Enemies = seams;
        var place = UserDataFeaturePlace.Of(system.GetArchitecture());
        var features = place.Features;
        place.Features = new EnemyProgressFeatures(features is EnemyProgressFeatures previous ? previous.Inner : features, system);
    }

    // ---- idle events ----

    public void ForceGenerateEnemy()
    {
        if (Live)
            system.ForceGenerateEnemy();
    }

    public void ClearEventArea()
    {
        if (Live)
            system.ClearEventArea();
    }

    public void ForceHappenCharge()
    {
        if (Live)
            system.GetArchitecture().GetSystem<CharacterSystem>(autoCreate: false)?.ForceHappenCharge();
    }

    public Vector3? AreaFocus(int index) => Live ? system.GetTargetEnemyAreaByIndex(index)?.Transform.Position : null;

    // ---- main screen ----

    public int TotalBossWeight => Live ? system.GetLevelEnemyData().totalBossWeight : None.TotalBossWeight;

    public int CurrentBossWeight => Live ? system.GetLevelEnemyData().currentBossWeight : None.CurrentBossWeight;

    public float GetEnemyProgress() => Live ? system.GetEnemyProgress() : None.GetEnemyProgress();

    public string GetEnemyProgressTxt() => Live ? system.GetEnemyProgressTxt() : None.GetEnemyProgressTxt();

    public int TotalAreaCount => Live ? system.GetTotalAreaCount() : None.TotalAreaCount;

    public float GetAreaProgress() => Live ? system.GetAreaProgress() : None.GetAreaProgress();

    public float? GetCurrentTargetAreaProgress() => Live ? system.GetCurrentTargetEnemyArea()?.GetEnemyProgress() : None.GetCurrentTargetAreaProgress();
}

/// <summary>The wallet's later-feature answers with the enemy progress taken from the level's enemies.</summary>
public sealed class EnemyProgressFeatures(IUserDataFeatures inner, IdleEnemySystem system) : IUserDataFeatures
{
    public IUserDataFeatures Inner => inner;

    public int GetResourceCount(ResourcesType type) => inner.GetResourceCount(type);

    public float GetCraftLevelOfflineTime() => inner.GetCraftLevelOfflineTime();

    public bool HasOpenMainTask() => inner.HasOpenMainTask();

    // a system of a reset container answers no more: the wrapped answer stands
    public float GetEnemyProgress() => system.IsLive ? system.GetEnemyProgress() : inner.GetEnemyProgress();

    public bool BattleUnlock => inner.BattleUnlock;
}
