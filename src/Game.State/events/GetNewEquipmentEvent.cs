namespace IdleGarrow.App;

/// <summary>
/// Sent fresh by the idle equipment model after adding box blueprints. A reference record: every slot type starts
/// with a false flag, and nothing is new at construction.
/// </summary>
public sealed class GetNewEquipmentEvent
{
    public bool haveNewMap;
    public Dictionary<IdleEquipmentType, bool> newEquipmentDic = NewMap();

    private static Dictionary<IdleEquipmentType, bool> NewMap()
    {
        var map = new Dictionary<IdleEquipmentType, bool>();
        foreach (var type in Enum.GetValues<IdleEquipmentType>())
            map[type] = false;
        return map;
    }
}
