namespace IdleGarrow.Save;

/// <summary>
/// Finds a required id left null before a record is packed.
/// </summary>
/// <remarks>
/// The generated end-of-table check asks the runtime whether the id's vtable entry is set, but the runtime
/// trims trailing absent fields from the vtable and then reads past its end: an entry whose id is null and
/// whose other fields are all 0 or false passes the check and is written without its id (a file the
/// verifier later refuses). Checking the object form first catches every case and leaves the builder
/// untouched.
/// </remarks>
internal static class SaveRequiredFields
{
    public static string? SceneData(SceneDataT record)
    {
        if (record.Furnitures is { } furnitures)
        {
            for (var i = 0; i < furnitures.Count; i++)
            {
                if (furnitures[i] is { Id: null })
                    return $"FurnitureData.Id must be set (Furnitures[{i}])";
            }
        }
        if (record.Upgrades?.Levels is { } levels)
        {
            for (var i = 0; i < levels.Count; i++)
            {
                if (levels[i] is { Id: null })
                    return $"SceneBounsUpgradeLevelData.Id must be set (Upgrades.Levels[{i}])";
            }
        }
        return null;
    }

    public static string? IdleAbilitiesData(IdleAbilitiesDataT record)
    {
        if (record.IdleAbilityDataList is { } abilities)
        {
            for (var i = 0; i < abilities.Count; i++)
            {
                if (abilities[i] is { Id: null })
                    return $"IdleAbilityItemData.Id must be set (IdleAbilityDataList[{i}])";
            }
        }
        return null;
    }
}
