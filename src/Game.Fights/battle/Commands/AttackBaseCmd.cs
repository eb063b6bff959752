using System.Collections;
using IdleGarrow.Battle.Steps;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

/// <summary>
/// The rules of a duel as the player sees it: the turn routine that decides each hit, block, critical hit, steal,
/// stun, poison, combo, pet attack, regeneration and the overtime damage, with fixed pauses between the beats. The
/// street fight and the arena start it and route its result.
/// </summary>
public abstract class AttackBaseCmd : CommandBase
{
    // sounds and texts of the beats
    public const string ComboSound = "SFX_Battle_PlayerSkill_Combo";
    public const string BlockSound = "SFX_Battle_PlayerSkill_Block";
    public const string CritSound = "SFX_Battle_PlayerSkill_Crit";
    public const string StealSound = "SFX_Battle_PlayerSkill_Steal";
    public const string StunSound = "SFX_Battle_PlayerSkill_Stun";
    public const string PoisonSound = "SFX_Battle_PlayerSkill_Poison";
    public const string RegenSound = "SFX_Battle_PlayerSkill_Regen";
    public const string RegenText = "188";
    public const string BlockText = "189";
    public const string PoisonText = "190";
    public const string StunText = "191";
    public const string ComboText = "192";
    public const string StealText = "193";
    public const string CritText = "194";
    public const string OvertimeText = "195";
    public const string BlockEffect = "block";
    public const string CritEffect = "crit";
    public const string StealEffect = "steal";
    public const string RegenEffect = "regen";
    public const string ParticlesFolder = "Particles/";

    // PERF: the fixed pauses are shared instances (a wait starts when it is yielded, so one instance serves all)
    private static readonly WaitForSeconds wait015 = new(0.15f);
    private static readonly WaitForSeconds wait0125 = new(0.125f);
    private static readonly WaitForSeconds wait01 = new(0.1f);
    private static readonly WaitForSeconds wait02 = new(0.2f);
    private static readonly WaitForSeconds wait05 = new(0.5f);

    protected BattleFighter? _attackController;
    protected BattleFighter? _hitController;
    protected int _currentCombo;
    protected int _currentTurnCount = 1;
    protected BattleSystem? _battleSystem;
    protected Random? _random;

    /// <summary>When set, the shown fight writes the same step records as the pre-computation (tests compare them).</summary>
    public List<BattleAttackDataBase>? shownSteps;

    protected AttackBaseCmd() => _currentTurnCount = 1;

    protected IBattlePresentation View => Duel.Presentation;

    public override void ExecuteCommand(object[]? args)
    {
        _currentCombo = 0;
        _currentTurnCount = 1;
        _battleSystem = battleSystem;
    }

    public virtual void ExchangeAttack()
    {
    }

    public virtual void ToResult(object[] args) => StopRoutine();

    public int CurrentTurnCount => _currentTurnCount;

    private BattleFighter Attacker => _attackController!;
    private BattleFighter Hitter => _hitController!;

    public bool CheckBlock() => AttackRules.Roll(_random!, AttackRules.BlockChance(Attacker, Hitter));

    public bool CheckCritical() => AttackRules.Roll(_random!, AttackRules.CriticalChance(Attacker, Hitter));

    public bool CheckStun() => AttackRules.Roll(_random!, AttackRules.StunChance(Attacker, Hitter));

    public bool CheckPoison() => AttackRules.Roll(_random!, AttackRules.PoisonChance(Attacker, Hitter));

    /// <summary>Passes with the halved chance of the extra attacks made so far; past three it fails without a draw.</summary>
    public bool CheckCombo() =>
        _currentCombo <= AttackRules.MaxCombo - 1 && AttackRules.Roll(_random!, AttackRules.ComboChance(Attacker, Hitter, _currentCombo));

    public float CheckSteal(float attack) =>
        PropertyData.Clamp01(Attacker.Property.GetCurrentPropertyValueByType(CharacterProperty.Steal) - Hitter.Property.GetCurrentPropertyValueByType(CharacterProperty.AntiSteal)) * attack;

