namespace IdleGarrow.Battle;

public sealed partial class BattleSystem
{
    /// <summary>Dresses the fight's hero as the current leader (after the player changed the leader).</summary>
    public void RefreshActorSkin() => (Presentation as BattleStagePresentation)?.RefreshActorSkin();

    /// <summary>The hero's pet drawn again (pets are not on the stage in this build).</summary>
    public void ReplaceActorPet() => (Presentation as BattleStagePresentation)?.ReplacePet();

    /// <summary>The hero's vehicle drawn again (vehicles are not on the stage in this build).</summary>
    public void ReplaceActorVehicles() => (Presentation as BattleStagePresentation)?.ReplaceVehicles();
}
