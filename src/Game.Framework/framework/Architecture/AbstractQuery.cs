namespace Keelwork;

/// <summary>Base of queries: asking one sets its container and returns what <see cref="OnDo"/> answers.</summary>
public abstract class AbstractQuery<TResult> : ArchitectureMember, IQuery<TResult>
{
    public TResult Do() => OnDo();

    protected abstract TResult OnDo();
}
