namespace Garrow.Engine.UI;

/// <summary>Marks the interfaces the event system calls on components (pointer, drag, selection handlers).</summary>
public interface IEventSystemHandler
{
}
