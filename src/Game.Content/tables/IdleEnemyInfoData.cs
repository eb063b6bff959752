/*
 * Keeps the enemy row given to the constructor in a readonly field and answers each getter by
 * reading one field of it, without caching or a range check.
 */
namespace IdleGarrow.Tables;

/// <summary>One shop-floor enemy row of a scene pool.</summary>
public sealed class IdleEnemyInfoData
{
    public readonly EnemyTemplate _enemyConfig;

    public IdleEnemyInfoData(EnemyTemplate row)
    {
        _enemyConfig = row;
    }

    public float GetWeight() => _enemyConfig.appearWeight;

    public float GetMoveSpeed() => _enemyConfig.moveSpeed;

    public int GetHp() => _enemyConfig.healthPoint;

    public string GetPrefabName() => _enemyConfig.prefabName;

    public string GetSkinName() => _enemyConfig.skinName;

    public string GetWeaponId() => _enemyConfig.weapon;
}
