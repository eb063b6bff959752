/*
 * Plays a whole fight to its end in one call, filling a step list and a pet roll list that
 * BattleSystem keeps and hands out. Each turn runs the attacks with their combos, then the pet,
 * poison, regeneration and, late in the fight, overtime damage, after which the two fighters swap
 * roles. The seeded generator drives every roll except the pet's chance, so adding, dropping or
 * moving a draw shifts the results after it. Finish closes the list with a Result step, which
 * BattleSystem.SkipBattle expects as the last entry.
 */
using Garrow.Engine;
using IdleGarrow.Battle.Steps;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

/// <summary>
/// The pre-computed fight: the attack rules with the shown fight's draws in the same order, without waits or
/// presentation, written as step records. It acts on the live fighters (HP and debuff counters); the shown fight
/// resets both before it starts. The pet's chance rolls are taken here, one per turn with a pet, and kept for the
/// shown fight to replay, so both end alike.
/// </summary>
public static class BattleSimulator
{
    /// <summary>A fight that has not ended after this many turns ends as a defeat (overtime makes it unreachable).</summary>
    public const int TurnLimit = 1000;

    /// <summary>Whether each finish writes its log line (benchmarks turn it off).</summary>
    private static readonly HostValue<bool> logFinishValue = new(true);
    public static bool LogFinish { get => logFinishValue.Value; set => logFinishValue.Value = value; }

