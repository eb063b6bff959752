namespace IdleGarrow.State;

/// <summary>What the reward grant asks of the idle equipment crafting: materials, blueprints and the levels the blueprint report names.</summary>
public interface IIdleEquipmentRewardOwner
{
    void ChangeMaterialCount(IdleEquipmentMaterialType type, int delta);

    int GetMaterialCount(IdleEquipmentMaterialType type);

    /// <summary>Adds one blueprint of that template at that level to the bag.</summary>
    void AddBlueprint(string templateId, int level);

    /// <summary>The upper end of the random craft level range.</summary>
    int GetCurrentCraftLevel();

    int GetScienceLevel();
}
