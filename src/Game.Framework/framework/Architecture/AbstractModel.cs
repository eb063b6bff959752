namespace Keelwork;

/// <summary>
/// Base of every model. The container sets its container and calls <see cref="InitializableMember.Init"/> when it
/// is registered; models are never created on demand.
/// </summary>
public abstract class AbstractModel : InitializableMember, IModel
{
}
