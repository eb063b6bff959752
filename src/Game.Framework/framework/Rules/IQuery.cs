namespace Keelwork;

/// <summary>A read-only question asked through the container.</summary>
public interface IQuery<out TResult> : ICanSetArchitecture, ICanGetSystem, ICanGetModel, ICanGetUtility, ICanSendQuery
{
    TResult Do();
}
