using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using IdleGarrow.Tables;
using IdleGarrow.UI;

using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>A stage object that drifts left with the near layer until it passes the loop line.</summary>
public abstract class MoveObjectBase : Component
{
    protected bool _canRemove;

    public void Init(Vector3 position)
    {
        Transform.Position = position;
        _canRemove = false;
    }

    /// <summary>Moves left by <paramref name="speed"/>; at or past <paramref name="removeX"/> the object is marked for removal.</summary>
    public void Move(float speed, float removeX)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X - speed, p.Y, p.Z);
        if (Transform.Position.X <= removeX)
            _canRemove = true;
    }

    public bool CheckCanRemove() => _canRemove;
}

/// <summary>The grave left where a beaten enemy fell.</summary>
public sealed class GraveController : MoveObjectBase
{
}

/// <summary>A treasure guard: scrolled in by the loot walk, broken by the hero's blow, then it lies and drifts away.</summary>
public sealed class TreasureEnemyController : MoveObjectBase
{
    public const string IdleState = "Melee_Idle";
    public const string DeadState = "Melee_Dead";

    /// <summary>Seconds (unscaled) a broken guard lies before it may go.</summary>
    public const float DeadSeconds = 3f;

    public Transform? hitPoint;
    public Animator? animator;
    public SpriteRig? rig;

    private float deadLeft = -1f;

    public void ChangeSkin(string skinName) => FigureRigs.ChangeSkin(rig, skinName);

    /// <summary>The guard's weapon in the hand its look names ("gunL" for hand 1, else "gunR"); the other hand emptied.</summary>
    public void ChangeShowWeapon(BattleEnemyTemplate config) =>
        BattleCharacterControllerBase.ShowWeaponInHands(rig, BattleConfig.EquipmentRow(config.weaponID));

    public void PlayIdle()
    {
        deadLeft = -1f;
        PlayState(IdleState);
    }

    /// <summary>Drawn in front of the stage, the death plays, and after 3 s it may be removed.</summary>
    public void PlayDead()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, -2f);
        PlayState(DeadState);
        deadLeft = DeadSeconds;
    }

    /// <summary>Counts the lying time down; the stage calls it every frame with the unscaled frame time.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        if (deadLeft < 0f)
            return;
        deadLeft -= unscaledDeltaTime;
        if (deadLeft <= 0f)
        {
            deadLeft = -1f;
            _canRemove = true;
        }
    }

    private void PlayState(string state)
    {
        if (animator is null)
            return;
        // the guard templates use the character rigs, whose states carry no "Melee_" prefix
        var name = animator.Rig?.Data?.States.ContainsKey(state) == true ? state : state["Melee_".Length..];
        animator.Play(name, 0, 0f);
    }
}