    // PERF: a weapon's effects named under the particles folder, made once per name (every hit names one)
    private readonly Dictionary<string, string> particlePaths = [];

    private string ParticlePath(string effect)
    {
        if (!particlePaths.TryGetValue(effect, out var path))
            particlePaths[effect] = path = ParticlesFolder + effect;
        return path;
    }

    private T Step<T>() where T : BattleAttackDataBase, new()
    {
        // PERF: with no one keeping the shown steps (the game) a step is written into a scratch record of its type and
        // never read: renting one ran a type's pool dry whenever a fight's pre-computation held more than ever before
        if (shownSteps is null)
            return UnkeptStep<T>.Scratch ??= new T();
        var r = StepPool<T>.Rent(Attacker, Hitter);
        shownSteps.Add(r);
        return r;
    }

    private static class UnkeptStep<T> where T : new()
    {
        [ThreadStatic]
        internal static T? Scratch;
    }

    private void Result(bool victory, bool allDead)
    {
        if (shownSteps is not null)
        {
            var r = Step<Steps.Result>();
            r.isVictory = victory;
            r.isAllDead = allDead;
        }
        ToResult(allDead ? [false, 1] : [victory]);
    }

    private bool Hurt(BattleFighter f, float damage)
    {
        var died = f.HurtSimulation(damage);
        View.HpBar(f, BattleHpBar.Refresh);
        return died;
    }

    private void Cure(BattleFighter f, float heal)
    {
        f.CureSimulation(heal);
        View.HpBar(f, BattleHpBar.Refresh);
    }

    // a heal with its step, sound, number and effect
    private void ShowCure(BattleFighter f, float heal, string sound, string text, string effect)
    {
        Cure(f, heal);
        Step<Steps.Cure>().cure = heal;
        var view = View;
        view.Sound(f, sound);
        view.JumpTip(f, heal, text);
        view.Effect(f, effect);
    }

    /// <summary>Whether the pet attacks in this turn: the pre-computed roll, or a fresh one past its list.</summary>
    private bool PetAttacks(BattlePetInfo pet)
    {
        // the pre-computed fight rolled it once per turn; replaying that roll makes both fights end alike
        var rolls = Duel.GetPetAttackRolls();
        var i = _currentTurnCount - 1;
        return i < rolls.Count ? rolls[i] : pet.CheckCanAttack(Duel.ChanceSource);
    }

