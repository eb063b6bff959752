namespace IdleGarrow.Battle;

/// <summary>What the hero's property sums read of the battle gear: the equipped pieces by slot (null = empty).</summary>
public interface IActorGearSource
{
    IReadOnlyList<BattleNormalUnitItem?> GetGearList();
}
