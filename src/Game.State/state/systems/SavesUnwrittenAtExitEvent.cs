namespace IdleGarrow.State;

/// <summary>
/// The run ends while some model files are still unwritten: the last attempt at exit failed too. Sent once, at exit,
/// after the line that names them; the start-up turns it into the process's own exit code.
/// </summary>
public readonly struct SavesUnwrittenAtExitEvent
{
    public readonly IReadOnlyList<string> fileNames;

    public SavesUnwrittenAtExitEvent(IReadOnlyList<string> fileNames) => this.fileNames = fileNames;
}
