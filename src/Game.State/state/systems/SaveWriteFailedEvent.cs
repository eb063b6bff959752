namespace IdleGarrow.State;

/// <summary>
/// A model's file has failed to be written for long enough that the player must know (the save data system has
/// reached its longest wait between tries). Sent once per run; the model is still tried every
/// <see cref="SaveDataSystem.MaxWriteBackoffMs"/> milliseconds.
/// </summary>
public readonly struct SaveWriteFailedEvent
{
    public readonly string fileName;

    public SaveWriteFailedEvent(string fileName) => this.fileName = fileName;
}
