using System.Collections;
using IdleGarrow.Battle;

namespace IdleGarrow.Arena;

/// <summary>An arena command: runs its duel through the arena system.</summary>
internal interface IPvpCommand
{
    PvpBattleSystem? PvpSystem { get; set; }
}

/// <summary>Who starts the arena duel: the faster side, the player on equal speed.</summary>
public sealed class PvpCheckOrderCmd : CommandBase, IPvpCommand
{
    public PvpCheckOrderCmd() => commandType = BattleCommandType.PvpCheckOrder;

    public PvpBattleSystem? PvpSystem { get; set; }

    private PvpBattleSystem Pvp => PvpSystem ?? throw new InvalidOperationException(nameof(PvpCheckOrderCmd) + " is not registered in the arena system");

    protected override IDuelHost Duel => Pvp;

    public override void ExecuteCommand(object[]? args)
    {
        var pvp = Pvp;
        if (pvp.GetActor() is not { } actor || pvp.GetEnemy() is not { } enemy)
        {
            Garrow.Engine.Log.Error("[PvpCheckOrderCmd] an arena fighter is missing; the fight does not start");
            return;
        }
        if (AttackRules.Speed(actor) >= AttackRules.Speed(enemy))
        {
            pvp.attackController = actor;
            pvp.hitController = enemy;
        }
        else
        {
            pvp.attackController = enemy;
            pvp.hitController = actor;
        }
        pvp.ExecuteCommand(BattleCommandType.PvpAttack, null);
    }
}

/// <summary>
/// The arena duel: seeded like the street fight (the seed from the clock, or this run's arena seed), pre-computed with
/// the street fight's simulator, then shown with a second generator of the same seed; the presentation's draws
/// (weapon, a pet's chance) come from a generator of the same seed too, so one seed plays one fight.
/// </summary>
public sealed class PvpAttackCmd : AttackBaseCmd, IPvpCommand
{
    public PvpAttackCmd() => commandType = BattleCommandType.PvpAttack;

    public PvpBattleSystem? PvpSystem { get; set; }

    private PvpBattleSystem Pvp => PvpSystem ?? throw new InvalidOperationException(nameof(PvpAttackCmd) + " is not registered in the arena system");

    protected override IDuelHost Duel => Pvp;

    /// <summary>The seed of the last duel started.</summary>
    public int Seed { get; private set; }

    public override void ExecuteCommand(object[]? args)
    {
        base.ExecuteCommand(args);
        var pvp = Pvp;
        if (pvp.attackController is null || pvp.hitController is null)
        {
            Garrow.Engine.Log.Error("[PvpAttackCmd] the order of the arena fighters is not set; the fight does not start");
            return;
        }
        pvp.StartBattle();
        Seed = pvp.NextSeed();
        pvp.SeedChance(Seed);
        _random = new Random(Seed);
        pvp.GenerateAttackData(_random);
        pvp.ReadyRealAttack();
        // the shown duel draws the same sequences again
        _random = new Random(Seed);
        pvp.SeedChance(Seed);
        Garrow.Engine.Log.Info("[PvpAttackCmd] arena duel seed " + Seed + ": " + pvp.PrecomputedOutcome());
        StartRoutine(Attack(false, pvp.attackController!, pvp.hitController!));
    }

    public override void ToResult(object[] args)
    {
        StopRoutine();
        Pvp.ExecuteCommand(BattleCommandType.PvpResult, args.Length > 1 ? [args[0], 1] : [args[0]]);
    }

    public override void Restore(object[]? args)
    {
        var isCombo = args is { Length: > 0 } && args[0] is true;
        StopRoutine();
        var pvp = Pvp;
        StartRoutine(Attack(isCombo, pvp.attackController!, pvp.hitController!));
    }

    public override void ExchangeAttack() => Pvp.ExchangeAttack();

    protected override (BattleFighter Attacker, BattleFighter Hitter)? NextTurnFighters() =>
        Pvp is { attackController: { } a, hitController: { } h } ? (a, h) : null;
}

/// <summary>
/// The arena duel's end: the winner walks back and cheers, the loser falls, then the result goes to the server (the
/// very first arena victory counts on the device only: 25 honour, no report).
/// </summary>
public sealed class PvpResultCmd : CommandBase, IPvpCommand
{
    private bool isVictory;
    private bool allDead;

    public PvpResultCmd() => commandType = BattleCommandType.PvpResult;

    public PvpBattleSystem? PvpSystem { get; set; }

    private PvpBattleSystem Pvp => PvpSystem ?? throw new InvalidOperationException(nameof(PvpResultCmd) + " is not registered in the arena system");

    protected override IDuelHost Duel => Pvp;

    public bool IsVictory => isVictory;

    public bool AllDead => allDead;

    public override void ExecuteCommand(object[]? args)
    {
        isVictory = args is { Length: > 0 } && args[0] is true;
        allDead = args is { Length: > 1 };
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        var pvp = Pvp;
        var view = pvp.Presentation;
        var actor = pvp.GetActor()!;
        var enemy = pvp.GetEnemy()!;
        view.Animate(actor, "HideAllEffect");
        view.Animate(enemy, "HideAllEffect");
        yield return new WaitForSeconds(1f);
        var won = isVictory && !allDead;
        var winner = won ? actor : enemy;
        var loser = won ? enemy : actor;
        view.Move(winner, BattleMove.ToOriginalPoint, 0.3f);
        yield return new WaitForSeconds(0.3f);
        view.HpBar(enemy, BattleHpBar.Hide);
        view.HpBar(actor, BattleHpBar.Hide);
        view.Animate(winner, "Victory");
        yield return new WaitForSeconds(0.5f);
        view.Animate(loser, "Failed");
        yield return new WaitForSeconds(2f);
        pvp.FinishFight(won);
    }
}
