namespace IdleGarrow.App;

/// <summary>Asks the main screen to switch to the battle stage.</summary>
public struct ToBattleByFromViewEvent
{
    public bool needCloseIdleEquipment;

    public ToBattleByFromViewEvent(bool needCloseIdleEquipment)
    {
        this.needCloseIdleEquipment = needCloseIdleEquipment;
    }
}
