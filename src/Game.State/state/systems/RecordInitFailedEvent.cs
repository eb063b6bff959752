namespace IdleGarrow.State;

/// <summary>
/// The start-up preparation of the save folder failed; the launch shows the confirm dialog of language id
/// <see cref="SaveDataSystem.StorageShortLanguageId"/> whose only button quits, and goes no further.
/// </summary>
public readonly struct RecordInitFailedEvent
{
    public readonly RecordInitResult result;

    public RecordInitFailedEvent(RecordInitResult result) => this.result = result;
}
