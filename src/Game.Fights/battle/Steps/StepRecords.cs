namespace IdleGarrow.Battle.Steps;

// The nine step records. Stun, Block and Result are types of their own; they only share their names with a
// fighter property and a command type.

/// <summary>The attacker was stunned and skipped its attack.</summary>
public sealed class Stun : BattleAttackDataBase
{
    public Stun() => _attackDataType = AttackDataType.Stun;

    public override void Release() => StepPool<Stun>.Return(this);
}

/// <summary>After an attack: which debuffs land and whether a combo follows.</summary>
public sealed class ShowDeBuff : BattleAttackDataBase
{
    public bool isStun;
    public bool isPoison;
    public bool isCombo;

    public ShowDeBuff() => _attackDataType = AttackDataType.ShowDeBuff;

    public override void Release()
    {
        isStun = isPoison = isCombo = false;
        StepPool<ShowDeBuff>.Return(this);
    }

    protected override string Fields() => " stun=" + B(isStun) + " poison=" + B(isPoison) + " combo=" + B(isCombo);
}

/// <summary>An attack begins; a combo attack for the extra ones.</summary>
public sealed class ToAttack : BattleAttackDataBase
{
    public bool isCombo;

    public ToAttack() => _attackDataType = AttackDataType.ToAttack;

    public override void Release()
    {
        isCombo = false;
        StepPool<ToAttack>.Return(this);
    }

    protected override string Fields() => " combo=" + B(isCombo);
}

/// <summary>The attacker's pet attacks.</summary>
public sealed class PetToAttack : BattleAttackDataBase
{
    public PetToAttack() => _attackDataType = AttackDataType.PetToAttack;

    public override void Release() => StepPool<PetToAttack>.Return(this);
}

/// <summary>Damage from an attack, a pet or overtime.</summary>
public sealed class Hurt : BattleAttackDataBase
{
    public bool isCritical;
    public float hurt;

    public Hurt() => _attackDataType = AttackDataType.Hurt;

    public override void Release()
    {
        isCritical = false;
        hurt = 0;
        StepPool<Hurt>.Return(this);
    }

    protected override string Fields() => " crit=" + B(isCritical) + " hurt=" + F(hurt);
}

/// <summary>A poison tick; last when no poison turns remain.</summary>
public sealed class PoisonHurt : BattleAttackDataBase
{
    public bool isLast;
    public float hurt;

    public PoisonHurt() => _attackDataType = AttackDataType.PoisonHurt;

    public override void Release()
    {
        isLast = false;
        hurt = 0;
        StepPool<PoisonHurt>.Return(this);
    }

    protected override string Fields() => " last=" + B(isLast) + " hurt=" + F(hurt);
}

/// <summary>The attack was blocked.</summary>
public sealed class Block : BattleAttackDataBase
{
    public Block() => _attackDataType = AttackDataType.Block;

    public override void Release() => StepPool<Block>.Return(this);
}

/// <summary>The fight ended.</summary>
public sealed class Result : BattleAttackDataBase
{
    public bool isVictory;
    public bool isAllDead;

    public Result() => _attackDataType = AttackDataType.Result;

    public override void Release()
    {
        isVictory = isAllDead = false;
        StepPool<Result>.Return(this);
    }

    protected override string Fields() => " victory=" + B(isVictory) + " allDead=" + B(isAllDead);
}

/// <summary>HP healed by a steal or a regeneration.</summary>
public sealed class Cure : BattleAttackDataBase
{
    public float cure;

    public Cure() => _attackDataType = AttackDataType.Cure;

    public override void Release()
    {
        cure = 0;
        StepPool<Cure>.Return(this);
    }

    protected override string Fields() => " cure=" + F(cure);
}
