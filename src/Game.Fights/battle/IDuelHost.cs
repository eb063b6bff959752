using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

/// <summary>
/// What the turn routine of a duel reads of the system that runs it: the presentation it draws through, the routines
/// it waits in, the shared generator of its presentation draws (weapon choice, a pet's chance past the pre-computed
/// rolls) and the pet's pre-computed rolls. The street fight and the arena each provide one.
/// </summary>
public interface IDuelHost
{
    IBattlePresentation Presentation { get; }

    IBattleRoutineHost Routines { get; }

    IRandomSource ChanceSource { get; }

    IReadOnlyList<bool> GetPetAttackRolls();
}
