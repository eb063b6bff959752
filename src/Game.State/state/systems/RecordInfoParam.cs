namespace IdleGarrow.State;

/// <summary>The description of one save record that the save-choice screen shows; the screen fills the fields.</summary>
public sealed class RecordInfoParam
{
    public int loginType;
    public string uid = "";
    public ERecordType type;
    public int actorBattleLevel;
    public int currentLocation;
    public string name = "";
    public long diamond;
    public string actorId = "";
    public bool isVip;

    public RecordInfoParam(ERecordType type) => this.type = type;
}
