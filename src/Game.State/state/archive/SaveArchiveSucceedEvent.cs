namespace IdleGarrow.State;

/// <summary>A transaction ended well (true), or a save was asked while saving is off (false).</summary>
public readonly struct SaveArchiveSucceedEvent
{
    public readonly bool isSaveEnable;

    public SaveArchiveSucceedEvent(bool isSaveEnable)
    {
        this.isSaveEnable = isSaveEnable;
    }
}
