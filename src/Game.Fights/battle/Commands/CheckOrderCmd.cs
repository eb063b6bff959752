/*
 * Runs once the enemy has walked in, stores the opening attacker and hitter on the battle, and
 * passes control to the attack command, which reads both from there.
 */
namespace IdleGarrow.Battle;

/// <summary>Picks who attacks first: the faster fighter, the hero on equal speed.</summary>
public sealed class CheckOrderCmd : CommandBase
{
    public CheckOrderCmd() => commandType = BattleCommandType.CheckOrder;

    public override void ExecuteCommand(object[]? args)
    {
        var battle = Battle;
        if (battle.GetActor() is not { } actor || battle.GetEnemy() is not { } enemy)
        {
            Garrow.Engine.Log.Error("[CheckOrderCmd] a fighter is missing; the fight does not start");
            battle.currentBattleState = BattleState.None;
            battle.ExecuteCommand(BattleCommandType.None, null);
            return;
        }
        if (actor.pet is not null)
            battle.Presentation.Animate(actor, "PetIdle");
        // Speeds 12 and 12 pass the test and the hero opens; 12 against 13 fails and the enemy
        // does.
        if (AttackRules.Speed(actor) >= AttackRules.Speed(enemy))
        {
            battle.attackController = actor;
            battle.hitController = enemy;
        }
        else
        {
            battle.attackController = enemy;
            battle.hitController = actor;
        }
        // Both controllers must be set by now: the attack command logs an error and drops to None
        // if either is null.
        battle.ExecuteCommand(BattleCommandType.Attack, null);
    }
}