    /// <summary>
    /// Resets neither fighter: the fight starts from the HP, stun and poison counts they hold and
    /// changes them as it goes.
    /// </summary>
    public static void Generate(List<BattleAttackDataBase> steps, List<bool> petRolls, BattleFighter firstAttacker, BattleFighter firstHitter,
        Random random, IRandomSource chance, int overTimeTurn)
    {
        BattleAttackDataBase.ReleaseAll(steps);
        petRolls.Clear();
        var attacker = firstAttacker;
        var hitter = firstHitter;
        for (var turn = 1; turn <= TurnLimit; turn++)
        {
            for (var j = 0; ; j++)
            {
                // A stun costs only the attacks: the break leaves the combo loop, so the pet,
                // poison and regeneration below still run this turn.
                if (attacker.stunCount > 0)
                {
                    attacker.stunCount--;
                    steps.Add(StepPool<Stun>.Rent(attacker, hitter));
                    break;
                }
                var toAttack = StepPool<ToAttack>.Rent(attacker, hitter);
                toAttack.isCombo = j > 0;
                steps.Add(toAttack);
                // Drawn before the block check, so a blocked attack uses up this draw too.
                var attack = AttackRules.DamageRoll(random, AttackRules.Atk(attacker));
                if (AttackRules.Roll(random, AttackRules.BlockChance(attacker, hitter)))
                {
                    steps.Add(StepPool<Block>.Rent(attacker, hitter));
                }
                else
                {
                    var crit = AttackRules.Roll(random, AttackRules.CriticalChance(attacker, hitter));
                    var damage = AttackRules.Damage(attack, crit);
                    var died = hitter.HurtSimulation(damage);
                    var hurt = StepPool<Hurt>.Rent(attacker, hitter);
                    hurt.isCritical = crit;
                    hurt.hurt = damage;
                    steps.Add(hurt);
                    if (died)
                    {
                        Finish(steps, attacker, hitter, attacker.Side == BattleSideType.Actor, false);
                        return;
                    }
                    // Steal is worked out from the rolled attack, not from the damage after a
                    // critical.
                    var heal = AttackRules.StealHeal(attacker, hitter, attack);
                    if (heal > 0)
                    {
                        attacker.CureSimulation(heal);
                        var cure = StepPool<Cure>.Rent(attacker, hitter);
                        cure.cure = heal;
                        steps.Add(cure);
                    }
                }
                // Reached after a block as well, so a blocked attack can still stun, poison or
                // lead to a combo. The record joins the list first and its flags are set
                // afterwards.
                var debuff = StepPool<ShowDeBuff>.Rent(attacker, hitter);
                steps.Add(debuff);
                // A hitter that is already stunned costs no draw, because the && stops early;
                // later combo attacks therefore cannot stack stuns.
                if (hitter.stunCount <= 0 && AttackRules.Roll(random, AttackRules.StunChance(attacker, hitter)))
                {
                    hitter.stunCount = 1;
                    debuff.isStun = true;
                }
                if (hitter.poisonCount < 1 && AttackRules.Roll(random, AttackRules.PoisonChance(attacker, hitter)))
                {
                    hitter.poisonCount = AttackRules.PoisonTurns;
                    debuff.isPoison = true;
                }
                // The last allowed attack makes no combo draw. As j starts at 0, a turn holds at
                // most MaxCombo + 1 attacks.
                if (j == AttackRules.MaxCombo)
                    break;
                if (!AttackRules.Roll(random, AttackRules.ComboChance(attacker, hitter, j)))
                    break;
                debuff.isCombo = true;
            }

            if (attacker.pet is { } pet)
            {
                var attacks = pet.CheckCanAttack(chance);
                // Turn t is stored at index t - 1, which is why a turn without a pet adds false
                // below. A turn that ends the fight during the attacks adds nothing.
                petRolls.Add(attacks);
                if (attacks)
                {
                    var petDamage = MathF.Floor(AttackRules.DamageRoll(random, pet._atk));
                    steps.Add(StepPool<PetToAttack>.Rent(attacker, hitter));
                    var died = hitter.HurtSimulation(petDamage);
                    var hurt = StepPool<Hurt>.Rent(attacker, hitter);
                    hurt.hurt = petDamage;
                    steps.Add(hurt);
                    if (died)
                    {
                        Finish(steps, attacker, hitter, attacker.Side == BattleSideType.Actor, false);
                        return;
                    }
                }
            }
            else
            {
                petRolls.Add(false);
            }

            // n keeps the count from before the tick, and poison placed this turn already ticks
            // here. With 1 left, the count drops to 0 and the tick is marked last, yet n stays 1
            // and still blocks the regeneration below.
            var n = hitter.poisonCount;
            if (n > 0)
            {
                hitter.poisonCount = n - 1;
                var tick = StepPool<PoisonHurt>.Rent(attacker, hitter);
                tick.isLast = hitter.poisonCount < 1;
                steps.Add(tick);
                if (hitter.HurtSimulation(AttackRules.PoisonDamage(hitter)))
                {
                    Finish(steps, attacker, hitter, attacker.Side == BattleSideType.Actor, false);
                    return;
                }
            }

            if (hitter.stunCount < 1 && n < 1)
            {
                var heal = AttackRules.RegenHeal(attacker, hitter);
                if (heal > 0)
                {
                    hitter.CureSimulation(heal);
                    var cure = StepPool<Cure>.Rent(attacker, hitter);
                    cure.cure = heal;
                    steps.Add(cure);
                }
            }

            // Strictly greater: with overTimeTurn at 20, turn 21 is the first to hurt.
            if (turn > overTimeTurn)
            {
                var d = AttackRules.OvertimeDamage(turn, overTimeTurn);
                // Both fighters are hurt before either death is checked, so both can fall in the
                // same turn. One Hurt step stands for the damage to the two of them.
                var attackerDead = attacker.HurtSimulation(d);
                var hitterDead = hitter.HurtSimulation(d);
                var hurt = StepPool<Hurt>.Rent(attacker, hitter);
                hurt.hurt = d;
                steps.Add(hurt);
                if (hitterDead && !attackerDead)
                {
                    Finish(steps, attacker, hitter, attacker.Side == BattleSideType.Actor, false);
                    return;
                }
                if (attackerDead && !hitterDead)
                {
                    Finish(steps, attacker, hitter, hitter.Side == BattleSideType.Actor, false);
                    return;
                }
                if (attackerDead && hitterDead)
                {
                    Finish(steps, attacker, hitter, false, true);
                    return;
                }
            }

            (attacker, hitter) = (hitter, attacker);
        }
        Log.Error("[BattleSimulator] the fight did not end in " + TurnLimit + " turns; it counts as a defeat");
        Finish(steps, attacker, hitter, false, false);
    }

    /// <summary>
    /// The victory flag is the hero's, not the attacker's: an enemy that kills the hero on its own
    /// turn passes false.
    /// </summary>
    private static void Finish(List<BattleAttackDataBase> steps, BattleFighter attacker, BattleFighter hitter, bool victory, bool allDead)
    {
        var result = StepPool<Result>.Rent(attacker, hitter);
        result.isVictory = victory;
        result.isAllDead = allDead;
        steps.Add(result);
        if (LogFinish)
            Log.Info("battle data generated");
    }
}
