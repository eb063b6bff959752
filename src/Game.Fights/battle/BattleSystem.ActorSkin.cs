namespace IdleGarrow.Battle;

public sealed partial class BattleSystem
{
    /// <summary>Dresses the fight's hero as the current leader (after the player changed the leader).</summary>
    public void RefreshActorSkin() => (Presentation as BattleStagePresentation)?.RefreshActorSkin();
}