    /// <summary>One attacker's turn (or one combo attack of it), to be stepped once per frame in game time.</summary>
    public IEnumerator Attack(bool isCombo, BattleFighter attackController, BattleFighter hitController)
    {
        // PERF: one routine runs the turns one after another (a new routine per turn was an iterator, its wrapper and
        // its handle on every turn); a command that does not name the next turn's fighters restarts it per turn
        while (true)
        {
            _attackController = attackController;
            _hitController = hitController;
            var attacker = attackController;
            var hitter = hitController;
            var attackerIsActor = attacker.GetSide() == BattleSideType.Actor;
            var hitterIsActor = hitter.GetSide() == BattleSideType.Actor;
            var view = View;
            yield return wait015;

            if (attacker.stunCount > 0)
            {
                attacker.stunCount--;
                Step<Stun>();
            }
            else
            {
                view.Debuff(attacker, CharacterProperty.Stun, false);
                Step<ToAttack>().isCombo = isCombo;
                var attack = AttackRules.DamageRoll(_random!, AttackRules.Atk(attacker));

                // the weapon: presentation only, from the shared generator
                if (attacker.longRangeWeapon is not null && Duel.ChanceSource.Range(0, 100) < attacker.longRangeRate)
                    attacker.ChangeCurrentWeaponConfigByLongRage();
                else
                    attacker.ChangeCurrentWeaponConfigByMelee();
                var show = attacker.GetCurrentWeaponShowInfo();
                view.Weapon(attacker, show);
                var melee = show is null || show.isMelee == 1;

                if (melee)
                {
                    view.Move(attacker, BattleMove.ToAttackPoint, 0.5f);
                    yield return wait05;
                    if (isCombo)
                    {
                        view.Sound(attacker, ComboSound);
                        view.JumpTip(attacker, null, ComboText);
                    }
                    view.Animate(attacker, "Attack");
                    if (show is not null)
                        view.Sound(attacker, show.audioEvent);
                }
                else if (isCombo)
                {
                    view.Sound(attacker, ComboSound);
                    view.JumpTip(attacker, null, ComboText);
                }

                if (show is not null)
                {
                    var repeat = Math.Max(1, show.attackRepeat);
                    var interval = repeat == 1 ? show.bulletDelay : show.repeatIntvl;
                    for (var r = 0; r < repeat; r++)
                    {
                        if (!melee)
                        {
                            view.Animate(attacker, "Attack");
                            view.Sound(attacker, show.audioEvent);
                        }
                        yield return WaitForSeconds.Of(show.attackDelay);
                        if (show.shootEffect.Length > 0)
                        {
                            view.Effect(attacker, ParticlePath(show.shootEffect));
                            yield return WaitForSeconds.Of(show.bulletDelay - show.attackDelay);
                        }
                        if (show.bulletId.Length > 0)
                            view.Bullet(attacker, show.bulletId, show.hurtDelay - show.bulletDelay);
                        yield return WaitForSeconds.Of(interval - show.bulletDelay);
                    }
                    yield return WaitForSeconds.Of(show.hurtDelay - show.bulletDelay);
                }

                if (CheckBlock())
                {
                    Step<Block>();
                    view.Sound(hitter, BlockSound);
                    view.JumpTip(hitter, null, BlockText);
                    view.Effect(hitter, BlockEffect);
                    yield return wait015;
                    yield return wait015;
                }
                else
                {
                    var crit = CheckCritical();
                    var damage = AttackRules.Damage(attack, crit);
                    view.Sound(hitter, crit ? CritSound : show?.hitAudioEvent ?? string.Empty);
                    var died = Hurt(hitter, damage);
                    var hurt = Step<Steps.Hurt>();
                    hurt.isCritical = crit;
                    hurt.hurt = damage;
                    view.JumpTip(hitter, -damage, crit ? CritText : null);
                    if (died)
                        Result(attackerIsActor, false);
                    if (crit)
                        view.Effect(hitter, CritEffect);
                    if (show is not null)
                        view.Effect(hitter, ParticlePath(show.hitEffect));
                    yield return wait015;
                    var heal = MathF.Floor(CheckSteal(attack));
                    if (heal > 0)
                    {
                        ShowCure(attacker, heal, StealSound, StealText, StealEffect);
                        yield return wait015;
                        yield return wait015;
                    }
                    else
                    {
                        yield return wait015;
                    }
                }

                var debuff = Step<ShowDeBuff>();
                if (hitter.stunCount <= 0 && CheckStun())
                {
                    hitter.stunCount = 1;
                    debuff.isStun = true;
                    view.Debuff(hitter, CharacterProperty.Stun, true);
                    view.JumpTip(hitter, null, StunText);
                    view.Sound(hitter, StunSound);
                    yield return wait015;
                }
                if (hitter.poisonCount < 1 && CheckPoison())
                {
                    hitter.poisonCount = AttackRules.PoisonTurns;
                    debuff.isPoison = true;
                    view.Debuff(hitter, CharacterProperty.Poison, true);
                }
                if (CheckCombo())
                {
                    debuff.isCombo = true;
                    _currentCombo++;
                    if (melee)
                        view.Move(attacker, BattleMove.ToOriginalPoint, 0.3f);
                    if (!NextTurn(true, out attackController, out hitController))
                        yield break;
                    isCombo = true;
                    continue;
                }
                if (melee)
                    view.Move(attacker, BattleMove.ToOriginalPoint, 0.3f);
                yield return wait015;
            }

            // the pet, also on a stunned turn
            if (attacker.pet is { } pet && PetAttacks(pet))
            {
                var petDamage = MathF.Floor(AttackRules.DamageRoll(_random!, pet._atk));
                Step<PetToAttack>();
                if (pet.isMelee)
                {
                    view.Move(attacker, BattleMove.ToAttackPoint, 0.2f);
                    yield return wait02;
                }
                view.Animate(attacker, "PetAttack");
                if (pet.show is { } petShow)
                {
                    view.Sound(attacker, petShow.audioEvent);
                    yield return WaitForSeconds.Of(petShow.attackDelay);
                    if (petShow.bulletId.Length > 0)
                        view.Bullet(attacker, petShow.bulletId, petShow.hurtDelay - petShow.bulletDelay);
                    yield return WaitForSeconds.Of(Math.Max(0, petShow.hurtDelay - petShow.attackDelay));
                    view.Effect(hitter, ParticlePath(petShow.hitEffect));
                }
                if (pet.isMelee)
                {
                    yield return wait015;
                    view.Move(attacker, BattleMove.ToOriginalPoint, 0.3f);
                }
                var died = Hurt(hitter, petDamage);
                Step<Steps.Hurt>().hurt = petDamage;
                view.JumpTip(hitter, -petDamage, null);
                if (died)
                    Result(attackerIsActor, false);
                if (pet.show is not null)
                    view.Sound(hitter, pet.show.hitAudioEvent);
                yield return wait015;
            }

            // the hitter's poison ticks at the end of the poisoner's turn
            var n = hitter.poisonCount;
            if (n > 0)
            {
                hitter.poisonCount = n - 1;
                if (hitter.poisonCount < 1)
                    view.Debuff(hitter, CharacterProperty.Poison, false);
                Step<PoisonHurt>().isLast = hitter.poisonCount < 1;
                var damage = AttackRules.PoisonDamage(hitter);
                var died = Hurt(hitter, damage);
                view.Sound(hitter, PoisonSound);
                view.JumpTip(hitter, -damage, PoisonText);
                if (died)
                    Result(attackerIsActor, false);
                yield return wait0125;
                yield return wait0125;
            }
            else
            {
                yield return wait0125;
            }

            // no regeneration while stunned or on a turn the poison ticked
            if (hitter.stunCount < 1 && n < 1)
            {
                var heal = AttackRules.RegenHeal(attacker, hitter);
                if (heal > 0)
                {
                    ShowCure(hitter, heal, RegenSound, RegenText, RegenEffect);
                    yield return wait02;
                }
            }

            _currentCombo = 0;
            var overTimeTurn = BattleConfig.Current.overTimeTurn;
            if (_currentTurnCount > overTimeTurn)
            {
                var d = AttackRules.OvertimeDamage(_currentTurnCount, overTimeTurn);
                var attackerDead = Hurt(attacker, d);
                var hitterDead = Hurt(hitter, d);
                Step<Steps.Hurt>().hurt = d;
                yield return wait01;
                view.JumpTip(attacker, -d, OvertimeText);
                view.JumpTip(hitter, -d, OvertimeText);
                if (hitterDead && !attackerDead)
                    Result(attackerIsActor, false);
                else if (attackerDead && !hitterDead)
                    Result(hitterIsActor, false);
                else if (attackerDead && hitterDead)
                    Result(false, true);
                yield return wait015;
            }

            ExchangeAttack();
            _currentTurnCount++;
            if (!NextTurn(false, out attackController, out hitController))
                yield break;
            isCombo = false;
        }
    }

    private static readonly object[] restoreCombo = [true];
    private static readonly object[] restoreTurn = [false];

    /// <summary>
    /// The fighters of the next turn (after <see cref="ExchangeAttack"/>) or of the next combo attack, for the running
    /// turn routine to go on with; null when the command restarts its routine per turn (<see cref="CommandBase.Restore(object[])"/>).
    /// </summary>
    protected virtual (BattleFighter Attacker, BattleFighter Hitter)? NextTurnFighters() => null;

    // true when the running routine goes on with the next turn; otherwise the command restarted it (or stopped)
    private bool NextTurn(bool isCombo, out BattleFighter attacker, out BattleFighter hitter)
    {
        if (NextTurnFighters() is { } next)
        {
            (attacker, hitter) = next;
            return true;
        }
        attacker = hitter = null!;
        Restore(isCombo ? restoreCombo : restoreTurn);
        return false;
    }
}
