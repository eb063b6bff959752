/*
 * Runs one loot from roll to hand-over. ExecuteCommand checks for a hero, fetches the gear system
 * and starts Run, which rolls the gear, times the walk and the blow, and then looks for a waiting
 * piece. CheckContinueLoot decides what follows when none waits: another hammer through
 * ContinueToLoot, or SearchTreasureEndCmd.
 */
using System.Collections;
using IdleGarrow.App;

namespace IdleGarrow.Battle;

/// <summary>
/// One hammer's loot: the gear is rolled, the hero walks to a treasure guard and breaks it open, then the first
/// waiting piece is offered (or the loot goes on or ends).
/// </summary>
public sealed class SearchTreasureCmd : CommandBase
{
    private bool isAuto;
    private BattleGearSystem? battleGearSystem;

    public SearchTreasureCmd() => commandType = BattleCommandType.SearchTreasure;

    public override void ExecuteCommand(object[]? args)
    {
        // Only steers the roll and the walk; CheckContinueLoot goes by the battle state instead of
        // this flag.
        isAuto = args is { Length: > 0 } && args[0] is true;
        if (Battle.GetActor() is null)
        {
            Garrow.Engine.Log.Error("[SearchTreasureCmd] no hero on the stage; the loot does not start");
            return;
        }
        battleGearSystem = Battle.GetSystem<BattleGearSystem>();
        // Cleared before the roll, so a value left by an earlier loot cannot start the
        // FlyCoinAndExp animation below.
        Battle.RunState.needFlyCoinAndExp = false;
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        var battle = Battle;
        var view = battle.Presentation;
        var gear = battleGearSystem!;
        var actor = battle.GetActor()!;
        // Rolled before the first wait, so the result is settled before the hero moves; the piece
        // is picked up again at the end through GetCurrentTempGear.
        gear.GetGear(isAuto);
        actor.ChangeCurrentWeaponConfigByMelee();
        var show = actor.GetCurrentWeaponShowInfo();
        view.Weapon(actor, show);
        var t = BattleConfig.Current.touchTreasureBoxTime;
        view.Animate(actor, "Speed2");
        view.Move(actor, BattleMove.ToTreasurePoint, t);
        battle.ToSearchTreasureBox(isAuto);
        // The same t drives the move and this wait, so the blow starts on arrival; change both
        // together.
        yield return new WaitForSeconds(t);

        view.Animate(actor, "Speed1");
        view.Animate(actor, "Attack");
        if (show is not null)
            view.Sound(actor, show.audioEvent);
        battle.SetMove(false);
        // Without weapon show info the delay is 0 and both sound and hit effect are skipped, but
        // the loot goes on.
        yield return new WaitForSeconds(show?.hurtDelay ?? 0f);

        if (show is not null)
            view.Effect(actor, AttackBaseCmd.ParticlesFolder + show.hitEffect);
        yield return new WaitForSeconds(0.25f);

        battle.ShowTreasureEnemyDead();
        if (battle.RunState.needFlyCoinAndExp)
        {
            view.Animate(actor, "FlyCoinAndExp");
            battle.RunState.needFlyCoinAndExp = false;
        }
        yield return new WaitForSeconds(0.5f);

        var pending = gear.GetCurrentTempGear();
        if (battle.IsBattleStageShown())
        {
            if (pending is not null)
                gear.ShowGetGear(pending);
            else
                CheckContinueLoot();
        }
        else if (pending is not null)
        {
            // With the stage hidden the piece is not offered, and the loot is neither continued
            // nor ended here.
            battle.RunState.haveLoot = false;
        }
        else
        {
            CheckContinueLoot();
        }
        // CheckContinueLoot may run another command, which exits this one and stops this routine;
        // the current step still runs to its end, so both events are sent.
        battle.SendBattleEvent(new GearToExpEvent());
        battle.SendBattleEvent(new MainRedPointCheckEvent());
    }

    /// <summary>After a loot without a waiting piece (and after the player's choice): the next hammer of an auto-loot run, or the end.</summary>
    public void CheckContinueLoot()
    {
        var battle = Battle;
        if (battle.currentBattleState != BattleState.AutoLoot)
        {
            battle.ExecuteCommand(BattleCommandType.SearchTreasureEndCmd, null);
            return;
        }
        if (battle.GetCurrentHammerCount() > 0)
        {
            battle.ContinueToLoot();
            return;
        }
        battle.ExecuteCommand(BattleCommandType.SearchTreasureEndCmd, null);
    }
}
