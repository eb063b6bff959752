namespace Keelwork;

/// <summary>Base of one-shot commands: sending one sets its container and runs <see cref="OnExecute"/> once, at once.</summary>
public abstract class AbstractCommand : ArchitectureMember, ICommand
{
    public void Execute() => OnExecute();

    protected abstract void OnExecute();
}

/// <summary>Base of one-shot commands that give back a result.</summary>
public abstract class AbstractCommand<TResult> : ArchitectureMember, ICommand<TResult>
{
    public TResult Execute() => OnExecute();

    protected abstract TResult OnExecute();
}
