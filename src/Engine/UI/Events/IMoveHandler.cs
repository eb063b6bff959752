namespace Garrow.Engine.UI;

/// <summary>Receives a call when a direction key is pressed while the object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
