/*
 * Plays the outcome of a street fight as a timed routine, then resets the battle state.
 * ExecuteCommand turns its arguments into two flags and starts Run, which takes one of three
 * branches: both dead, defeat or victory. The first two close with DefeatEnd, and all three go on
 * to CommonEnd, which reads the victory flag once more. A routine stopped during a wait does not
 * reach CommonEnd, so the state reset, the hero's HP reset and EndFightEvent do not happen.
 */
using System.Collections;
using IdleGarrow.App;

namespace IdleGarrow.Battle;

/// <summary>
/// The end of a street fight: both dead (the same stage's enemy is placed anew), a defeat, or a victory (the count
/// rises, the next stage's enemy is placed, the first victory opens its box), then the common end.
/// </summary>
public sealed class ResultCmd : CommandBase
{
    public const string FirstVictoryBoxId = "8";
    public const string DefeatTitleId = "155";
    public const string DefeatTextId = "385";

    private bool isVictory;
    private bool allDead;

    public ResultCmd() => commandType = BattleCommandType.Result;

    public bool IsVictory => isVictory;

    public bool AllDead => allDead;

    /// <summary>
    /// The first argument means victory only when it is a boxed true; a second one marks both dead
    /// by its mere presence. So [true] is a victory, [false, x] is both dead, and null or an empty
    /// array is a defeat.
    /// </summary>
    public override void ExecuteCommand(object[]? args)
    {
        isVictory = args is { Length: > 0 } && args[0] is true;
        allDead = args is { Length: > 1 };
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        var battle = Battle;
        var view = battle.Presentation;
        // A hero must be on the stage, since CommonEnd resets its HP; the enemy may be missing, so
        // it is tested for null wherever it is used.
        var actor = battle.GetActor()!;
        var enemy = battle.GetEnemy();
        var run = battle.RunState;
        view.Animate(actor, "HideAllEffect");
        if (enemy is not null)
            view.Animate(enemy, "HideAllEffect");

        if (allDead)
        {
            yield return new WaitForSeconds(0.3f);
            // The count has not risen in this branch, so the refresh works on the same stage. It
            // has to come before GenerateEnemy, which places the enemy from the refreshed values.
            battle.EnemyDead();
            battle.RefreshEnemyProperty();
            battle.GenerateEnemy();
            yield return new WaitForSeconds(0.3f);
            view.Move(actor, BattleMove.ToOriginalPoint, 0.3f);
            yield return new WaitForSeconds(0.3f);
            view.HpBar(actor, BattleHpBar.Hide);
            view.Animate(actor, "Failed");
            yield return new WaitForSeconds(2f);
            DefeatEnd();
        }
        else if (!isVictory)
        {
            view.HpBar(actor, BattleHpBar.Hide);
            if (enemy is not null)
            {
                view.HpBar(enemy, BattleHpBar.Hide);
                view.Animate(enemy, "Victory");
            }
            yield return new WaitForSeconds(0.1f);
            view.Animate(actor, "Failed");
            yield return new WaitForSeconds(0.5f);
            if (enemy is not null)
                view.Move(enemy, BattleMove.ToOriginalPoint, 0.3f);
            // The walk back takes 0.3 s of this 0.5 s wait, so it is over before the jump and the
            // HP reset.
            yield return new WaitForSeconds(0.5f);
            if (enemy is not null)
            {
                // back to its spawn point with full HP
                view.Move(enemy, BattleMove.JumpToOriginalPosition, 0f);
                enemy.ResetHp();
            }
            yield return new WaitForSeconds(1.5f);
            DefeatEnd();
        }
        else
        {
            // Stored before the count rises, because the event and the choice of view below need
            // the level just won: a win at count 1 keeps victoryLevel 1 although the next enemy is
            // prepared from the raised count.
            run.victoryLevel = battle.GetCurrentBattleLevelCount();
            battle.SendBattleEvent(new PassBattleEvent(run.victoryLevel));
            battle.AddCurrentBattleLevelCount();
            yield return new WaitForSeconds(0.3f);
            battle.EnemyDead();
            battle.RefreshEnemyProperty();
            battle.GenerateEnemy();
            yield return new WaitForSeconds(0.3f);
            view.Move(actor, BattleMove.ToOriginalPoint, 0.3f);
            yield return new WaitForSeconds(0.3f);
            view.HpBar(actor, BattleHpBar.Hide);
            view.Animate(actor, "Victory");
            yield return new WaitForSeconds(1f);
            // With the stage hidden no view opens; the win is only noted in the run state, and
            // CommonEnd follows without the extra second.
            if (!battle.IsBattleStageShown())
            {
                run.haveVictory = true;
            }
            else
            {
                if (run.victoryLevel == 1)
                {
                    // the first victory ends the fight guide: its waiting step hears it and the guide's end takes
                    // its mask; a mask left with no guide running goes here, one of a guide still running stays
                    var arch = battle.GetArchitecture();
                    arch.GetSystem<UI.DelegateManager>(autoCreate: false)?.Dispatch(UI.DelegateCommand.BattleEnd);
                    // True when there is no guide manager or its model is None; only a running
                    // guide keeps the mask open.
                    if (arch.GetSystem<Progress.GuideManager>(autoCreate: false) is not { CurModel: not Progress.EGuideModel.None })
                        arch.GetSystem<UI.UISystem>(autoCreate: false)?.ClosePanel<Progress.GuideMaskView>();
                    view.OpenFirstVictoryBox(FirstVictoryBoxId, run.victoryLevel);
                }
                else
                {
                    var config = BattleConfig.Current;
                    view.OpenVictoryView(config.victoryNormalBoxId, config.victoryRvBoxId, 1);
                }
                yield return new WaitForSeconds(1f);
            }
        }
        CommonEnd();
    }

    /// <summary>
    /// Shared by the both-dead and defeat branches. Tracking happens even with the stage hidden,
    /// while the pack needs a visible stage and a non-empty id. It opens before CommonEnd's confirm
    /// dialog.
    /// </summary>
    private void DefeatEnd()
    {
        Analytics.QuorvaneTrackHelper.TrackBattle(4);
        var battle = Battle;
        if (battle.IsBattleStageShown())
        {
            var pack = battle.GearPackId();
            if (!string.IsNullOrEmpty(pack))
                battle.Presentation.OpenDefeatPack(pack);
        }
    }

    /// <summary>
    /// The state is cleared and the hero's HP reset before EndFightEvent goes out, so its listeners
    /// find the fight already closed.
    /// </summary>
    private void CommonEnd()
    {
        var battle = Battle;
        var actor = battle.GetActor()!;
        battle.currentBattleState = BattleState.None;
        battle.SetMove(true);
        battle.Presentation.Move(actor, BattleMove.ToOriginalPoint, 0.3f);
        actor.ResetHp();
        battle.SendBattleEvent(new EndFightEvent(isVictory));
        if (!isVictory)
            battle.Presentation.OpenConfirm(DefeatTitleId, DefeatTextId);
    }
}
