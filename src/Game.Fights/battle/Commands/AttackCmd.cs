using VARNIX;

namespace IdleGarrow.Battle;

/// <summary>
/// The street fight's attack command: seeds the fight from the game clock, pre-computes it, then shows it with a
/// second generator of the same seed, and hands the end to the result command.
/// </summary>
public sealed class AttackCmd : AttackBaseCmd
{
    /// <summary>The seed of the last fight started.</summary>
    public int Seed { get; private set; }

    public AttackCmd() => commandType = BattleCommandType.Attack;

    public override void ExecuteCommand(object[]? args)
    {
        base.ExecuteCommand(args);
        var battle = Battle;
        if (battle.attackController is null || battle.hitController is null)
        {
            Garrow.Engine.Log.Error("[AttackCmd] the order of the fighters is not set; the fight does not start");
            battle.currentBattleState = BattleState.None;
            battle.ExecuteCommand(BattleCommandType.None, null);
            return;
        }
        battle.StartBattle();
        Seed = AttackRules.FightSeed(battle.NowMilliseconds);
        _random = new Random(Seed);
        battle.GenerateAttackData(_random);
        battle.ReadyRealAttack();
        // the shown fight draws the same sequence again
        _random = new Random(Seed);
        StartRoutine(Attack(false, battle.attackController!, battle.hitController!));
    }

    public override void ToResult(object[] args)
    {
        StopRoutine();
        Battle.ExecuteCommand(BattleCommandType.Result, args.Length > 1 ? [args[0], 1] : [args[0]]);
    }

    public override void Restore(object[]? args)
    {
        var isCombo = args is { Length: > 0 } && args[0] is true;
        StopRoutine();
        var battle = Battle;
        StartRoutine(Attack(isCombo, battle.attackController!, battle.hitController!));
    }

    public override void ExchangeAttack() => Battle.ExchangeAttack();

    protected override (BattleFighter Attacker, BattleFighter Hitter)? NextTurnFighters() =>
        Battle is { attackController: { } a, hitController: { } h } ? (a, h) : null;
}
