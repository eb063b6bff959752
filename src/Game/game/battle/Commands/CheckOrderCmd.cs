/*
 * Compares the fighters' speeds, stores the faster as attackController and the other as
 * hitController, then runs the Attack command. Both fighters must already be in the battle.
 */
namespace IdleGarrow.Battle;

/// <summary>Picks who attacks first: the faster fighter, the hero on equal speed.</summary>
public sealed class CheckOrderCmd : CommandBase
{
    public CheckOrderCmd() => commandType = BattleCommandType.CheckOrder;

    public override void ExecuteCommand(object[]? args)
    {
        var battle = Battle;
        var actor = battle.GetActor()!;
        var enemy = battle.GetEnemy()!;
        if (actor.pet is not null)
            battle.Presentation.Animate(actor, "PetIdle");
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
        // Runs last, because the roles set above have to be in place when the attack starts.
        battle.ExecuteCommand(BattleCommandType.Attack, null);
    }
}
