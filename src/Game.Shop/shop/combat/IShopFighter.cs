using System.Numerics;

namespace IdleGarrow.Shop;

/// <summary>One side of a shop-floor fight as the other side sees it: where it stands, where to aim, and its life.</summary>
public interface IShopFighter
{
    Vector3 GetPosition();

    /// <summary>Where attackers aim (the "HitPoint" child, else the position).</summary>
    Vector3 GetHitPosition();

    bool GetIsDead();

    /// <summary>Takes <paramref name="hurtValue"/> damage; nothing once the hit points are gone.</summary>
    void Hurt(int hurtValue);

    /// <summary>Whether an enemy may pick this fighter as its target now.</summary>
    bool GetCanBeEnemyCheck();
}
