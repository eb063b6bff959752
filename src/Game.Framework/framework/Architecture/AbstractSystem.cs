namespace Keelwork;

/// <summary>
/// Base of every system. The container sets its container and calls <see cref="InitializableMember.Init"/> when it
/// is registered or first asked for; <see cref="InitializableMember.OnInit"/> runs once per init.
/// </summary>
public abstract class AbstractSystem : InitializableMember, ISystem
{
}
