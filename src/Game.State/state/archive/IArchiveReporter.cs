namespace IdleGarrow.State;

/// <summary>Where a transaction reports its outcome; the archive system turns these into container events.</summary>
internal interface IArchiveReporter
{
    void Succeeded(SaveArchiveSucceedEvent e);
    void Failed(SaveArchiveFailedEvent e);
    void Step(SaveArchiveTestEvent e);
    void Invalid(InvalidArchiveEvent e);
}
