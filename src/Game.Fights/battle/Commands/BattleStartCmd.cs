namespace IdleGarrow.Battle;

/// <summary>The enemy walks in (the background keeps scrolling); on arrival scrolling stops and the order is checked.</summary>
public sealed class BattleStartCmd : CommandBase
{
    public const float WalkInSeconds = 1.5f;

    // a walk-in that ends after the command was left must not go on
    private int generation;

    public BattleStartCmd() => commandType = BattleCommandType.BattleStart;

    public override void ExecuteCommand(object[]? args)
    {
        var battle = Battle;
        var enemy = battle.GetEnemy();
        if (enemy is null)
        {
            Garrow.Engine.Log.Error("[BattleStartCmd] no enemy on the stage; the fight does not start");
            battle.ExecuteCommand(BattleCommandType.None, null);
            battle.currentBattleState = BattleState.None;
            return;
        }
        var mine = ++generation;
        battle.Presentation.Animate(enemy, "Walk");
        battle.Presentation.Move(enemy, BattleMove.EnemyWalkIn, WalkInSeconds, () =>
        {
            if (mine != generation || !ReferenceEquals(battle.CurrentCommand, this))
                return;
            battle.Presentation.Animate(enemy, "Idle");
            battle.SetMove(false);
            battle.ExecuteCommand(BattleCommandType.CheckOrder, null);
        });
    }

    public override void Exit()
    {
        generation++;
        base.Exit();
    }
}
